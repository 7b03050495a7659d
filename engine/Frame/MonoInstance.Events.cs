/*
 * Offers the frame component's hooks as static events, so code can subscribe without holding the
 * component. The event accessors own no storage: they pass a field of the current FrameState by
 * reference to Subscribe or Unsubscribe, which hand it to HandlerList. That FrameState comes from
 * a slot of the runtime's state, looked up through S at each access, and it also holds the
 * component itself. Leftovers reads the component to report actions still waiting in its queue.
 */
using Platform.Physics;
using Platform.Runtime;

namespace Ky.Engine.Frame;

// The hook events, one per engine hook, raised by that hook's override on the main thread. Their handlers
// belong to the run: a restart of the engine drops them with the rest of its state. Subscribing and
// unsubscribing may come from any thread: the handler list is replaced with a compare-and-swap retried
// until it holds. A raise runs the list as it was when the raise began, in subscription order; a
// handler that throws ends the raise and the exception passes into the hook, which the engine logs.
public sealed partial class MonoInstance
{
    /// <summary>
    /// With accessors written out, the event has no backing field and cannot be invoked by its own
    /// name, even inside this class; a raise has to read the field of the same name in S. Adding a
    /// handler only stores it, so one added after the hook has run is not called for that earlier
    /// run.
    /// </summary>
    public static event Action? onMonoAwake
    {
        // The field goes by reference because the swap must write into the slot's object. S is
        // evaluated once here, so retries keep working on the same FrameState.
        add => Subscribe(ref S.onMonoAwake, value);
        remove => Unsubscribe(ref S.onMonoAwake, value);
    }

    public static event Action? onMonoStart
    {
        add => Subscribe(ref S.onMonoStart, value);
        remove => Unsubscribe(ref S.onMonoStart, value);
    }

    public static event Action? onMonoEnable
    {
        add => Subscribe(ref S.onMonoEnable, value);
        remove => Unsubscribe(ref S.onMonoEnable, value);
    }

    public static event Action? onMonoDisable
    {
        add => Subscribe(ref S.onMonoDisable, value);
        remove => Unsubscribe(ref S.onMonoDisable, value);
    }

    public static event Action? onMonoDestroy
    {
        add => Subscribe(ref S.onMonoDestroy, value);
        remove => Unsubscribe(ref S.onMonoDestroy, value);
    }

    /// <summary>Raised every frame, after the main-thread queue has been drained.</summary>
    public static event Action? onMonoUpdate
    {
        add => Subscribe(ref S.onMonoUpdate, value);
        remove => Unsubscribe(ref S.onMonoUpdate, value);
    }

    public static event Action? onMonoLateUpdate
    {
        add => Subscribe(ref S.onMonoLateUpdate, value);
        remove => Unsubscribe(ref S.onMonoLateUpdate, value);
    }

    public static event Action? onMonoFixedUpdate
    {
        add => Subscribe(ref S.onMonoFixedUpdate, value);
        remove => Unsubscribe(ref S.onMonoFixedUpdate, value);
    }

    public static event Action? onMonoApplicationQuit
    {
        add => Subscribe(ref S.onMonoApplicationQuit, value);
        remove => Unsubscribe(ref S.onMonoApplicationQuit, value);
    }

    public static event Action<bool>? onMonoApplicationPause
    {
        add => Subscribe(ref S.onMonoApplicationPause, value);
        remove => Unsubscribe(ref S.onMonoApplicationPause, value);
    }

    public static event Action<bool>? onMonoApplicationFocus
    {
        add => Subscribe(ref S.onMonoApplicationFocus, value);
        remove => Unsubscribe(ref S.onMonoApplicationFocus, value);
    }

    /// <summary>
    /// Collision events pass a Collision, while the trigger events below pass a Collider, so one
    /// handler method cannot serve both unless it accepts a common base type.
    /// </summary>
    public static event Action<Collision>? onMonoCollisionEnter
    {
        add => Subscribe(ref S.onMonoCollisionEnter, value);
        remove => Unsubscribe(ref S.onMonoCollisionEnter, value);
    }

    public static event Action<Collision>? onMonoCollisionStay
    {
        add => Subscribe(ref S.onMonoCollisionStay, value);
        remove => Unsubscribe(ref S.onMonoCollisionStay, value);
    }

    public static event Action<Collision>? onMonoCollisionExit
    {
        add => Subscribe(ref S.onMonoCollisionExit, value);
        remove => Unsubscribe(ref S.onMonoCollisionExit, value);
    }

    public static event Action<Collider>? onMonoTriggerEnter
    {
        add => Subscribe(ref S.onMonoTriggerEnter, value);
        remove => Unsubscribe(ref S.onMonoTriggerEnter, value);
    }

    public static event Action<Collider>? onMonoTriggerStay
    {
        add => Subscribe(ref S.onMonoTriggerStay, value);
        remove => Unsubscribe(ref S.onMonoTriggerStay, value);
    }

    public static event Action<Collider>? onMonoTriggerExit
    {
        add => Subscribe(ref S.onMonoTriggerExit, value);
        remove => Unsubscribe(ref S.onMonoTriggerExit, value);
    }

    /// <summary>
    /// The 2D events have fields and argument types of their own; a handler added to the event
    /// without the suffix is not called by these.
    /// </summary>
    public static event Action<Collision2D>? onMonoCollisionEnter2D
    {
        add => Subscribe(ref S.onMonoCollisionEnter2D, value);
        remove => Unsubscribe(ref S.onMonoCollisionEnter2D, value);
    }

    public static event Action<Collision2D>? onMonoCollisionStay2D
    {
        add => Subscribe(ref S.onMonoCollisionStay2D, value);
        remove => Unsubscribe(ref S.onMonoCollisionStay2D, value);
    }

    public static event Action<Collision2D>? onMonoCollisionExit2D
    {
        add => Subscribe(ref S.onMonoCollisionExit2D, value);
        remove => Unsubscribe(ref S.onMonoCollisionExit2D, value);
    }

    public static event Action<Collider2D>? onMonoTriggerEnter2D
    {
        add => Subscribe(ref S.onMonoTriggerEnter2D, value);
        remove => Unsubscribe(ref S.onMonoTriggerEnter2D, value);
    }

    public static event Action<Collider2D>? onMonoTriggerStay2D
    {
        add => Subscribe(ref S.onMonoTriggerStay2D, value);
        remove => Unsubscribe(ref S.onMonoTriggerStay2D, value);
    }

    public static event Action<Collider2D>? onMonoTriggerExit2D
    {
        add => Subscribe(ref S.onMonoTriggerExit2D, value);
        remove => Unsubscribe(ref S.onMonoTriggerExit2D, value);
    }

    /// <summary>
    /// Looked up anew on each use. A copy kept in a static field could outlive its run and collect
    /// handlers in a state that is no longer current.
    /// </summary>
    private static FrameState S => PlatformRuntime.State.Slot<FrameState>();

    /// <summary>
    /// A null handler leaves the list unchanged. A handler added twice is stored twice and runs
    /// twice per raise.
    /// </summary>
    private static void Subscribe<T>(ref T? handlers, T? handler)
        where T : Delegate => HandlerList.Add(ref handlers, handler);

    /// <summary>
    /// Takes out the last entry with an equal target and method: removing A from A, B, A leaves A,
    /// B. A handler that is not found changes nothing, and removing the only one turns the field
    /// back to null.
    /// </summary>
    private static void Unsubscribe<T>(ref T? handlers, T? handler)
        where T : Delegate => HandlerList.Remove(ref handlers, handler);

    /// <summary>The frame component and the hook handlers of one run.</summary>
    private sealed class FrameState : IRuntimeSlot
    {
        /// <summary>
        /// Can be null or refer to a destroyed component, so test both before use, as Leftovers
        /// does.
        /// </summary>
        public MonoInstance? Instance;
        /// <summary>
        /// Null while nobody is subscribed, so a raise needs a null check. These members must stay
        /// fields, since a property cannot be passed by ref to the swap.
        /// </summary>
        public Action? onMonoAwake;
        public Action? onMonoStart;
        public Action? onMonoEnable;
        public Action? onMonoDisable;
        public Action? onMonoDestroy;
        public Action? onMonoUpdate;
        public Action? onMonoLateUpdate;
        public Action? onMonoFixedUpdate;
        public Action? onMonoApplicationQuit;
        public Action<bool>? onMonoApplicationPause;
        public Action<bool>? onMonoApplicationFocus;
        public Action<Collision>? onMonoCollisionEnter;
        public Action<Collision>? onMonoCollisionStay;
        public Action<Collision>? onMonoCollisionExit;
        public Action<Collider>? onMonoTriggerEnter;
        public Action<Collider>? onMonoTriggerStay;
        public Action<Collider>? onMonoTriggerExit;
        public Action<Collision2D>? onMonoCollisionEnter2D;
        public Action<Collision2D>? onMonoCollisionStay2D;
        public Action<Collision2D>? onMonoCollisionExit2D;
        public Action<Collider2D>? onMonoTriggerEnter2D;
        public Action<Collider2D>? onMonoTriggerStay2D;
        public Action<Collider2D>? onMonoTriggerExit2D;

        /// <summary>
        /// Counts only queued actions; handlers still subscribed are not reported.
        /// </summary>
        public IEnumerable<string> Leftovers()
        {
            // The pattern fails for a null or destroyed component, which then counts as 0 without
            // its queue being read.
            int queued = Instance is { IsDestroyed: false } live ? live.QueuedCount : 0;
            // With 3 actions queued the result is one line, "3 actions queued for the frame
            // component"; with 0 it is an empty sequence, not null.
            return queued > 0 ? [$"{queued} actions queued for the frame component"] : [];
        }
    }
}
