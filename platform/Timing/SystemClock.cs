using System.Diagnostics;

namespace Platform.Timing;

/// <summary>The machine's clocks: monotonic seconds since this clock was made, and the local wall time.</summary>
public sealed class SystemClock : IClock
{
    // The one place that reads the machine's clocks.
#pragma warning disable RS0030 // the timing folder is where the machine's clocks are read
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTimeOffset WallTime => DateTimeOffset.Now;
#pragma warning restore RS0030
}
