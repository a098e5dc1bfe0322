using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;
using TileCascade.Presentation;

namespace TileCascade.Chain;

/// <summary>
/// Turns one stroke of the finger (the mouse) into the path the dominoes stand on. A stroke begins on
/// a start pad (or a press just beside one) and must reach an end pad (or lift just short of one)
/// without touching an obstacle or leaving the ray-castable ground. While drawn it shows as a line
/// with a scrolling texture; a correct stroke is simplified, laid where its dominoes can stand (see
/// <see cref="BridgeFit"/>) and handed to the placer; a wrong one, or one that cannot be laid, shows a
/// burst where the finger last touched the ground or where the way failed.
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

    /// <summary>How far beside a start pad a press still begins a stroke there, and how far short of an end pad a lift still ends one there.</summary>
    public const float PAD_MARGIN = 0.75f;

    /// <summary>Screen pixels between two looks at the ground while the finger moves: finer than the thinnest wall seen from the camera.</summary>
    const float SAMPLE_PIXELS = 6f;

    public ParticlesMoveToPoint? wrongParticle;
    public int starPointLayer;
    public int endPointLayer;
    public int obstacleLayer;
    public int touchRaycastLayer;

    /// <summary>Layers of the level's solid parts, which a stroke may pass over but a domino cannot stand in.</summary>
    public int solidLayer;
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

    [NotCopied]
    public TouchState state = TouchState.None;

    /// <summary>The last ground point under the finger; kept once set.</summary>
    [NotCopied]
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
        PathCreator? pathObject = pathPlacer.pathCreator;
        float height = pathObject?.Object.Position.Y ?? 0;
        BridgeFit.Way way = BridgeFit.Fit(line.Positions.ToArray(), start.Position, startForward, end.Position, endForward, height, StandsClear);
        if (way.Anchors == null)
        {
            // A domino would stand in a wall or off the ground, or the chain could not take the turn: shown where.
            worldPoint = way.Failed;
            ShowWrongStroke();
            return;
        }
        anchors.Clear();
        anchors.AddRange(way.Anchors);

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
    /// point and the count: after it last leaves the ground up to <see cref="BridgeFit.REACH"/> past the
    /// start pad's centre, and before it first comes that near the end pad's, so that the turn into each
    /// pad's run has room. A stroke may thus reach the end pad from any side, even round it from beyond.
    /// </summary>
    static (int First, int Count) Between(ReadOnlySpan<Vector3> stroke, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward)
    {
        const float reach = BridgeFit.REACH;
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
    /// Whether a domino may stand at <paramref name="point"/>: there is ground under it, not an obstacle
    /// or a solid part of the level. Only what would meet a standing domino counts; a beam passing over
    /// the dominoes' heads does not.
    /// </summary>
    bool StandsClear(Vector3 point)
    {
        var ray = new Ray(point + new Vector3(0, Domino.SIZE.Y + 0.1f, 0), -Vector3.UnitY);
        return Scene.Physics.Raycast(ray, 2 * Domino.SIZE.Y, touchRaycastLayer | solidLayer, out RaycastHit hit)
            && !Helper.LayerMaskEquality(obstacleLayer | solidLayer, hit.Object.Layer);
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
