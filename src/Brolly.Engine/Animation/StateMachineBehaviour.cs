namespace Brolly.Engine.Animation;

/// <summary>Attached to a state of an animator controller; told when the state is entered and left. Override either
/// form: the state form is called by the animator and passes the state's name on to the name form.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) => OnStateEnter(animator, state.Name);
    public virtual void OnStateExit(Animator animator, AnimatorState state) => OnStateExit(animator, state.Name);
    public virtual void OnStateEnter(Animator animator, string stateName) { }
    public virtual void OnStateExit(Animator animator, string stateName) { }
}
