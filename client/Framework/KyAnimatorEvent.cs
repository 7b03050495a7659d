using Platform.Animation;

namespace Ky.Client.Framework;

/// <summary>
/// A behaviour on the states of an animator's controller that reports when a state is entered, updated
/// (every evaluation while it plays) and left, and when a sub-machine is entered or left, to whoever
/// subscribed (a <see cref="KyAnimator"/> relays the state moments). Each animator has its own copy.
/// </summary>
public class KyAnimatorEvent : StateMachineBehaviour
{
    public event Action<EventData>? onSTEnter;

    public event Action<EventData>? onSTLeave;

    public event Action<EventData>? onSTUpdate;

    public event Action<EventData>? onSMEnter;

    public event Action<EventData>? onSMLeave;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onSTEnter?.Invoke(new EventData(animator, stateInfo));

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onSTUpdate?.Invoke(new EventData(animator, stateInfo));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onSTLeave?.Invoke(new EventData(animator, stateInfo));

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        onSMEnter?.Invoke(new EventData(animator, default));

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) =>
        onSMLeave?.Invoke(new EventData(animator, default));

    /// <summary>One reported moment: the animator and the state record (empty for a sub-machine).</summary>
    public readonly record struct EventData(Animator animator, AnimatorStateInfo stateInfo);
}
