namespace Platform.Timing;

/// <summary>A clock that moves only when told to, for tests and the headless runner.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock only moves forward");
        }

        Now += seconds;
    }
}
