namespace Platform.Timing;

/// <summary>
/// Frame time, read from an injectable clock once per frame. Scaled time stands still while
/// <see cref="TimeScale"/> is 0; real time never does.
/// </summary>
public static class Time
{
    private static IClock s_clock = new SystemClock();
    private static double s_startedAt;
    private static double s_lastFrameAt;
    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    /// <summary>Real (capped) seconds since start, at the beginning of this frame.</summary>
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;

    /// <summary>Real seconds since start, read from the clock now.</summary>
    public static float RealtimeSinceStartup => (float)(s_clock.Now - s_startedAt);

    /// <summary><see cref="RealtimeSinceStartup"/> in double precision, for stamps that must stay exact over long runs.</summary>
    public static double RealtimeSinceStartupAsDouble => RealtimePrecise;

    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static bool InFixedTimeStep { get; internal set; }

    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be finite and not negative");
            }

            s_timeScale = value;
        }
    }

    internal static double ElapsedPrecise { get; private set; }

    internal static double UnscaledElapsedPrecise { get; private set; }

    internal static double RealtimePrecise => s_clock.Now - s_startedAt;

    internal static double FixedElapsed { get; set; }

    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_startedAt = clock.Now;
        s_lastFrameAt = s_startedAt;
        s_timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        ElapsedPrecise = 0;
        UnscaledElapsedPrecise = 0;
        FixedElapsed = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        InFixedTimeStep = false;
    }

    /// <summary>Starts a frame: reads the clock once and advances the frame's times.</summary>
    internal static void BeginFrame()
    {
        double now = s_clock.Now;
        double real = Math.Clamp(now - s_lastFrameAt, 0, MaximumDeltaTime);
        s_lastFrameAt = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * s_timeScale);
        UnscaledElapsedPrecise += real;
        ElapsedPrecise += real * s_timeScale;
    }

    internal static void SetFixedStep(bool inside, float frameDelta)
    {
        InFixedTimeStep = inside;
        DeltaTime = inside ? FixedDeltaTime : frameDelta;
    }
}
