using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Presentation;

/// <summary>
/// The first runs' lesson: while the profile still needs the tutorial, a finger draws the next
/// bridge still to be drawn, once both its pads are in the picture and no obstacle hides any of
/// its way (a stroke copied from it then holds), before the chain gets there: it presses on the
/// green pad, draws the pad's <see cref="BridgeHint"/> way with a line behind it, runs straight into
/// the orange pad, lifts, and starts again. It steps aside while the player draws or a dialog is up.
/// It runs on real time, so the slow motion of the first bridge does not slow it.
/// </summary>
/// <remarks>
/// It only looks, and works out what hides the way from the obstacles' boxes itself: a physics
/// query brings the simulation up to date as it asks, and a query at another moment than the
/// player's could change how the chain falls. It takes no press either, so nothing it does changes
/// what the player, or the autoplayer, finds on the level.
/// </remarks>
public sealed class TutorialFinger : Component
{
    /// <summary>World units a second the finger draws at: a brisk stroke, but one to follow; quick enough to pass the shutter's gap while it is clear.</summary>
    public float speed = 6f;

    public RectTransform? finger;
    public Image? fingerImage;
    public LineRenderer? trail;
    public SceneObject? caption;
    public TouchController? touch;

    /// <summary>Real seconds of one showing: the press, the stroke (its length at <see cref="speed"/>), the rest on the end pad, the fade, a pause.</summary>
    const float PRESS = 0.3f, REST = 0.55f, FADE = 0.35f, PAUSE = 0.45f;

    /// <summary>Pixels from the screen's edge that a pad must be inside to count as in the picture.</summary>
    const float EDGE = 24f;

    /// <summary>The trail's samples: one every this many world units along the way.</summary>
    const float TRAIL_STEP = 0.2f;

    /// <summary>Above the pads, where the player's own line is drawn.</summary>
    const float LINE_HEIGHT = 0.11f;

    /// <summary>How near the middle of a way a moving obstacle must be to count as one that may cross it.</summary>
    const float NEAR = 6f;

    /// <summary>World units between two points of a way looked at from the camera.</summary>
    const float SIGHT_STEP = 0.25f;

    readonly List<BridgeHint> hints = [];
    readonly List<BoxCollider> obstacles = [];
    readonly List<BoxCollider> movers = [];
    // The nearest way in view, and whether it has been hidden since it came into view.
    BridgeHint? watched;
    bool watchedHidden;
    // The ground points of the way last looked at, kept while it is the one looked at.
    readonly List<Vector3> groundPoints = [];
    BridgeHint? sighted;
    BridgeHint? shown;
    BezierPath? path;
    float clock;
    Color trailColor;

    /// <summary>The hint whose bridge the finger is drawing; null while it shows nothing.</summary>
    public BridgeHint? Showing => shown;

    protected override void OnCreate()
    {
        if (trail?.Material != null)
            trailColor = trail.Material.Color;
    }

    // The level is built before each run begins: its hints are looked up once a run.
    protected override void OnActivate()
    {
        hints.Clear();
        hints.AddRange(Scene.FindComponents<BridgeHint>(includeInactive: true));
        obstacles.Clear();
        sighted = null;
        foreach (BoxCollider box in Scene.FindComponents<BoxCollider>(includeInactive: true))
            if (box.Object.Layer == GameScene.OBSTACLE_LAYER)
                obstacles.Add(box);
        movers.Clear();
        movers.AddRange(obstacles.Where(box => box.Object.GetComponentInParent<Animator>() != null));
        watched = null;
        Show(null);
    }

    protected override void OnDeactivate() => Show(null);

    protected override void OnUpdate()
    {
        BridgeHint? next = null;
        if (SaveManager.Instance.NeedsTutorial && !ModalScreen.IsOpen(Scene) && touch?.state != TouchController.TouchState.Dragging)
        {
            BridgeHint? candidate = NextInView();
            if (candidate != watched)
                (watched, watchedHidden) = (candidate, false);
            bool clear = candidate != null && InSight(candidate);
            watchedHidden |= candidate != null && !clear;
            // A moving obstacle (the shutter's beam) hides the way now and then: the finger goes with
            // it, and starts again from the press as the way clears, when a stroke has longest.
            if (clear && (candidate == shown || watchedHidden || !MoverNear(candidate!)))
                next = candidate;
        }
        if (next != shown)
            Show(next);
        if (path == null)
            return;
        clock += Time.UnscaledDeltaTime;
        float drawing = path.Length / speed;
        float t = clock % (PRESS + drawing + REST + FADE + PAUSE);
        float along = Math.Clamp((t - PRESS) / drawing, 0, 1) * path.Length;
        float alpha = t < 0.2f ? t / 0.2f
            : t < PRESS + drawing + REST ? 1
            : Math.Clamp(1 - (t - PRESS - drawing - REST) / FADE, 0, 1);
        // Pressed down while it draws; up again as it rests and fades.
        float press = t < PRESS ? 1.15f - 0.15f * Math.Clamp(t / 0.2f, 0, 1) : t < PRESS + drawing ? 1f : 1.1f;
        Place(path.GetPointAtDistance(along), alpha, press);
        DrawTrail(t < PRESS ? 0 : along, alpha);
    }

    /// <summary>The nearest hint along the level whose bridge is still to draw, with both its pads on the screen.</summary>
    BridgeHint? NextInView()
    {
        BridgeHint? best = null;
        foreach (BridgeHint hint in hints)
            if (Drawable(hint) && (best == null || hint.Object.Position.Z < best.Object.Position.Z) && PadsInView(hint))
                best = hint;
        return best;
    }

    /// <summary>Whether an obstacle that an animation moves stands near the way: it may be in sight now and hidden a moment later.</summary>
    bool MoverNear(BridgeHint hint)
    {
        Vector3 middle = (hint.Object.TransformPoint(hint.way[0]) + hint.Object.TransformPoint(hint.way[^1])) / 2;
        foreach (BoxCollider box in movers)
            if (!box.IsDestroyed && Vector3.Distance(box.Object.Position, middle) < NEAR)
                return true;
        return false;
    }

    bool Drawable(BridgeHint hint) =>
        !hint.IsDestroyed && hint.IsActiveAndEnabled && hint.way.Count >= 2 && touch?.HasDrawnFrom(hint.Object) != true;

    bool PadsInView(BridgeHint hint) => OnScreen(hint.Object.TransformPoint(hint.way[0])) && OnScreen(hint.Object.TransformPoint(hint.way[^1]));

    /// <summary>Whether the camera sees the ground all along the way: no obstacle stands between them at any point of it.</summary>
    bool InSight(BridgeHint hint)
    {
        if (Scene.MainCamera is not Camera camera)
            return false;
        if (hint != sighted)
        {
            sighted = hint;
            BezierPath ground = hint.WorldPath(hint.Object.Position.Y);
            groundPoints.Clear();
            for (float s = 0; s < ground.Length; s += SIGHT_STEP)
                groundPoints.Add(ground.GetPointAtDistance(s));
            groundPoints.Add(ground.GetPointAtDistance(ground.Length));
        }
        Vector3 eye = camera.Object.Position;
        foreach (BoxCollider box in obstacles)
        {
            if (box.IsDestroyed || !box.Object.ActiveInHierarchy || !Matrix4x4.Invert(box.Object.LocalToWorld, out Matrix4x4 toLocal))
                continue;
            Vector3 from = Vector3.Transform(eye, toLocal);
            foreach (Vector3 point in groundPoints)
                if (Blocks(box, from, Vector3.Transform(point, toLocal)))
                    return false;
        }
        return true;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/>, both in the box's own space, passes through the box.</summary>
    static bool Blocks(BoxCollider box, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        Vector3 min = box.Center - box.Size / 2, max = box.Center + box.Size / 2;
        float enter = 0, leave = 1;
        return Slab(a.X, d.X, min.X, max.X, ref enter, ref leave)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref leave)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref enter, ref leave);
    }

    /// <summary>Narrows the share of the segment inside the box to what lies between one pair of its faces; false once nothing is left.</summary>
    static bool Slab(float start, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-6f)
            return start >= min && start <= max;
        float t0 = (min - start) / delta, t1 = (max - start) / delta;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    bool OnScreen(Vector3 world)
    {
        if (Scene.MainCamera is not Camera camera)
            return false;
        Vector3 s = camera.WorldToScreenPoint(world);
        Vector2 size = Scene.ScreenSize;
        return s.Z > camera.NearClip && s.X > EDGE && s.Y > EDGE && s.X < size.X - EDGE && s.Y < size.Y - EDGE;
    }

    void Show(BridgeHint? hint)
    {
        shown = hint;
        path = hint?.WorldPath(hint.Object.Position.Y + LINE_HEIGHT);
        clock = 0;
        finger?.Object.SetActive(hint != null);
        caption?.SetActive(hint != null);
        if (trail != null)
        {
            trail.PositionCount = 0;
            trail.Object.SetActive(hint != null);
        }
    }

    void Place(Vector3 world, float alpha, float scale)
    {
        if (finger == null || finger.Canvas is not Canvas canvas || Scene.MainCamera is not Camera camera)
            return;
        Vector3 s = camera.WorldToScreenPoint(world);
        // Screen pixels run down from the top-left; the canvas runs up from its lower-left corner.
        finger.AnchoredPosition = new Vector2(s.X / canvas.Scale, canvas.Size.Y - s.Y / canvas.Scale);
        finger.Object.LocalScale = new Vector3(scale, scale, 1);
        if (fingerImage != null)
            fingerImage.Color = new Color(1, 1, 1, alpha);
    }

    void DrawTrail(float along, float alpha)
    {
        if (trail == null || path == null)
            return;
        int count = along <= 0 ? 0 : (int)MathF.Ceiling(along / TRAIL_STEP) + 1;
        trail.PositionCount = count;
        for (int i = 0; i < count; i++)
            trail.SetPosition(i, path.GetPointAtDistance(MathF.Min(i * TRAIL_STEP, along)));
        if (trail.Material != null)
            trail.Material.Color = trailColor with { A = trailColor.A * alpha };
    }
}
