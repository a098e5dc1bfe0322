namespace TileCascade.Engine.Animation;

/// <summary>Code that rides on an animator state; the animator calls it as the state is entered.</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Runs after the state has become the current one, within the animator's frame; the animator may be switched off here.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
}
