using System.Collections;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.Engine.Frame;

/// <summary>
/// Base of every framework component. The engine's hooks are its virtual operations (in the engine's order:
/// Awake, Start, OnEnable, OnDisable, OnDestroy, Update, LateUpdate, FixedUpdate, OnApplicationQuit,
/// OnApplicationPause, OnApplicationFocus, then the 3D and 2D collision and trigger hooks); a subclass that
/// overrides Awake, Start or OnEnable calls the base to keep the matching flag. Next-frame and delayed calls
/// are routines of this component, so they end with it.
/// </summary>
public class MonoObject : Behaviour
{
    /// <summary>A free slot for the owner's data; the framework never reads it.</summary>
    [NotSceneData]
    public object? userData;

    /// <summary>The creation hook has run (at least once; never cleared).</summary>
    public bool isCreated { get; private set; }

    /// <summary>The start hook has run (never cleared).</summary>
    public bool isStarted { get; private set; }

    /// <summary>The enable hook has run at least once; the disable hook leaves it set.</summary>
    public bool isEnabled { get; private set; }

    /// <summary>
    /// A full garbage collection that also waits for the finalisers of what it found, then collects what
    /// those finalisers released. Used after freeing very large meshes.
    /// </summary>
    public static void Clean()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Destroys this component (at the end of the frame). Subclasses release their own state first.</summary>
    public virtual void Dispose() => Destroy(this);

    /// <summary>Calls <paramref name="action"/> once in the next frame, unless this component ends first.</summary>
    /// <returns>The routine's handle, or null when nothing was started (the object is inactive).</returns>
    public Routine? InvokeNextFrame(Action action) => StartRoutine(NextFrame(action));

    /// <summary>Calls <paramref name="action"/> with <paramref name="argument"/> once in the next frame.</summary>
    public Routine? InvokeNextFrame<T>(Action<T> action, T argument) => StartRoutine(NextFrame(action, argument));

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time (which stands
    /// still at time scale 0); a delay of 0 or less means the next frame.
    /// </summary>
    public Routine? InvokeTimeDelay(float seconds, Action action) => StartRoutine(Delayed(seconds, action));

    /// <summary>As <see cref="InvokeTimeDelay(float, Action)"/>, with an argument given now.</summary>
    public Routine? InvokeTimeDelay<T>(float seconds, Action<T> action, T argument) =>
        StartRoutine(Delayed(seconds, action, argument));

    /// <summary>Stops the routine <paramref name="handle"/> names on this component; anything else stops nothing.</summary>
    public void InvokeCancel(object? handle)
    {
        if (handle is Routine routine)
        {
            StopRoutine(routine);
        }
    }

    protected override void Awake() => isCreated = true;

    protected override void Start() => isStarted = true;

    protected override void OnEnable() => isEnabled = true;

    // A missing action fails at the call step with a null-reference error: the routine ends, logged by the engine.

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator NextFrame<T>(Action<T> action, T argument)
    {
        yield return null;
        action(argument);
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private static IEnumerator Delayed<T>(float seconds, Action<T> action, T argument)
    {
        yield return new WaitForSeconds(seconds);
        action(argument);
    }
}
