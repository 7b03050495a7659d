using System.Collections.Concurrent;
using Platform.Animation;
using Platform.Bundles;
using Platform.Devices;
using Platform.Diagnostics;
using Platform.EventSystems;
using Platform.Routines;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Runtime;

/// <summary>
/// One frame, in a fixed order: the window's focus and pause changes; input; UI events; fixed steps; start and update hooks (lower execution
/// order first); scene and bundle steps, continuations and routines; animation; late update hooks; UI layout;
/// render; routines waiting for the end of the frame; end-of-frame destroys; the sweep of unused assets. The window host and the headless runner both call <see cref="Step"/>.
/// </summary>
public static class FrameLoop
{
    private const int MaxFixedStepsPerFrame = 8;

    // Main-thread scratch and a cache of what types declare: no state of a run.
    private static readonly List<Behaviour> s_snapshot = [];
    private static readonly ConcurrentDictionary<Type, int> s_order = [];

    private static LoopState S => PlatformRuntime.State.Slot<LoopState>();

    /// <summary>Runs <paramref name="handler"/> in <paramref name="phase"/> of every frame, after that phase's own work.</summary>
    public static void AddHandler(FramePhase phase, Action handler) => S.Handlers[(int)phase].Add(handler);

    public static void RemoveHandler(FramePhase phase, Action handler) => S.Handlers[(int)phase].Remove(handler);

    public static void Step()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(PlatformRuntime.MainThreadContext);
        try
        {
            RunFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The application ends: quit hooks, then every scene is unloaded (disable and destruction hooks).</summary>
    public static void Shutdown()
    {
        Application.IsQuitting = true;
        ForEachLive(b => Lifecycle.Call(b, Hook.OnApplicationQuit));
        SceneManager.UnloadAll();
        DestroyQueue.Flush();
    }

    /// <summary>The window gained or lost focus.</summary>
    public static void RaiseFocus(bool focused)
    {
        Application.IsFocused = focused;
        ForEachLive(b => Lifecycle.Call(b, Hook.OnApplicationFocus, focused));
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public static void RaisePause(bool paused)
    {
        Application.IsPaused = paused;
        ForEachLive(b => Lifecycle.Call(b, Hook.OnApplicationPause, paused));
    }

    private static void RunFrame()
    {
        LoopState loop = S;
        Time.BeginFrame();
        WindowWatch.Poll();
        Input.Poll();
        RunHandlers(FramePhase.Input);
        EventSystem.ProcessFrame();
        RunHandlers(FramePhase.UIEvents);

        loop.FixedAccumulator += Time.DeltaTime;
        float frameDelta = Time.DeltaTime;
        for (int i = 0; i < MaxFixedStepsPerFrame && loop.FixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0; i++)
        {
            loop.FixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedElapsed += Time.FixedDeltaTime;
            Time.SetFixedStep(true, frameDelta);
            RunHook(Hook.FixedUpdate);
            RunHandlers(FramePhase.FixedStep);
            Time.SetFixedStep(false, frameDelta);
        }

        // A long stall must not leave a backlog of fixed steps for later frames.
        loop.FixedAccumulator = Math.Min(loop.FixedAccumulator, Time.FixedDeltaTime);

        Lifecycle.RunPendingStarts();
        RunHook(Hook.Update);
        RunHandlers(FramePhase.Update);

        SceneManager.Step();
        BundleOperations.Step();
        PlatformRuntime.MainThreadContext.Drain();
        RoutineScheduler.ResumeDue();
        RunHandlers(FramePhase.Routines);

        Animator.EvaluateAll(Time.DeltaTime);
        RunHandlers(FramePhase.Animation);
        RunHook(Hook.LateUpdate);
        RunHandlers(FramePhase.LateUpdate);
        RunHandlers(FramePhase.UILayout);
        RunHandlers(FramePhase.Render);
        RoutineScheduler.ResumeEndOfFrame();

        DestroyQueue.Flush();
        Rendering.Resources.RunPending();
        RunHandlers(FramePhase.EndOfFrame);
    }

    /// <summary>One per-frame hook on every started, enabled behaviour of a live object, lower execution order first.</summary>
    private static void RunHook(Hook hook)
    {
        s_snapshot.Clear();
        bool ordered = false;
        foreach (Scene scene in SceneManager.AllScenes)
        {
            foreach (SceneObject root in scene.RootList)
            {
                Collect(root, s_snapshot, ref ordered, startedOnly: true);
            }
        }

        if (ordered)
        {
            Behaviour[] sorted = [.. s_snapshot.OrderBy(OrderOf)];
            s_snapshot.Clear();
            s_snapshot.AddRange(sorted);
        }

        // Index loop: the snapshot stays as it is while hooks add or destroy things.
        Behaviour[] run = [.. s_snapshot];
        foreach (Behaviour b in run)
        {
            if (b.EnabledLive && b.Started && !b.IsDestroyed)
            {
                Lifecycle.Call(b, hook);
            }
        }
    }

    private static void ForEachLive(Action<Behaviour> action)
    {
        var all = new List<Behaviour>();
        bool ordered = false;
        foreach (Scene scene in SceneManager.AllScenes)
        {
            foreach (SceneObject root in scene.RootList)
            {
                Collect(root, all, ref ordered, startedOnly: false);
            }
        }

        foreach (Behaviour b in all)
        {
            if (b.EnabledLive && !b.IsDestroyed)
            {
                action(b);
            }
        }
    }

    private static void Collect(SceneObject o, List<Behaviour> into, ref bool ordered, bool startedOnly)
    {
        if (!o.IsLive)
        {
            return;
        }

        IReadOnlyList<Component> components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { EnabledLive: true } b && (b.Started || !startedOnly))
            {
                into.Add(b);
                ordered |= OrderOf(b) != 0;
            }
        }

        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, into, ref ordered, startedOnly);
        }
    }

    private static int OrderOf(Behaviour b)
    {
        Type type = b.GetType();
        return s_order.GetOrAdd(
            type,
            static t => t.GetCustomAttributes(typeof(ExecutionOrderAttribute), inherit: true) is [ExecutionOrderAttribute a, ..] ? a.Order : 0);
    }

    private static void RunHandlers(FramePhase phase)
    {
        List<Action> list = S.Handlers[(int)phase];
        if (list.Count == 0)
        {
            return;
        }

        foreach (Action handler in list.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"frame phase {phase}");
            }
        }
    }

    /// <summary>The phase handlers and the fixed-step clock of one run.</summary>
    private sealed class LoopState
    {
        public List<Action>[] Handlers { get; } = [.. Enum.GetValues<FramePhase>().Select(_ => new List<Action>())];

        public double FixedAccumulator { get; set; }
    }
}
