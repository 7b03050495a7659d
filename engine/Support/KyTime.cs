using Platform.Runtime;
using Platform.Timing;

namespace Ky.Engine.Support;

/// <summary>
/// Clocks in seconds and milliseconds, and a stack of start times for timing (<see cref="TickSet"/>,
/// <see cref="TickEnd"/>), all read from the platform's clock (<see cref="Time.Clock"/>). Durations come
/// from its monotonic time, so a change of the wall clock (a time-zone or summer-time change, a clock set
/// by hand) never bends them. Main thread only.
/// </summary>
public static class KyTime
{
    /// <summary>Real seconds since the application started, from the engine's clock.</summary>
    public static float realtimeSinceStartup => Time.RealtimeSinceStartup;

    /// <summary>Scaled seconds that the last frame took, from the engine.</summary>
    public static float deltaTime => Time.DeltaTime;

    /// <summary>The local wall-clock time in milliseconds since 0001-01-01 00:00, with the part below a millisecond as a fraction.</summary>
    public static double timeValue => Time.Clock.WallTime.DateTime.Ticks / (double)TimeSpan.TicksPerMillisecond;

    /// <summary>Milliseconds since the first read of this property (that read gives 0).</summary>
    public static double timeStartup
    {
        get
        {
            TickState s = S;
            double now = Time.Clock.Now * 1000.0;
            s.StartupTime ??= now;
            return now - s.StartupTime.Value;
        }
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, whatever the local time zone and its summer time.</summary>
    public static double timeStamp => Time.Clock.WallTime.ToUnixTimeSeconds();

    private static TickState S => PlatformRuntime.State.Slot<TickState>();

    /// <summary>Pushes the time now (seconds) as a start time.</summary>
    public static void TickSet() => S.Ticks.Add(Time.Clock.Now);

    /// <summary>Seconds since the last <see cref="TickSet"/>, which it pops; -1 when there is none.</summary>
    public static float TickEnd()
    {
        List<double> ticks = S.Ticks;
        if (ticks.Count == 0)
        {
            return -1f;
        }

        double start = ticks[^1];
        ticks.RemoveAt(ticks.Count - 1);
        return (float)(Time.Clock.Now - start);
    }

    /// <summary>The start times and the startup reference of one run.</summary>
    private sealed class TickState
    {
        public List<double> Ticks { get; } = [];

        public double? StartupTime { get; set; }
    }
}
