using Platform.Diagnostics;
using Platform.Runtime;

namespace Platform.Scenes;

/// <summary>
/// The lifecycle rules in one place. An object is live when it is active in its hierarchy and its scene
/// is loaded; its behaviours wake (once) and enable when it becomes live, and disable when it stops being
/// live, which also ends their routines. Disabling one behaviour calls its disable hook and leaves its
/// routines running. Start runs once, at the first update phase after the first enable.
/// </summary>
internal static class Lifecycle
{
    private static List<Behaviour> PendingStarts => PlatformRuntime.State.Slot<PendingStartList>().Behaviours;

    /// <summary>Calls one hook, guarded: a throwing hook is logged with its stack and the caller goes on.</summary>
    public static void Call(Behaviour b, Hook hook, bool flag = false)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.Start: b.Start(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.OnApplicationQuit: b.OnApplicationQuit(); break;
                case Hook.OnApplicationPause: b.OnApplicationPause(flag); break;
                case Hook.OnApplicationFocus: b.OnApplicationFocus(flag); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name}.{hook} on '{PathOf(b)}'");
        }
    }

    /// <summary>Wakes a behaviour of a live object if it never woke, then enables it if it wants to be.</summary>
    public static void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, Hook.Awake);
        }

        if (b.IsDestroyed || !b.Enabled || b.EnabledLive || b.OwnerOrNull is not { IsLive: true })
        {
            return;
        }

        b.EnabledLive = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            PendingStarts.Add(b);
        }

        Call(b, Hook.OnEnable);
    }

    /// <summary>The disable hook for a behaviour that is enabled on a live object; routines go on.</summary>
    public static void Disable(Behaviour b)
    {
        if (!b.EnabledLive)
        {
            return;
        }

        b.EnabledLive = false;
        Call(b, Hook.OnDisable);
    }

    /// <summary>Its object stopped being live: disable hook, and its routines end.</summary>
    public static void Deactivate(Behaviour b)
    {
        Disable(b);
        b.StopAllRoutines();
    }

    /// <summary>Destruction of one behaviour: disable (if enabled), destroy (if it woke), routines end.</summary>
    public static void Destroy(Behaviour b)
    {
        Disable(b);
        b.StopAllRoutines();
        if (b.Awoken)
        {
            Call(b, Hook.OnDestroy);
        }

        b.StopAllRoutines();
    }

    /// <summary>Recomputes active-in-hierarchy and liveness below <paramref name="root"/> and runs the hooks that changed.</summary>
    public static void Refresh(SceneObject root)
    {
        SceneObject? parent = root.Transform.Parent?.SceneObject;
        bool parentActive = parent is null || parent.ActiveInHierarchy;
        bool parentLive = parent is null ? root.Scene is { IsLive: true } : parent.IsLive;
        Refresh(root, parentActive, parentLive);
    }

    private static void Refresh(SceneObject o, bool parentActive, bool parentLive)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.ActiveInHierarchyFlag = parentActive && o.ActiveSelf;
        bool live = parentLive && o.ActiveSelf;
        if (live != o.IsLive)
        {
            o.IsLive = live;
            IReadOnlyList<Component> components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b)
                {
                    continue;
                }

                if (live)
                {
                    Activate(b);
                }
                else
                {
                    Deactivate(b);
                }

                // A hook may have changed the object's state; its own refresh has then run.
                if (o.IsLive != live || o.IsDestroyed)
                {
                    return;
                }
            }
        }

        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            Refresh(child.SceneObject, o.ActiveInHierarchyFlag, o.IsLive);
            if (o.IsDestroyed)
            {
                return;
            }
        }
    }

    /// <summary>Runs the start hooks that are due, in the order the behaviours were first enabled.</summary>
    public static void RunPendingStarts()
    {
        List<Behaviour> pending = PendingStarts;
        if (pending.Count == 0)
        {
            return;
        }

        Behaviour[] due = [.. pending];
        pending.Clear();
        foreach (Behaviour b in due)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.EnabledLive)
            {
                continue;
            }

            b.Started = true;
            Call(b, Hook.Start);
        }
    }

    public static string PathOf(Component c) => c.OwnerOrNull is { } o ? o.Transform.Path : "(detached)";

    /// <summary>The behaviours of one run whose start hook is due.</summary>
    private sealed class PendingStartList : IRuntimeSlot
    {
        public List<Behaviour> Behaviours { get; } = [];

        public IEnumerable<string> Leftovers()
        {
            int waiting = Behaviours.Count(b => !b.IsDestroyed && !b.Started && b.EnabledLive);
            return waiting > 0 ? [$"{waiting} start hooks pending"] : [];
        }
    }
}
