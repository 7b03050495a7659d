using System.Collections;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.Engine.Frame;

/// <summary>
/// The one frame component of the process. It republishes every engine hook as a static event, so that
/// static services and plain objects can follow the frame; its per-frame hook first runs the actions other
/// threads queued for the main thread, then raises <see cref="onMonoUpdate"/>. It also runs next-frame
/// calls, delayed calls and routines for code that has no component of its own.
/// </summary>
[ExecutionOrder(-30000)] // its per-frame hook runs before every other behaviour's
public sealed partial class MonoInstance : MonoObject
{
    // Entries (action, argument) for the main thread. The list is also the queue's lock.
    private readonly List<PairVal<object?, object?>> _funcList = [];

    /// <summary>The registered frame component (the last one created), or null. It may have been destroyed.</summary>
    public static MonoInstance? instance => Volatile.Read(ref S.Instance);

    private static MonoInstance? Live => instance is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// Adds the frame component to <paramref name="sceneObject"/>; its creation hook registers it. When a
    /// live frame component already exists it is returned and nothing is added, since a second one would
    /// raise every event twice per frame.
    /// </summary>
    public static MonoInstance Init(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return Live ?? sceneObject.AddComponent<MonoInstance>();
    }

    /// <summary><see cref="MonoObject.InvokeNextFrame(Action)"/> on the frame component; null when there is none.</summary>
    public static Routine? InvokeMonoNextFrame(Action action) => Live?.InvokeNextFrame(action);

    public static Routine? InvokeMonoNextFrame<T>(Action<T> action, T argument) => Live?.InvokeNextFrame(action, argument);

    /// <summary><see cref="MonoObject.InvokeTimeDelay(float, Action)"/> on the frame component; null when there is none.</summary>
    public static Routine? InvokeMonoTimeDelay(float seconds, Action action) => Live?.InvokeTimeDelay(seconds, action);

    public static Routine? InvokeMonoTimeDelay<T>(float seconds, Action<T> action, T argument) =>
        Live?.InvokeTimeDelay(seconds, action, argument);

    public static void InvokeMonoCancel(object? handle) => Live?.InvokeCancel(handle);

    /// <summary>Starts <paramref name="routine"/> on the frame component; null (starting nothing) when there is none.</summary>
    public static Routine? StartMonoRoutine(IEnumerator routine) => Live?.StartRoutine(routine);

    public static void StopMonoRoutine(object? handle) => Live?.InvokeCancel(handle);

    /// <summary>
    /// From any thread: runs <paramref name="action"/> on the main thread at the frame component's next
    /// drain. Dropped without notice when there is no live frame component.
    /// </summary>
    public static void InvokeMonoSyncInThread(Action action) => Live?.Enqueue(action, null);

    /// <summary>From any thread: runs <paramref name="action"/> with <paramref name="argument"/> at the next drain.</summary>
    public static void InvokeMonoSyncInThread<T>(Action<T> action, T argument) =>
        Live?.Enqueue(action is null ? null : new Action<object?>(arg => action((T)arg!)), argument);

    protected override void Awake()
    {
        base.Awake();
        if (Live is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning("KyEngine -> MonoInstance -> Awake -> a second frame component replaces the first; every event is now raised twice per frame");
        }

        Volatile.Write(ref S.Instance, this);
        S.onMonoAwake?.Invoke();
    }

    protected override void Start()
    {
        base.Start();
        S.onMonoStart?.Invoke();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        S.onMonoEnable?.Invoke();
    }

    protected override void OnDisable() => S.onMonoDisable?.Invoke();

    protected override void OnDestroy() => S.onMonoDestroy?.Invoke();

    protected override void Update()
    {
        Drain();
        S.onMonoUpdate?.Invoke();
    }

    protected override void LateUpdate() => S.onMonoLateUpdate?.Invoke();

    protected override void FixedUpdate() => S.onMonoFixedUpdate?.Invoke();

    protected override void OnApplicationQuit() => S.onMonoApplicationQuit?.Invoke();

    protected override void OnApplicationPause(bool paused) => S.onMonoApplicationPause?.Invoke(paused);

    protected override void OnApplicationFocus(bool focused) => S.onMonoApplicationFocus?.Invoke(focused);

    protected override void OnCollisionEnter(Collision collision) => S.onMonoCollisionEnter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => S.onMonoCollisionStay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => S.onMonoCollisionExit?.Invoke(collision);

    protected override void OnTriggerEnter(Collider other) => S.onMonoTriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => S.onMonoTriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => S.onMonoTriggerExit?.Invoke(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => S.onMonoCollisionEnter2D?.Invoke(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => S.onMonoCollisionStay2D?.Invoke(collision);

    protected override void OnCollisionExit2D(Collision2D collision) => S.onMonoCollisionExit2D?.Invoke(collision);

    protected override void OnTriggerEnter2D(Collider2D other) => S.onMonoTriggerEnter2D?.Invoke(other);

    protected override void OnTriggerStay2D(Collider2D other) => S.onMonoTriggerStay2D?.Invoke(other);

    protected override void OnTriggerExit2D(Collider2D other) => S.onMonoTriggerExit2D?.Invoke(other);

    private void Enqueue(object? action, object? argument)
    {
        lock (_funcList)
        {
            _funcList.Add(new PairVal<object?, object?>(action, argument));
        }
    }

    /// <summary>
    /// Runs the queued entries in order while holding the queue's lock, so a thread that queues meanwhile
    /// waits and its entry runs at the next drain. The walk covers the entries present at its start: one
    /// queued by an entry (the lock is re-entrant) also waits for the next drain. A failing entry is logged
    /// and the walk goes on; every walked entry is removed, so none runs twice.
    /// </summary>
    private void Drain()
    {
        lock (_funcList)
        {
            int count = _funcList.Count;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    try
                    {
                        Run(_funcList[i]);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "KyEngine -> MonoInstance -> Update -> a queued action failed");
                    }
                }
            }
            finally
            {
                _funcList.RemoveRange(0, count);
            }
        }
    }

    /// <summary>Calls one queued entry in the form it was queued in: an action, or an action and its argument.</summary>
    private static void Run(PairVal<object?, object?> entry)
    {
        switch (entry.k)
        {
            case Action action:
                action();
                break;
            case Action<object?> withArgument:
                withArgument(entry.v);
                break;
            default:
                break; // no action of a known form: skipped
        }
    }

    /// <summary>How many entries wait for the next drain.</summary>
    private int QueuedCount
    {
        get
        {
            lock (_funcList)
            {
                return _funcList.Count;
            }
        }
    }
}
