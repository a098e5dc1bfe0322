namespace TileCascade.Engine.Animation;

/// <summary>Advances every active animator once a frame, after the routines.</summary>
public sealed class AnimationSystem : SceneSystem
{
    internal ActiveSet<Animator> Animators { get; } = new();
    readonly List<Animator> processing = [];

    protected internal override void OnAnimate()
    {
        processing.AddRange(Animators.Items);
        foreach (Animator a in processing)
            if (a.IsActiveAndEnabled)
                a.Advance();
        processing.Clear();
    }
}
