using TileCascade.Chain;

namespace TileCascade.Presentation;

/// <summary>
/// Dust kicked up at the chain's front: each domino, as it is first struck, throws a few soft puffs
/// from its foot that swell and fade within a little over half a second. The puffs come only from
/// newly struck dominoes, so the dust rides the front and settles as soon as the chain stops.
/// </summary>
public sealed class ChainDust : Component
{
    /// <summary>The single ChainDust of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static ChainDust? instance => Scene.Current?.Single<ChainDust>();

    /// <summary>Puffs per newly struck domino: a few, so that a long chain at full speed keeps well under the system's cap.</summary>
    public int perDomino = 4;

    public ParticleSystem? particles;

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>Puffs at the foot of <paramref name="domino"/>, the body of a domino just struck.</summary>
    public void Struck(SceneObject domino)
    {
        if (particles == null || !Object.ActiveInHierarchy)
            return;
        particles.Object.Position = domino.Position - Vector3.Transform(new Vector3(0, Domino.SIZE.Y / 2 - 0.05f, 0), domino.Rotation);
        particles.Emit(perDomino);
    }

    /// <summary>The dust's look: soft pale spots, thrown out nearly level, slowing as they rise a little and swell.</summary>
    public static ParticleSystem Build(Scene scene)
    {
        SceneObject o = scene.CreateObject("Dust");
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Material = new Material("Dust", Shading.Transparent) { MainTexture = Textures.Spot() };
        p.StartColor = new Color(0.66f, 0.58f, 0.48f, 0.9f);
        p.StartLifetime = 0.6f;
        p.StartSpeed = 2.2f;
        p.SpeedVariation = 0.5f;
        p.StartSize = 0.55f;
        // Mostly sideways, so the puffs hug the ground rather than fountain.
        p.Spread = 0.9f;
        p.GravityModifier = -0.05f;
        p.MaxSpin = 90f;
        p.SizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1.8f);
        p.AlphaOverLifetime = new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(0.4f, 0.6f), new Keyframe(1, 0));
        p.MaxParticles = 150;
        return p;
    }
}
