using System.Diagnostics;

namespace Platform.Timing;

/// <summary>The wall clock: seconds since this clock was made.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
