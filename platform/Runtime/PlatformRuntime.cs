using Platform.Scenes;
using Platform.Timing;

namespace Platform.Runtime;

/// <summary>Starts (and restarts) the engine's global state on the calling thread, which becomes the main thread.</summary>
public static class PlatformRuntime
{
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Where continuations of awaited tasks return to the frame.</summary>
    public static FrameSynchronizationContext MainThreadContext => State.Slot<FrameSynchronizationContext>();

    /// <summary>This run's global state; <see cref="Initialize"/> replaces it.</summary>
    public static RuntimeState State { get; private set; } = new(new SystemClock());

    /// <summary>
    /// Drops every scene, object, routine, pending destroy, phase handler and listener without running
    /// hooks, and starts over with an empty active scene on <paramref name="clock"/>.
    /// </summary>
    public static void Initialize(IClock? clock = null)
    {
        s_mainThreadId = Environment.CurrentManagedThreadId;
        RuntimeState previous = State;
        previous.End();
        State = new RuntimeState(clock ?? new SystemClock());
        _ = SceneManager.ActiveScene;
    }

    /// <summary>What the run left unfinished: running routines, pending starts, queued main-thread work, open bundles.</summary>
    public static IReadOnlyList<string> Leftovers() => State.Leftovers();

    /// <summary>Fails when the run left work unfinished (see <see cref="Leftovers"/>); tests call it when they end.</summary>
    public static void CheckNothingLeft()
    {
        IReadOnlyList<string> left = Leftovers();
        if (left.Count > 0)
        {
            throw new InvalidOperationException("the run left work behind: " + string.Join("; ", left));
        }
    }
}
