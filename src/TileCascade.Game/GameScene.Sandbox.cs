/*
 * Lays out a small fixed course for trying the chain, with distances along z. BuildSandbox places
 * the ground, the pads, the wall, the ready-laid path and the finish zone, and calls
 * BuildStarterHammer for the hammer behind the start pad. Almost every visible piece comes from
 * Box, which Pad also uses. Positions assume that the ground's top is at y 0.
 */
using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;

namespace TileCascade;

public static partial class GameScene
{
    /// <summary>
    /// A small test ground for the chain: a start pad, an end pad beyond a wall, a laid path of
    /// dominoes from the end pad to a finish zone, and a hammer to tap that knocks the first domino.
    /// </summary>
    static void BuildSandbox(Scene scene, SkinManager skins)
    {
        SceneObject sandbox = scene.CreateObject("Sandbox");

        // The slab is 1 thick and centred at -0.5, so its top is at y 0. It runs from z -10 to 80.
        Box(scene, sandbox, "Ground", GROUND_LAYER, new Vector3(0, -0.5f, 35), new Vector3(14, 1, 90), skins.floor);

        Pad(scene, sandbox, "StartPad", START_PAD_LAYER, new Vector3(0, 0, 2), new Color(0.35f, 0.85f, 0.55f));
        Pad(scene, sandbox, "EndPad", END_PAD_LAYER, new Vector3(2.5f, 0, 15), new Color(1f, 0.7f, 0.3f));

        var stripes = new Material("Obstacle") { MainTexture = Textures.Stripes(), Color = new Color(1f, 0.45f, 0.35f), MainTextureScale = new Vector2(2, 1) };
        // The wall spans x -0.8 to 3.2. A straight line between the pad centres crosses z 8.5 at x
        // 1.25, so the player's stroke has to bend round it.
        Box(scene, sandbox, "Wall", OBSTACLE_LAYER, new Vector3(1.2f, 0.5f, 8.5f), new Vector3(4f, 1f, 0.6f), stripes);

        SceneObject laid = scene.CreateObject("LaidPath", sandbox);
        // Kept inactive while its components are added, so the placer has its path and spacing by
        // the time the object is switched on.
        laid.SetActive(false);
        PathCreator creator = laid.AddComponent<PathCreator>();
        // The first anchor lies on the end pad, which covers z 14 to 16, so the drawn chain can
        // run into the laid one. The last, at z 44, stops 0.5 before the finish zone, so its
        // domino has to fall to reach it.
        creator.anchors.AddRange([new(2.5f, 0, 15.25f), new(2.5f, 0, 20), new(0, 0, 26), new(-2.5f, 0, 32), new(0, 0, 38), new(0, 0, 44)]);
        PathPlacer placer = laid.AddComponent<PathPlacer>();
        placer.pathCreator = creator;
        placer.spacing = DOMINO_SPACING;
        laid.SetActive(true);

        BuildStarterHammer(scene, sandbox, new Vector3(0, 0, 2));

        SceneObject finish = scene.CreateObject("Finish", sandbox);
        // SetUpCollisions lets this layer meet only the layers it counts as moving, so standing
        // dominoes do not trigger the finish.
        finish.Layer = ZONE_LAYER;
        finish.Position = new Vector3(0, 0.5f, 45.5f);
        BoxCollider zone = finish.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(6, 1, 2);
        finish.AddComponent<Finish>();
        var checker = new Material("FinishLine") { MainTexture = Textures.Checker(), MainTextureScale = new Vector2(6, 2) };
        Box(scene, sandbox, "FinishLine", GROUND_LAYER, new Vector3(0, 0.005f, 45.5f), new Vector3(6, 0.01f, 2), checker);
    }

    /// <summary>
    /// A pendulum hammer hanging from a post behind the first domino; a tap starts its hinge motor and
    /// it swings forward into the domino's middle. A wide trigger round it takes the tap.
    /// </summary>
    static void BuildStarterHammer(Scene scene, SceneObject parent, Vector3 firstDomino)
    {
        var wood = new Material("Hammer") { Color = new Color(0.78f, 0.52f, 0.3f) };
        var metal = new Material("HammerHead") { Color = new Color(0.35f, 0.38f, 0.45f) };
        // For a first domino at (0, 0, 2) the pivot is (0, 1.65, 1.25). The head hangs 1.1 lower,
        // at y 0.55.
        Vector3 pivot = firstDomino + new Vector3(0, 1.65f, -0.75f);

        // The post stands from the ground to y 1.7. Its near side is 0.475 from the pivot, so the
        // head, 0.2 wide to each side, swings past it.
        Box(scene, parent, "Post", LEVEL_LAYER, pivot + new Vector3(0.55f, -0.8f, 0), new Vector3(0.15f, 1.7f, 0.15f), wood);
        Box(scene, parent, "Bar", LEVEL_LAYER, pivot + new Vector3(0.25f, 0.05f, 0), new Vector3(0.75f, 0.12f, 0.12f), wood, solid: false);

        SceneObject hammer = scene.CreateObject("Hammer", parent);
        hammer.Layer = LEVEL_LAYER;
        hammer.Position = pivot;
        // Box sets a world position, so LocalPosition is set afterwards to hang the part from the
        // pivot. The parts are not solid, because the single collider added below stands for the
        // head.
        Box(scene, hammer, "Arm", LEVEL_LAYER, Vector3.Zero, new Vector3(0.08f, 1.1f, 0.08f), wood, solid: false).LocalPosition = new Vector3(0, -0.55f, 0);
        Box(scene, hammer, "Head", LEVEL_LAYER, Vector3.Zero, new Vector3(0.4f, 0.25f, 0.3f), metal, solid: false).LocalPosition = new Vector3(0, -1.1f, 0);
        Rigidbody body = hammer.AddComponent<Rigidbody>();
        body.Mass = 1.5f;
        BoxCollider head = hammer.AddComponent<BoxCollider>();
        head.Center = new Vector3(0, -1.1f, 0);
        head.Size = new Vector3(0.4f, 0.25f, 0.3f);
        HingeJoint hinge = hammer.AddComponent<HingeJoint>();
        hinge.Anchor = Vector3.Zero;
        hinge.Axis = Vector3.UnitX;
        // The head hangs below an axis along x, so a negative turn carries it towards +z, where
        // the domino stands. The motor is only set up here; the tap starts it.
        hinge.MotorTargetVelocity = -240;
        hinge.MotorForce = 30;

        // Built without Box's solid collider because it needs a trigger, and with its renderer off
        // because it is only a touch area. It reaches beyond the hammer to make tapping easy.
        SceneObject tapZone = Box(scene, parent, "HammerTap", TAPPABLE_LAYER, pivot + new Vector3(0, -0.7f, 0), new Vector3(1.4f, 1.6f, 0.9f), metal, solid: false);
        tapZone.GetComponent<MeshRenderer>()!.Enabled = false;
        BoxCollider zone = tapZone.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.4f, 1.6f, 0.9f);
        zone.IsTrigger = true;
        Activatable tap = tapZone.AddComponent<Activatable>();
        tap.hingeJoint = hinge;
        tap.coinReward = false;
    }

    /// <summary>
    /// The position is the point on the ground. Raising the centre by 0.01 rests the 0.02-thick pad
    /// on it. The pad keeps its collider, which the touch raycast needs.
    /// </summary>
    static void Pad(Scene scene, SceneObject parent, string name, int layer, Vector3 position, Color color)
    {
        var material = new Material(name) { MainTexture = Textures.Pad(), Color = color };
        material.SetColor(Material.EMISSION_COLOR, color * 0.4f);
        Box(scene, parent, name, layer, position + new Vector3(0, 0.01f, 0), new Vector3(2f, 0.02f, 2f), material);
    }

    /// <summary>A box with a collider (unless <paramref name="solid"/> is false) and a renderer.</summary>
    static SceneObject Box(Scene scene, SceneObject parent, string name, int layer, Vector3 position, Vector3 size, Material material, bool solid = true)
    {
        // The position is the box's centre. The size goes into the mesh and the collider rather
        // than the object's scale, so children attached to a box are not stretched.
        SceneObject o = scene.CreateObject(name, parent);
        o.Layer = layer;
        o.Position = position;
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(name, size);
        o.AddComponent<MeshRenderer>().Material = material;
        if (solid)
            o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
