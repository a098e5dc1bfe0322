namespace TileCascade.Presentation;

/// <summary>The game's shared authored curves; the shop roulette reads <see cref="curveRoulette"/>.</summary>
public sealed class AnimationCurves : Component
{
    /// <summary>The single AnimationCurves of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static AnimationCurves? instance => Scene.Current?.Single<AnimationCurves>();

    public AnimationCurve curveSin = new();
    public AnimationCurve curveBounce = new();
    public AnimationCurve curveRoulette = new();

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);
}
