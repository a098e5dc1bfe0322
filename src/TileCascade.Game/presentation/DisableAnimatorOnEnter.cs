namespace TileCascade.Presentation;

/// <summary>On a state of an animator: entering the state switches the animator off, so an animation that has played out stops being sampled and keeps its last pose.</summary>
public sealed class DisableAnimatorOnEnter : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorState state) => animator.Enabled = false;
}
