using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade;

public static partial class GameScene
{
    // Layers the scene's masks name; 9, 10 (dominoes) and 21 (checkpoints) are the game's own.
    public const int START_PAD_LAYER = 11;
    public const int END_PAD_LAYER = 12;
    public const int OBSTACLE_LAYER = 13;
    public const int TAPPABLE_LAYER = 14;
    public const int PICKUP_LAYER = 15;
    public const int PROBE_LAYER = 16;
    public const int FOCUS_LAYER = 17;
    public const int LEVEL_LAYER = 18;
    public const int ZONE_LAYER = 19;
    public const int TERRAIN_LAYER = 20;

    /// <summary>The name of a layer, as content files and diagnostics write it; empty for a layer the game does not use.</summary>
    public static string LayerName(int layer) => layer switch
    {
        GROUND_LAYER => "Ground",
        Domino.DOMINO_LAYER => "Domino",
        Domino.HIT_LAYER => "Hit",
        START_PAD_LAYER => "StartPad",
        END_PAD_LAYER => "EndPad",
        OBSTACLE_LAYER => "Obstacle",
        TAPPABLE_LAYER => "Tappable",
        PICKUP_LAYER => "Pickup",
        PROBE_LAYER => "Probe",
        FOCUS_LAYER => "Focus",
        LEVEL_LAYER => "Level",
        ZONE_LAYER => "Zone",
        TERRAIN_LAYER => "Terrain",
        FocusFinder.CHECKPOINT_LAYER => "Checkpoint",
        _ => "",
    };

    /// <summary>
    /// Who meets whom: the camera probe meets only focus points and checkpoints; pickups and zones
    /// only what the chain sets moving (struck dominoes, balls, contraptions), so standing dominoes
    /// placed over them collect and wake nothing; pads are markings the dominoes stand through; the
    /// hills beside the track are scenery that nothing meets.
    /// </summary>
    static void SetUpCollisions(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(PROBE_LAYER, layer, layer is FOCUS_LAYER or FocusFinder.CHECKPOINT_LAYER);
            physics.SetLayerCollision(FOCUS_LAYER, layer, layer == PROBE_LAYER);
            physics.SetLayerCollision(FocusFinder.CHECKPOINT_LAYER, layer, layer == PROBE_LAYER);
            bool moving = layer is Domino.HIT_LAYER or LEVEL_LAYER or TAPPABLE_LAYER;
            physics.SetLayerCollision(PICKUP_LAYER, layer, moving);
            physics.SetLayerCollision(ZONE_LAYER, layer, moving);
            physics.SetLayerCollision(TERRAIN_LAYER, layer, false);
        }
        foreach (int pad in (ReadOnlySpan<int>)[START_PAD_LAYER, END_PAD_LAYER])
        {
            physics.SetLayerCollision(pad, Domino.DOMINO_LAYER, false);
            physics.SetLayerCollision(pad, Domino.HIT_LAYER, false);
        }
    }

    /// <summary>
    /// A pooled domino: the root stands on the ground, the body with the domino's parts sits half a
    /// height above it. A domino of another <paramref name="size"/> is the standard one scaled whole,
    /// its mass as its volume.
    /// </summary>
    static SceneObject DominoTemplate(string name, Mesh mesh, Material material, bool animated, float size = 1)
    {
        var root = new SceneObject(name) { LocalScale = new Vector3(size) };
        var body = new SceneObject("Body") { Layer = Domino.DOMINO_LAYER, LocalPosition = new Vector3(0, Domino.SIZE.Y / 2, 0) };
        body.SetParent(root, worldPositionStays: false);
        body.AddComponent<MeshFilter>().Mesh = mesh;
        body.AddComponent<MeshRenderer>().Material = material;
        Domino.AddBody(body);
        body.GetComponent<Rigidbody>()!.Mass = Domino.MASS * size * size * size;
        body.AddComponent<Domino>();
        if (animated)
            AddRevealRing(body);
        AddContactShade(root);
        return root;
    }

    /// <summary>
    /// A soft dark spot on the ground where a standing domino meets it, which the shadow map, seen from
    /// high above, leaves too thin to read: without it a standing chain seems to float. After the body,
    /// which stays the first child. The domino puts it away once it is struck and falls.
    /// </summary>
    static void AddContactShade(SceneObject root)
    {
        var shade = new SceneObject(Domino.CONTACT) { LocalPosition = new Vector3(0, 0.015f, 0) };
        shade.SetParent(root);
        shade.AddComponent<MeshFilter>().Mesh = ContactMesh;
        shade.AddComponent<MeshRenderer>().Material = ContactMaterial;
    }

    static readonly Mesh ContactMesh = MeshBuilder.Quad("Contact", Domino.SIZE.X * 1.7f, Domino.SIZE.Z * 2.6f);
    static readonly Material ContactMaterial = new("Contact", Shading.Transparent) { MainTexture = Textures.Spot(), Color = new Color(0, 0, 0.04f, 0.42f) };

    /// <summary>A ring on the ground that pops out and vanishes as a drawn domino appears.</summary>
    static void AddRevealRing(SceneObject body)
    {
        var ring = new SceneObject("Ring") { LocalPosition = new Vector3(0, -Domino.SIZE.Y / 2 + 0.02f, 0), LocalScale = Vector3.Zero };
        ring.SetParent(body);
        ring.AddComponent<MeshFilter>().Mesh = MeshBuilder.Quad("Ring", 1, 1);
        ring.AddComponent<MeshRenderer>().Material = new Material("Ring", Shading.Transparent) { MainTexture = Textures.Spot(), Color = new Color(1, 1, 1, 0.6f) };
        Animator animator = body.AddComponent<Animator>();
        var clip = new AnimationClip { name = "Pop" };
        foreach (string axis in (string[])["x", "z"])
            clip.tracks.Add(new AnimationTrack { path = "Ring", property = "localScale." + axis, curve = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.12f, 1.4f), new Keyframe(0.3f, 0f)) });
        clip.tracks.Add(new AnimationTrack { path = "Ring", property = "localScale.y", curve = AnimationCurve.Constant(1) });
        animator.states.Add(new AnimatorState { name = "Pop", clip = clip, transitions = [new AnimatorTransition { to = "Done" }] });
        animator.states.Add(new AnimatorState { name = "Done" });
    }

    static void BuildPools(SceneObject poolsObject, SkinManager skins, GameContent content)
    {
        Pools pools = poolsObject.AddComponent<Pools>();
        Mesh costume = skins.costumes[0];
        var kinds = new SceneObject?[9];
        kinds[(int)Pools.PoolType.DominoTemplate] = DominoTemplate("Domino", costume, skins.domino, animated: false);
        kinds[(int)Pools.PoolType.DominoAnimatedTemplate] = DominoTemplate("DominoAnimated", costume, skins.domino, animated: true);
        // The other sizes keep the first costume whatever the player wears: the costume is the standard domino's.
        kinds[(int)Pools.PoolType.DominoBigTemplate] = DominoTemplate("DominoBig", costume, skins.domino, animated: false, Domino.BIG);
        kinds[(int)Pools.PoolType.DominoSmallTemplate] = DominoTemplate("DominoSmall", costume, skins.domino, animated: false, Domino.SMALL);
        kinds[(int)Pools.PoolType.LedgeSidesTemplate] = content.LedgeSide;
        kinds[(int)Pools.PoolType.BaseThrowable] = content.Throwable;
        kinds[(int)Pools.PoolType.PickableCoin] = content.Coin;
        kinds[(int)Pools.PoolType.PickableKey] = content.Key;
        kinds[(int)Pools.PoolType.CannonBall] = content.CannonBall;
        // Enough for a long level's laid dominoes and its bridges; a pool grows if a level needs more.
        int[] sizes = [500, 40, 2, 150, 24, 2, 8, 16, 60];
        for (int i = 0; i < kinds.Length; i++)
            pools.poolsInfo.Add(new PoolInfo { template = kinds[i], initialSize = kinds[i] == null ? 0 : sizes[i] });
    }

    /// <summary>What turns the player's stroke into dominoes: the touch controller, its line, the placer and its path object.</summary>
    static TouchController BuildDrawing(Scene scene)
    {
        SceneObject drawing = scene.CreateObject("Drawing");
        SceneObject path = scene.CreateObject("Path", drawing);
        PathCreator creator = path.AddComponent<PathCreator>();

        LineRenderer line = drawing.AddComponent<LineRenderer>();
        line.Width = 0.45f;
        line.Material = new Material("Stroke", Shading.Transparent) { MainTexture = Textures.Stroke(), Color = new Color(1, 1, 1, 0.85f) };

        PathPlacer placer = drawing.AddComponent<PathPlacer>();
        placer.pathCreator = creator;
        placer.dominoPool = Pools.PoolType.DominoAnimatedTemplate;
        placer.spacing = Domino.SPACING;

        SceneObject burst = scene.CreateObject("WrongStroke");
        burst.Position = new Vector3(0, 0.6f, 0);
        ParticleSystem particles = burst.AddComponent<ParticleSystem>();
        particles.Material = new Material("Wrong", Shading.Transparent) { MainTexture = Textures.WrongMark() };
        particles.StartSpeed = 0;
        particles.StartLifetime = 0.7f;
        particles.StartSize = 1.4f;
        particles.SizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1.2f);
        particles.AlphaOverLifetime = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.6f, 1), new Keyframe(1, 0));
        // Shown only while a mark is on screen.
        ParticlesMoveToPoint mark = burst.AddComponent<ParticlesMoveToPoint>();
        burst.SetActive(false);

        TouchController touch = drawing.AddComponent<TouchController>();
        touch.wrongParticle = mark;
        touch.starPointLayer = Layers.Mask(START_PAD_LAYER);
        touch.endPointLayer = Layers.Mask(END_PAD_LAYER);
        touch.obstacleLayer = Layers.Mask(OBSTACLE_LAYER);
        touch.touchRaycastLayer = Layers.Mask(GROUND_LAYER, START_PAD_LAYER, END_PAD_LAYER, OBSTACLE_LAYER);
        touch.solidLayer = Layers.Mask(LEVEL_LAYER);

        scene.CreateObject("Taps").AddComponent<ClickController>().activatableLayer = Layers.Mask(TAPPABLE_LAYER);
        return touch;
    }

    /// <summary>The trigger that meets focus points and checkpoints where the camera follows the chain.</summary>
    static void BuildProbe(Scene scene, FollowCamera follow)
    {
        SceneObject probe = scene.CreateObject("CameraProbe");
        probe.Layer = PROBE_LAYER;
        probe.AddComponent<CameraProbe>().followCamera = follow;
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        BoxCollider box = probe.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(40, 20, 0.5f);
        probe.AddComponent<FocusFinder>();
    }
}
