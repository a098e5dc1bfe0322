using TileCascade.Flow;

namespace TileCascade.Presentation;

/// <summary>
/// Confetti over the finish: on a win, a burst of spinning coloured scraps thrown up above the
/// chain's front (the camera's target), falling back through the picture.
/// </summary>
public sealed class ConfettiBurst : Component
{
    /// <summary>Above and a little beyond the chain's front, so that the scraps fall through the middle of the view.</summary>
    public Vector3 offset = new(0, 3f, 4f);
    public int count = 140;
    public ParticleSystem? particles;
    public FollowCamera? follow;

    public void Burst()
    {
        if (particles == null)
            return;
        particles.Object.Position = (follow?.target ?? Vector3.Zero) + offset;
        particles.Emit(count);
    }

    /// <summary>The confetti's particle look: small scraps in bright colours, thrown up and tumbling down under gravity.</summary>
    public static ParticleSystem Build(Scene scene)
    {
        SceneObject o = scene.CreateObject("Confetti");
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Material = new Material("Confetti", Shading.Transparent);
        p.RandomColors = [new(1f, 0.32f, 0.36f), new(1f, 0.78f, 0.2f), new(0.3f, 0.82f, 0.45f), new(0.3f, 0.62f, 1f), new(0.78f, 0.45f, 1f), Color.White];
        p.StartLifetime = 2.6f;
        p.StartSpeed = 7f;
        p.SpeedVariation = 0.45f;
        p.StartSize = 0.28f;
        p.Spread = 0.55f;
        p.GravityModifier = 0.35f;
        p.MaxSpin = 540f;
        p.AlphaOverLifetime = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.75f, 1), new Keyframe(1, 0));
        p.MaxParticles = 400;
        return p;
    }
}
