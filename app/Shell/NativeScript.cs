using System.Collections;
using Ky.Client.Framework;
using Platform.Routines;
using Platform.Scenes;

namespace Ky.App.Shell;

/// <summary>
/// Base of the app's scripts (ctrls, views, scene scripts): a plain object that the framework's script host
/// makes from the class name in the scene, hands its host component (<see cref="mono"/>) and the host's
/// named references (<see cref="comp"/>), and calls by name. It reaches the host's object, routines, next-frame
/// and delayed calls, and the notifier. The routine and call operations run on the host, so they end with it;
/// they need the host to be bound.
/// </summary>
public class NativeScript
{
    /// <summary>The hosting component; set by the script host right after it makes the script.</summary>
    public MonoScript? mono { get; set; }

    /// <summary>The named references of the host's object and its children; set right after <see cref="mono"/>.</summary>
    public NativeComponentReference? comp { get; set; }

    /// <summary>The host's scene object; none when there is no live host.</summary>
    public SceneObject? gameObject => mono.IsAlive() ? mono.SceneObject : null;

    /// <summary>The host's transform; none when there is no live host.</summary>
    public Transform? transform => gameObject?.Transform;

    /// <summary>Starts <paramref name="routine_"/> on the host, resumed once per frame; none when the host's object is not live.</summary>
    public Routine? StartRoutine(IEnumerator routine_) => Host.StartRoutine(routine_);

    public void StopRoutine(Routine? routine_) => Host.StopRoutine(routine_);

    /// <summary>Calls <paramref name="proc_"/> on the host one frame later.</summary>
    public Routine? InvokeNextFrame(Action proc_) => Host.InvokeNextFrame(proc_);

    public Routine? InvokeNextFrame<T>(Action<T> proc_, T args_) => Host.InvokeNextFrame(proc_, args_);

    /// <summary>Calls <paramref name="proc_"/> on the host after <paramref name="time_"/> seconds of scaled game time.</summary>
    public Routine? InvokeTimeDelay(float time_, Action proc_) => Host.InvokeTimeDelay(time_, proc_);

    public Routine? InvokeTimeDelay<T>(float time_, Action<T> proc_, T args_) => Host.InvokeTimeDelay(time_, proc_, args_);

    /// <summary>Stops a pending next-frame or delayed call; anything that is not a routine handle is ignored.</summary>
    public void InvokeCancel(object? cort_) => Host.InvokeCancel(cort_);

    /// <summary>
    /// Posts <paramref name="name_"/> with <paramref name="param_"/> through the host when the host is a live
    /// observer (a ctrl or a view); from any other host nothing is posted, and a warning says so.
    /// </summary>
    public void Post(object name_, NotifierParam? param_)
    {
        if (mono is MonoObserver observer && observer.IsAlive())
        {
            observer.Post(name_, param_);
            return;
        }

        KyDbg.Warning("KyClient -> NativeScript -> Post -> ", GetType().Name, " is not hosted by an observer; ", NotifierManager.NameToStr(name_), " is not posted");
    }

    /// <summary>The component the reference <paramref name="name_"/> points to; none when unknown.</summary>
    public Component? GetRef(string name_) => comp?.Get(name_);

    /// <summary>The scene object of the reference <paramref name="name_"/>; none when unknown.</summary>
    public SceneObject? GetRefGo(string name_) => comp?.GetGo(name_);

    public Transform? GetRefTs(string name_) => comp?.GetTs(name_);

    /// <summary>The <typeparamref name="T"/> beside the component <paramref name="name_"/> points to; none when unknown or absent.</summary>
    public T? GetRef<T>(string name_)
        where T : class => comp?.Get<T>(name_);

    private MonoScript Host => mono ?? throw new InvalidOperationException($"{GetType().Name} has no host: routines and calls need the script host to bind it first");
}
