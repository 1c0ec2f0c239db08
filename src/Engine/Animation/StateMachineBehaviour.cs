namespace Engine.Animation;

/// <summary>
/// A hook on one state of an animator (<see cref="Animator.AddBehaviour"/>): told when the state is
/// entered and when the animator leaves it, by a trigger, an exit time or <see cref="Animator.Play"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
