namespace Platform.Routines;

/// <summary>Yielded by a routine: resume once this many scaled seconds have passed (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
