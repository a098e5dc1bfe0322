using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Turns one stroke of the finger (the mouse) into the path the dominoes stand on. A stroke begins on
/// a start pad (or a press just beside one) and must reach an end pad (or lift just short of one)
/// without touching an obstacle or leaving the ray-castable ground. While drawn it shows as a line
/// with a scrolling texture; a correct stroke is simplified, given straight runs across the two pads
/// and handed to the placer; a wrong one shows a burst where the finger last touched the ground.
/// </summary>
/// <remarks>
/// The finger is followed along the whole way between two samples, not only at the samples, so a
/// stroke flicked across the screen in a frame or two meets the walls it crosses. A press on a
/// control, or while a dialog is up, is not a stroke; nor is a second stroke from a pad whose bridge
/// is drawn (it shows the wrong-stroke burst), until the level is built again.
/// </remarks>
public sealed class TouchController : Component
{
    public enum TouchState
    {
        None = 0,
        Dragging = 1,
        EndedCorrect = 2,
        EndedWrong = 3,
        Done = 4,
    }

    const float RAY_LENGTH = 1000f;

    /// <summary>
    /// The chain's straight run across each pad, from its centre to its edge: the chain before the start
    /// pad strikes the bridge's first domino along the pad's forward, and the bridge must strike the end
    /// pad's chain the same way, whatever way the stroke left or reached the pad.
    /// </summary>
    public const float LEAD = 1f;

    /// <summary>Room kept between a straight run's end and the stroke points kept, for the turn into the run.</summary>
    const float LEAD_ROOM = 0.5f;

    /// <summary>How far beside a start pad a press still begins a stroke there, and how far short of an end pad a lift still ends one there.</summary>
    public const float PAD_MARGIN = 0.75f;

    /// <summary>Steps along a straight run at which the ground under it is looked at.</summary>
    const float CLEAR_STEP = 0.25f;

    /// <summary>Screen pixels between two looks at the ground while the finger moves: finer than the thinnest wall seen from the camera.</summary>
    const float SAMPLE_PIXELS = 6f;

    public ParticlesMoveToPoint? wrongParticle;
    public int starPointLayer;
    public int endPointLayer;
    public int obstacleLayer;
    public int touchRaycastLayer;
    public float smoothTolerance = 0.25f;

    /// <summary>Fraction of the path at each end over which dominoes turn towards the pad's rotation.</summary>
    public float fixPercentage = 0.2f;

    /// <summary>Invoked when a stroke has been accepted and its dominoes scheduled (the tutorial's slow motion ends here).</summary>
    public Callbacks onStroke = new();

    LineRenderer line = null!;
    PathPlacer pathPlacer = null!;
    readonly List<Vector3> anchors = [];

    /// <summary>The anchors the last accepted stroke was smoothed to, from the start pad's centre to the end pad's.</summary>
    public IReadOnlyList<Vector3> StrokeAnchors => anchors;

    [NonSerialized]
    public TouchState state = TouchState.None;

    /// <summary>The last ground point under the finger; kept once set.</summary>
    [NonSerialized]
    public Vector3? worldPoint;

    SceneObject? startTransform;
    SceneObject? endTransform;
    Vector2 lastSample;

    /// <summary>The press under way began on the interface or behind a dialog: the finger is ignored until it lifts.</summary>
    bool ignoringPress;

    /// <summary>
    /// A bridge drawn: its pads, its dominoes in path order as they appear (null until then, and where
    /// one stood behind the start), and whether the chain had already reached the start pad when it was drawn.
    /// </summary>
    public sealed record Bridge(SceneObject StartPad, SceneObject EndPad, IReadOnlyList<SceneObject?> Dominoes, bool Late);

    readonly List<Bridge> bridges = [];

    /// <summary>The bridges drawn on the level as it is; those of levels gone are dropped.</summary>
    public IReadOnlyList<Bridge> Bridges
    {
        get
        {
            bridges.RemoveAll(b => b.StartPad.IsDestroyed);
            return bridges;
        }
    }

    public bool HasDrawnFrom(SceneObject startPad)
    {
        foreach (Bridge b in bridges)
            if (b.StartPad == startPad)
                return true;
        return false;
    }

    protected override void OnCreate()
    {
        line = GetComponent<LineRenderer>()!;
        pathPlacer = GetComponent<PathPlacer>()!;
    }

    protected override void OnUpdate()
    {
        Input input = Input;
        if (input.GetMouseButtonDown(0) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began))
            ignoringPress = PointerTaken(input.GetMouseButtonDown(0) ? input.MousePosition : input.GetTouch(0).Position);
        if (!ignoringPress)
        {
            if (state == TouchState.Dragging && input.GetMouseButtonUp(0))
                Lift();
            if (state != TouchState.Done && input.GetMouseButton(0))
                Follow(input.MousePosition, input.GetMouseButtonDown(0));

            if (state == TouchState.Dragging && input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled)
                Lift();
            if (state != TouchState.Done && input.TouchCount > 0)
                Follow(input.GetTouch(0).Position, input.GetTouch(0).Phase == TouchPhase.Began);
        }
        else if (state == TouchState.Dragging)
        {
            // A dialog came up over a stroke in progress: the stroke is dropped, not judged.
            line.PositionCount = 0;
            state = TouchState.None;
        }
        if (!input.GetMouseButton(0) && input.TouchCount == 0)
            ignoringPress = false;

        switch (state)
        {
            case TouchState.Dragging:
                if (worldPoint is Vector3 p)
                    Helper.Add(line, p + new Vector3(0, 0.1f, 0));
                break;
            case TouchState.EndedCorrect:
                AcceptStroke();
                break;
            case TouchState.EndedWrong:
                ShowWrongStroke();
                break;
            case TouchState.Done:
                line.PositionCount = 0;
                state = TouchState.None;
                break;
        }

        if (line.PositionCount > 0 && line.Material != null)
            line.Material.MainTextureOffset += new Vector2(-2f * Time.DeltaTime, 0);
    }

    /// <summary>Whether the interface keeps a press at this point from the level: a control is under it, or a dialog is up.</summary>
    bool PointerTaken(Vector2 position) => ModalScreen.IsOpen(Scene) || Scene.Ui.IsOverControl(position);

    /// <summary>
    /// The world point the finger would draw at for a pointer at <paramref name="screen"/> this tick: on a
    /// free start pad when it goes down, anywhere the ray lands while a stroke is drawn; null otherwise.
    /// </summary>
    public Vector3? StrokePoint(Vector2 screen, bool begin)
    {
        if ((begin ? PointerTaken(screen) : ignoringPress) || (!begin && state != TouchState.Dragging))
            return null;
        if (Scene.MainCamera is not Camera cam || !Scene.Physics.Raycast(cam.ScreenPointToRay(screen), RAY_LENGTH, touchRaycastLayer, out RaycastHit hit))
            return null;
        if (begin && StartPadFor(hit) == null)
            return null;
        return hit.Point;
    }

    /// <summary>Follows the finger from its last sample to <paramref name="position"/>, looking at the ground every few pixels on the way.</summary>
    void Follow(Vector2 position, bool touchBegin)
    {
        if (!touchBegin && state == TouchState.Dragging)
        {
            float distance = Vector2.Distance(lastSample, position);
            int steps = (int)MathF.Ceiling(distance / SAMPLE_PIXELS);
            for (int i = 1; i < steps && state == TouchState.Dragging; i++)
            {
                UpdateTouchState(Vector2.Lerp(lastSample, position, (float)i / steps), false);
                if (state == TouchState.Dragging && worldPoint is Vector3 p)
                    Helper.Add(line, p + new Vector3(0, 0.1f, 0));
            }
        }
        lastSample = position;
        if (state is TouchState.None or TouchState.Dragging)
            UpdateTouchState(position, touchBegin);
    }

    void UpdateTouchState(Vector2 position, bool touchBegin)
    {
        if (touchBegin)
            line.PositionCount = 0;
        Camera? cam = Scene.MainCamera;
        if (cam == null)
            return;
        if (Scene.Physics.Raycast(cam.ScreenPointToRay(position), RAY_LENGTH, touchRaycastLayer, out RaycastHit hit))
        {
            int layer = hit.Object.Layer;
            if (state == TouchState.None)
            {
                if (Helper.LayerMaskEquality(starPointLayer, layer) && HasDrawnFrom(hit.Object))
                {
                    // This gap has its bridge: a second chain over it would only double the dominoes.
                    worldPoint = hit.Point;
                    state = TouchState.EndedWrong;
                    ignoringPress = true;
                    return;
                }
                // A finger sliding over the ground begins a stroke only as it reaches a pad; a press just beside one begins there.
                SceneObject? pad = Helper.LayerMaskEquality(starPointLayer, layer) ? hit.Object : touchBegin ? StartPadFor(hit) : null;
                if (pad == null)
                    return;
                startTransform = pad;
                state = TouchState.Dragging;
            }
            else if (state != TouchState.Dragging)
            {
                return;
            }
            worldPoint = hit.Point;
            if (Helper.LayerMaskEquality(obstacleLayer, layer))
                state = TouchState.EndedWrong;
            if (!Helper.LayerMaskEquality(endPointLayer, layer))
                return;
            endTransform = hit.Object;
            if (startTransform!.ActiveInHierarchy)
                state = TouchState.EndedCorrect;
        }
        else if (state == TouchState.Dragging)
        {
            state = TouchState.EndedWrong;
        }
    }

    /// <summary>The finger lifted mid-stroke: just short of an end pad it ends there, anywhere else the stroke is wrong.</summary>
    void Lift()
    {
        SceneObject? pad = worldPoint is Vector3 p ? PadNear(p, endPointLayer) : null;
        if (pad != null && startTransform!.ActiveInHierarchy)
        {
            endTransform = pad;
            state = TouchState.EndedCorrect;
        }
        else
        {
            state = TouchState.EndedWrong;
        }
    }

    /// <summary>The free start pad a press landing at <paramref name="hit"/> begins from: the pad under it, or one just beside the ground it landed on.</summary>
    SceneObject? StartPadFor(RaycastHit hit)
    {
        int layer = hit.Object.Layer;
        SceneObject? pad = Helper.LayerMaskEquality(starPointLayer, layer) ? hit.Object
            : Helper.LayerMaskEquality(obstacleLayer | endPointLayer, layer) ? null
            : PadNear(hit.Point, starPointLayer);
        return pad == null || HasDrawnFrom(pad) ? null : pad;
    }

    /// <summary>The nearest active pad on <paramref name="layerMask"/> within <see cref="PAD_MARGIN"/> of <paramref name="point"/> over the ground, if any.</summary>
    SceneObject? PadNear(Vector3 point, int layerMask)
    {
        SceneObject? nearest = null;
        float best = PAD_MARGIN;
        foreach (BoxCollider box in Scene.FindComponents<BoxCollider>())
        {
            if (!Helper.LayerMaskEquality(layerMask, box.Object.Layer))
                continue;
            float distance = FlatDistance(box, point);
            if (distance <= best)
            {
                nearest = box.Object;
                best = distance;
            }
        }
        return nearest;
    }

    /// <summary>How far <paramref name="point"/> lies from a pad's rectangle over the ground, in the pad's own axes and scale; 0 over it.</summary>
    static float FlatDistance(BoxCollider pad, Vector3 point)
    {
        SceneObject o = pad.Object;
        Vector3 local = Vector3.Transform(point - o.Position, Quaternion.Inverse(o.Rotation)) - pad.Center * o.LossyScale;
        Vector3 half = pad.Size * o.LossyScale / 2;
        float dx = MathF.Max(0, MathF.Abs(local.X) - half.X), dz = MathF.Max(0, MathF.Abs(local.Z) - half.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void AcceptStroke()
    {
        SceneObject start = startTransform!, end = endTransform!;
        Vector3 startForward = Flat(start.Forward), endForward = Flat(end.Forward);
        // The stroke is cut where the finger drew it, before it is simplified: a simplified point may
        // lie well back from where the finger came near the pad, and the way from it cut a corner.
        (int first, int count) = Between(line.Positions, start.Position, startForward, end.Position, endForward);
        for (int i = 0; i < count; i++)
            line.SetPosition(i, line.GetPosition(first + i));
        line.PositionCount = count;
        line.Simplify(smoothTolerance);
        anchors.Clear();
        for (int i = 0; i < line.PositionCount; i++)
            anchors.Add(line.GetPosition(i));
        PinEnds(anchors, start.Position, startForward, end.Position, endForward);
        if (!RunsClear(anchors))
        {
            // The straight run into or out of a pad would stand dominoes in a wall or off the ground.
            ShowWrongStroke();
            return;
        }

        PathCreator? pathObject = pathPlacer.pathCreator;
        if (pathObject != null)
            pathObject.Path = new BezierPath(anchors, pathObject.Object.Position.Y);
        IReadOnlyList<SceneObject?> dominoes = pathPlacer.Generate(fixPercentage, start.Rotation, end.Rotation, start.Position.Z - 1.5f);
        state = TouchState.Done;
        bridges.RemoveAll(b => b.StartPad.IsDestroyed);
        bridges.Add(new Bridge(start, end, dominoes, Late: ChainOn(start)));
        onStroke.Invoke();
    }

    /// <summary>
    /// Whether the chain's front (the farthest struck domino laid with the level) is over <paramref name="pad"/>:
    /// the last domino before a gap stands on its start pad's near part, so once it is struck a bridge may
    /// come too late to be struck in turn.
    /// </summary>
    static bool ChainOn(SceneObject pad) =>
        RunProgressBar.StruckFront() is SceneObject front && pad.GetComponent<BoxCollider>() is BoxCollider box && FlatDistance(box, front.Position) == 0;

    /// <summary>
    /// The part of a stroke the chain follows between its straight runs across the pads, as the first
    /// point and the count: after it last leaves the ground up to <see cref="LEAD_ROOM"/> past the start
    /// pad's run, and before it first comes that near the end pad's run, so that the turn into each run
    /// has room. A stroke may thus reach the end pad from any side, even round it from beyond.
    /// </summary>
    static (int First, int Count) Between(ReadOnlySpan<Vector3> stroke, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward)
    {
        float reach = LEAD + LEAD_ROOM;
        int first = 0;
        for (int i = 0; i < stroke.Length; i++)
            if (Vector3.Dot(stroke[i] - start, startForward) <= reach)
                first = i + 1;
        int last = first;
        while (last < stroke.Length && Vector3.Dot(stroke[last] - end, endForward) < -reach)
            last++;
        return (first, last - first);
    }

    /// <summary>
    /// Puts the straight runs across the pads round the stroke's part between them: out of the start
    /// pad's centre along its forward, and into the end pad's centre along its forward, each
    /// <see cref="LEAD"/> long with a third anchor halfway so that the path stays straight over it.
    /// </summary>
    /// <remarks>
    /// A domino turned towards a pad while it stands off the line through the pad's centre strikes the
    /// next one's side, or misses it: the chain has to run into the pad along the line itself.
    /// A long first or last stretch of the stroke is held by a second anchor on it, as far from its end
    /// as the runs reach: a stroke that comes in from the side turns sharply into a run, and the smooth
    /// path, which bends a stretch by up to half its length, swung a long straight one out past where
    /// the finger went, off a narrow span. Held nearer its end, the stretch would leave the whole turn to
    /// the last half unit before the run, too sharp for the dominoes to strike one another.
    /// </remarks>
    static void PinEnds(List<Vector3> between, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward)
    {
        Vector3 runOut = start + startForward * LEAD, runIn = end - endForward * LEAD;
        if (Vector3.Dot(runIn - runOut, startForward) < LEAD_ROOM)
        {
            // Pads too near each other for two runs: one straight way between their centres.
            between.Clear();
            between.AddRange([start, Vector3.Lerp(start, end, 0.5f), end]);
            return;
        }
        if (between.Count >= 2)
        {
            Hold(between, between.Count - 1, between.Count - 2);
            Hold(between, 0, 1);
        }
        between.InsertRange(0, [start, start + startForward * (LEAD / 2), runOut]);
        between.AddRange([runIn, end - endForward * (LEAD / 2), end]);
    }

    /// <summary>Puts an anchor <see cref="LEAD"/> + <see cref="LEAD_ROOM"/> from the end anchor <paramref name="at"/> towards its neighbour <paramref name="towards"/>, on the stretch between them, where it is more than twice that long.</summary>
    static void Hold(List<Vector3> between, int at, int towards)
    {
        const float reach = LEAD + LEAD_ROOM;
        Vector3 a = between[at], b = between[towards];
        float length = Vector3.Distance(a, b);
        if (length > 2 * reach)
            between.Insert(Math.Max(at, towards), a + (b - a) * (reach / length));
    }

    /// <summary>
    /// Whether ground without an obstacle lies under the parts of <paramref name="path"/> that the
    /// stroke did not draw: each run across a pad and the way from it to the nearest stroke point. Only
    /// what would meet a standing domino counts; a beam passing over the dominoes' heads does not.
    /// </summary>
    bool RunsClear(List<Vector3> path)
    {
        for (int i = 0; i + 1 < path.Count; i++)
        {
            // Between two points of the stroke: the finger was there.
            if (i >= 3 && i < path.Count - 4)
                continue;
            Vector3 a = path[i], b = path[i + 1];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / CLEAR_STEP));
            for (int k = 0; k <= steps; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, (float)k / steps);
                var ray = new Ray(p + new Vector3(0, Domino.SIZE.Y + 0.1f, 0), -Vector3.UnitY);
                if (!Scene.Physics.Raycast(ray, 2 * Domino.SIZE.Y, touchRaycastLayer, out RaycastHit hit)
                    || Helper.LayerMaskEquality(obstacleLayer, hit.Object.Layer))
                    return false;
            }
        }
        return true;
    }

    static Vector3 Flat(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>
    /// <paramref name="p"/> brought towards the camera by <paramref name="radius"/>: a stroke that ran
    /// into a wall ends on its face, and a burst centred there would be half inside it.
    /// </summary>
    Vector3 InView(Vector3 p, float radius)
    {
        Camera? cam = Scene.MainCamera;
        if (cam == null)
            return p;
        Vector3 towards = cam.Object.Position - p;
        float distance = towards.Length();
        return distance > radius ? p + towards * (radius / distance) : p;
    }

    void ShowWrongStroke()
    {
        if (wrongParticle != null)
        {
            if (worldPoint is Vector3 p)
                wrongParticle.Object.Position = InView(new Vector3(p.X, wrongParticle.Object.Position.Y, p.Z), (wrongParticle.Object.GetComponent<ParticleSystem>()?.StartSize ?? 0) / 2);
            wrongParticle.PlayParticles();
        }
        state = TouchState.Done;
    }
}
