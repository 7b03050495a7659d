namespace Platform.Samples;

/// <summary>How a <see cref="Beacon"/> blinks.</summary>
public enum BlinkMode
{
    Steady,
    Slow,
    Fast,
}
