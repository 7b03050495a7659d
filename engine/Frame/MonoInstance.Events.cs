using System.Reflection;
using Platform.Physics;

namespace Ky.Engine.Frame;

// The hook events, one per engine hook, raised by that hook's override on the main thread. Subscribing and
// unsubscribing may come from any thread: field-like events replace the handler list with a compare-and-swap
// retried until it holds. A raise runs the list as it was when the raise began, in subscription order; a
// handler that throws ends the raise and the exception passes into the hook, which the engine logs.
public sealed partial class MonoInstance
{
    public static event Action? onMonoAwake;

    public static event Action? onMonoStart;

    public static event Action? onMonoEnable;

    public static event Action? onMonoDisable;

    public static event Action? onMonoDestroy;

    /// <summary>Raised every frame, after the main-thread queue has been drained.</summary>
    public static event Action? onMonoUpdate;

    public static event Action? onMonoLateUpdate;

    public static event Action? onMonoFixedUpdate;

    public static event Action? onMonoApplicationQuit;

    public static event Action<bool>? onMonoApplicationPause;

    public static event Action<bool>? onMonoApplicationFocus;

    public static event Action<Collision>? onMonoCollisionEnter;

    public static event Action<Collision>? onMonoCollisionStay;

    public static event Action<Collision>? onMonoCollisionExit;

    public static event Action<Collider>? onMonoTriggerEnter;

    public static event Action<Collider>? onMonoTriggerStay;

    public static event Action<Collider>? onMonoTriggerExit;

    public static event Action<Collision2D>? onMonoCollisionEnter2D;

    public static event Action<Collision2D>? onMonoCollisionStay2D;

    public static event Action<Collision2D>? onMonoCollisionExit2D;

    public static event Action<Collider2D>? onMonoTriggerEnter2D;

    public static event Action<Collider2D>? onMonoTriggerStay2D;

    public static event Action<Collider2D>? onMonoTriggerExit2D;

    /// <summary>
    /// Forgets the registered frame component and every handler. The engine's own restart drops scenes and
    /// components but not these statics; tests that start a fresh engine call this as well.
    /// </summary>
    internal static void ResetStatics()
    {
        Volatile.Write(ref s_instance, null);
        foreach (FieldInfo field in typeof(MonoInstance).GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(null, null);
            }
        }
    }
}
