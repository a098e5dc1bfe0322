using TileCascade.Engine.Physics;

namespace TileCascade.Autoplay;

/// <summary>What the drawing controller's ray through the screen point of a ground point lands on.</summary>
public enum Sight
{
    /// <summary>Ground a stroke may cross (another tile's start pad included: the controller ignores it mid-stroke).</summary>
    Ground,

    /// <summary>The start pad of the stroke being planned.</summary>
    StartPad,

    /// <summary>The end pad of the stroke being planned.</summary>
    EndPad,

    /// <summary>An obstacle, standing here or hiding the ground here: a stroke through here fails. The look's point is where the obstacle was seen.</summary>
    Obstacle,

    /// <summary>No ground: the ray passes the platform's edge, or the point where ground would be.</summary>
    Void,

    /// <summary>Ground the stroke cannot use: hidden behind other ground, off the screen, under the interface, or another bridge's end pad.</summary>
    Hidden,
}

/// <summary>What was seen at an intended ground point, and the point the ray really landed on.</summary>
public readonly record struct Look(Sight Sight, Vector3 Point);

/// <summary>
/// The level as the player sees it through the main camera: where a world point shows on the
/// screen, and what the drawing controller's ray through that screen point lands on. The
/// autoplayer learns the shape of the ground only through here, so an obstacle hides the ground
/// behind it exactly as it does on the screen.
/// </summary>
public sealed class GroundView(Scene scene)
{
    /// <summary>The layers the drawing controller casts against.</summary>
    public static readonly int DrawMask = Layers.Mask(GameScene.GROUND_LAYER, GameScene.START_PAD_LAYER, GameScene.END_PAD_LAYER, GameScene.OBSTACLE_LAYER);

    /// <summary>The layers the tap controller casts against.</summary>
    public static readonly int TapMask = Layers.Mask(GameScene.TAPPABLE_LAYER);

    const float RAY_LENGTH = 1000f;

    /// <summary>How far the ray may land from the intended point before that point counts as hidden.</summary>
    const float HIDDEN_DISTANCE = 0.15f;

    /// <summary>The densest panel the level still shows through.</summary>
    const float SEE_THROUGH = 0.75f;

    /// <summary>Pixels at the screen's edge that a finger does not use.</summary>
    const float EDGE = 4f;

    public Scene Scene => scene;

    /// <summary>Where <paramref name="world"/> shows on the screen; null when it is behind the camera or off the screen.</summary>
    public Vector2? ScreenPoint(Vector3 world)
    {
        Camera? camera = scene.MainCamera;
        if (camera == null)
            return null;
        Vector3 s = camera.WorldToScreenPoint(world);
        Vector2 size = scene.ScreenSize;
        if (!(s.Z > camera.NearClip) || s.X < EDGE || s.Y < EDGE || s.X > size.X - EDGE || s.Y > size.Y - EDGE)
            return null;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Whether the interface covers the screen point: a control a press there would work, or a panel
    /// too dense to see the level through. A see-through hint that takes no press leaves the level
    /// in view and a stroke across it reaches the ground.
    /// </summary>
    public bool Covered(Vector2 screen)
    {
        Graphic? top = scene.Ui.Raycast(screen);
        return top != null && Covers(top);
    }

    bool Covers(Graphic top) => top.DrawColor.A > SEE_THROUGH || scene.Ui.IsControl(top.Object);

    /// <summary>
    /// The interface as it is now, for many looks while it cannot change (one plan): what
    /// <see cref="Covered"/> asks of the whole interface at every point is asked of it once.
    /// </summary>
    public Cover TakeCover()
    {
        var shapes = new List<(RectangleF Rect, bool Covers)>();
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        scene.Ui.CollectCanvases(canvases);
        // Topmost first, as a raycast meets them.
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            scene.Ui.CollectGraphics(canvases[i], graphics);
            for (int j = graphics.Count - 1; j >= 0; j--)
                if (graphics[j] is { RaycastTarget: true, RectTransform: { } rect } g)
                    shapes.Add((rect.ScreenRect, Covers(g)));
        }
        return new Cover(shapes);
    }

    /// <summary>What <see cref="Covered"/> says of every screen point while the interface stays as it was taken.</summary>
    public sealed class Cover(List<(RectangleF Rect, bool Covers)> shapes)
    {
        public bool Covered(Vector2 screen)
        {
            foreach ((RectangleF rect, bool covers) in shapes)
                if (rect.Contains(screen))
                    return covers;
            return false;
        }
    }

    /// <summary>What the controller's ray through the screen point of <paramref name="intended"/> lands on.</summary>
    /// <remarks>
    /// The ray is aimed a second time at the height it found, so that raised or sunken ground is seen
    /// where it is. A ray that still lands short of the point was stopped by something in front of
    /// it; one that lands beyond it passed where the ground would be, so there is none.
    /// </remarks>
    /// <param name="cover">The interface as it was taken for this plan.</param>
    public Look Look(Vector3 intended, SceneObject startPad, SceneObject endPad, Cover cover)
    {
        Vector3 aim = intended;
        bool beyond = false;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (ScreenPoint(aim) is not Vector2 screen || cover.Covered(screen))
                return new Look(Sight.Hidden, aim);
            Ray ray = scene.MainCamera!.ScreenPointToRay(screen);
            if (!scene.Physics.Raycast(ray, RAY_LENGTH, DrawMask, out RaycastHit hit))
                return new Look(Sight.Void, aim);
            SceneObject seen = hit.Object;
            if (seen.Layer == GameScene.OBSTACLE_LAYER)
                return new Look(Sight.Obstacle, hit.Point);
            var offset = new Vector2(hit.Point.X - intended.X, hit.Point.Z - intended.Z);
            if (offset.Length() <= HIDDEN_DISTANCE)
            {
                Sight sight = seen.Layer switch
                {
                    GameScene.START_PAD_LAYER => seen == startPad ? Sight.StartPad : Sight.Ground,
                    GameScene.END_PAD_LAYER => seen == endPad ? Sight.EndPad : Sight.Hidden,
                    _ => Sight.Ground,
                };
                return new Look(sight, hit.Point);
            }
            beyond = hit.Distance > Vector3.Distance(ray.Origin, aim);
            aim.Y = hit.Point.Y;
        }
        return new Look(beyond ? Sight.Void : Sight.Hidden, intended);
    }

    /// <summary>Whether the controller's ray through the screen point of <paramref name="world"/> lands on <paramref name="target"/> itself.</summary>
    public bool Sees(Vector3 world, SceneObject target, int mask) => Cast(world, mask, out RaycastHit hit) && hit.Object == target;

    bool Cast(Vector3 world, int mask, out RaycastHit hit)
    {
        hit = default;
        if (ScreenPoint(world) is not Vector2 screen || Covered(screen))
            return false;
        return scene.Physics.Raycast(scene.MainCamera!.ScreenPointToRay(screen), RAY_LENGTH, mask, out hit);
    }
}
