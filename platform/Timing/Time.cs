using Platform.Runtime;

namespace Platform.Timing;

/// <summary>
/// Frame time, read from an injectable clock once per frame. Scaled time stands still while
/// <see cref="TimeScale"/> is 0; real time never does.
/// </summary>
public static class Time
{
    private static TimeState S => PlatformRuntime.State.Slot<TimeState>();

    /// <summary>The run's clock (monotonic and wall time), given to <see cref="PlatformRuntime.Initialize"/>.</summary>
    public static IClock Clock => PlatformRuntime.State.Clock;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>Real seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    /// <summary>Real (capped) seconds since start, at the beginning of this frame.</summary>
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;

    /// <summary>Real seconds since start, read from the clock now.</summary>
    public static float RealtimeSinceStartup => (float)RealtimePrecise;

    /// <summary><see cref="RealtimeSinceStartup"/> in double precision, for stamps that must stay exact over long runs.</summary>
    public static double RealtimeSinceStartupAsDouble => RealtimePrecise;

    public static int FrameCount => S.FrameCount;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    public static bool InFixedTimeStep => S.InFixedTimeStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be finite and not negative");
            }

            S.TimeScale = value;
        }
    }

    internal static double ElapsedPrecise => S.ElapsedPrecise;

    internal static double UnscaledElapsedPrecise => S.UnscaledElapsedPrecise;

    internal static double RealtimePrecise => Clock.Now - PlatformRuntime.State.StartedAt;

    internal static double FixedElapsed
    {
        get => S.FixedElapsed;
        set => S.FixedElapsed = value;
    }

    /// <summary>Starts a frame: reads the clock once and advances the frame's times.</summary>
    internal static void BeginFrame()
    {
        TimeState s = S;
        double now = Clock.Now;
        double real = Math.Clamp(now - s.LastFrameAt, 0, s.MaximumDeltaTime);
        s.LastFrameAt = now;
        s.FrameCount++;
        s.UnscaledDeltaTime = (float)real;
        s.DeltaTime = (float)(real * s.TimeScale);
        s.UnscaledElapsedPrecise += real;
        s.ElapsedPrecise += real * s.TimeScale;
    }

    internal static void SetFixedStep(bool inside, float frameDelta)
    {
        TimeState s = S;
        s.InFixedTimeStep = inside;
        s.DeltaTime = inside ? s.FixedDeltaTime : frameDelta;
    }

    /// <summary>The frame times of one run.</summary>
    private sealed class TimeState
    {
        public double LastFrameAt = PlatformRuntime.State.StartedAt;
        public float TimeScale = 1f;
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public double ElapsedPrecise;
        public double UnscaledElapsedPrecise;
        public double FixedElapsed;
        public int FrameCount;
        public float FixedDeltaTime = 0.02f;
        public float MaximumDeltaTime = 1f / 3f;
        public bool InFixedTimeStep;
    }
}
