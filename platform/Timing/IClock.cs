namespace Platform.Timing;

/// <summary>A source of monotonic seconds. The frame loop reads it once per frame.</summary>
public interface IClock
{
    double Now { get; }
}
