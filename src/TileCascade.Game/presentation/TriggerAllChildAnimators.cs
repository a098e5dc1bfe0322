namespace TileCascade.Presentation;

/// <summary>Sets one trigger on every animator of this object and its active descendants: one call starts a whole screen's animations.</summary>
public sealed class TriggerAllChildAnimators : Component
{
    readonly List<Animator> animators = [];

    public void Trigger(string s)
    {
        animators.Clear();
        Object.GetComponentsInChildren(animators);
        foreach (Animator animator in animators)
            animator.SetTrigger(s);
    }
}
