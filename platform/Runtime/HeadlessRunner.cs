using Platform.Timing;

namespace Platform.Runtime;

/// <summary>
/// Steps frames without a window on a manual clock: each <see cref="Step()"/> advances the clock by
/// <see cref="FrameSeconds"/> and runs one frame. Making one restarts the engine's global state.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private bool _shutDown;

    /// <param name="clock">The clock to run on; a new one (at its default wall time) when not given.</param>
    public HeadlessRunner(float frameSeconds = 1f / 60f, ManualClock? clock = null)
    {
        FrameSeconds = frameSeconds;
        Clock = clock ?? new ManualClock();
        PlatformRuntime.Initialize(Clock);
    }

    public ManualClock Clock { get; }

    public float FrameSeconds { get; set; }

    /// <summary>One frame after <see cref="FrameSeconds"/> of clock time.</summary>
    public void Step() => Step(FrameSeconds);

    /// <summary>One frame after <paramref name="seconds"/> of clock time.</summary>
    public void Step(float seconds)
    {
        Clock.Advance(seconds);
        FrameLoop.Step();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for work on other threads (workers, files, the
    /// network) that no frame count bounds: between frames the main thread gives way for a millisecond. False
    /// when it did not hold within <paramref name="timeout"/> of real time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var real = new SystemClock();
        while (!condition())
        {
            if (real.Now > timeout.TotalSeconds)
            {
                return condition();
            }

            Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Ends the application: quit hooks, then every scene is unloaded.</summary>
    public void Dispose()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        FrameLoop.Shutdown();
    }
}
