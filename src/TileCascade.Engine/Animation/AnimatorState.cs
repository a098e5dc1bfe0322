namespace TileCascade.Engine.Animation;

[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public List<AnimatorTransition> transitions = [];
    /// <summary>Told each time the animator enters this state by a transition or <see cref="Animator.Play"/>.</summary>
    public List<StateMachineBehaviour> behaviours = [];
}
