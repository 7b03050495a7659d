using System.Diagnostics;
using Platform.Timing;

namespace Ky.Engine.Support;

/// <summary>
/// Clocks in seconds and milliseconds, and a stack of start times for timing (<see cref="TickSet"/>,
/// <see cref="TickEnd"/>). Durations come from a monotonic clock, so a change of the wall clock (a
/// time-zone or summer-time change, a clock set by hand) never bends them. Main thread only.
/// </summary>
public static class KyTime
{
    private static readonly List<double> _tickList = [];
    private static double? _startupTime;

    /// <summary>Seconds of a monotonic clock; tests replace it.</summary>
    internal static Func<double> MonotonicSeconds { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Real seconds since the application started, from the engine's clock.</summary>
    public static float realtimeSinceStartup => Time.RealtimeSinceStartup;

    /// <summary>Scaled seconds that the last frame took, from the engine.</summary>
    public static float deltaTime => Time.DeltaTime;

    /// <summary>The local wall-clock time in milliseconds since 0001-01-01 00:00, with the part below a millisecond as a fraction.</summary>
    public static double timeValue => DateTime.Now.Ticks / (double)TimeSpan.TicksPerMillisecond;

    /// <summary>Milliseconds since the first read of this property (that read gives 0).</summary>
    public static double timeStartup
    {
        get
        {
            double now = MonotonicSeconds() * 1000.0;
            _startupTime ??= now;
            return now - _startupTime.Value;
        }
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, whatever the local time zone and its summer time.</summary>
    public static double timeStamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Pushes the time now (seconds) as a start time.</summary>
    public static void TickSet() => _tickList.Add(MonotonicSeconds());

    /// <summary>Seconds since the last <see cref="TickSet"/>, which it pops; -1 when there is none.</summary>
    public static float TickEnd()
    {
        if (_tickList.Count == 0)
        {
            return -1f;
        }

        double start = _tickList[^1];
        _tickList.RemoveAt(_tickList.Count - 1);
        return (float)(MonotonicSeconds() - start);
    }

    /// <summary>Forgets the start times and the startup reference (for tests).</summary>
    internal static void Reset()
    {
        _tickList.Clear();
        _startupTime = null;
    }
}
