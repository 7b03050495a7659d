namespace Platform.Animation;

/// <summary>
/// Code on a controller's state: its hooks run when the state is entered, on every later evaluation while
/// it plays (during a blend out too) and when it is left. Each animator gets its own copy of every behaviour
/// (see <see cref="Animator.GetBehaviour{T}"/>), made from the controller's one. Hooks are guarded: an
/// exception is logged and the evaluation goes on.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Declared for behaviours written against sub-state machines; layers here have none, so nothing raises it.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
    }

    /// <summary>Declared with <see cref="OnStateMachineEnter"/>; raised by nothing.</summary>
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
    }

    /// <summary>A copy for one animator: fields as the controller holds them, no handlers.</summary>
    internal StateMachineBehaviour CopyForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
