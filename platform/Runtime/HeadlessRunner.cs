using Platform.Timing;

namespace Platform.Runtime;

/// <summary>
/// Steps frames without a window on a manual clock: each <see cref="Step()"/> advances the clock by
/// <see cref="FrameSeconds"/> and runs one frame. Making one restarts the engine's global state.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private bool _shutDown;

    public HeadlessRunner(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Clock = new ManualClock();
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
