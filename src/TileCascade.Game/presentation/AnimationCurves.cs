namespace TileCascade;

/// <summary>The game's shared authored curves; the shop roulette reads <see cref="curveRoulette"/>.</summary>
public sealed class AnimationCurves : Component
{
    public static AnimationCurves? instance;

    public AnimationCurve curveSin = new();
    public AnimationCurve curveBounce = new();
    public AnimationCurve curveRoulette = new();

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }
}
