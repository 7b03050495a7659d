namespace Platform.Timing;

/// <summary>
/// A clock that moves only when told to, for tests and the headless runner. Its wall time is the start it
/// was given (by default 2026-01-01 00:00 UTC) plus the seconds it was advanced.
/// </summary>
public sealed class ManualClock : IClock
{
    private static readonly DateTimeOffset s_defaultStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly DateTimeOffset _wallStart;

    public ManualClock()
        : this(s_defaultStart)
    {
    }

    public ManualClock(DateTimeOffset wallStart) => _wallStart = wallStart;

    public double Now { get; private set; }

    public DateTimeOffset WallTime => _wallStart.AddSeconds(Now);

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock only moves forward");
        }

        Now += seconds;
    }
}
