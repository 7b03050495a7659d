using Platform.Audio;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Runtime;

/// <summary>Starts (and restarts) the engine's global state on the calling thread, which becomes the main thread.</summary>
public static class PlatformRuntime
{
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Where continuations of awaited tasks return to the frame.</summary>
    public static FrameSynchronizationContext MainThreadContext { get; private set; } = new();

    /// <summary>This run's global state; <see cref="Initialize"/> replaces it.</summary>
    public static RuntimeState State { get; private set; } = new();

    /// <summary>
    /// Drops every scene, object, routine, pending destroy, phase handler and listener without running
    /// hooks, and starts over with an empty active scene on <paramref name="clock"/>.
    /// </summary>
    public static void Initialize(IClock? clock = null)
    {
        s_mainThreadId = Environment.CurrentManagedThreadId;
        State = new RuntimeState();
        MainThreadContext = new FrameSynchronizationContext();
        SceneManager.Reset();
        AssetBundle.ResetAll();
        AssetDecoders.Reset();
        RenderAssetDecoders.Register();
        AudioAssetDecoder.Register();
        Lifecycle.Reset();
        RoutineScheduler.Clear();
        DestroyQueue.Clear();
        FrameLoop.Reset();
        Application.Reset();
        Layers.ResetNames();
        Log.ResetListeners();
        Time.Reset(clock ?? new SystemClock());
        RenderRegistry.Reset();
        RenderSettings.Reset();
        RenderTexture.Active = null;
        RenderTexture.ResetPool();
        Screen.Reset();
        _ = SceneManager.ActiveScene;
    }
}
