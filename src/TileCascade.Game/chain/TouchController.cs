using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Turns one stroke of the finger (the mouse) into the path the dominoes stand on. A stroke begins on
/// a start pad and must reach an end pad without touching an obstacle, leaving the ray-castable ground
/// or lifting early. While drawn it shows as a line with a scrolling texture; a correct stroke is
/// simplified, pinned to the two pads and handed to the placer; a wrong one shows a burst where the
/// finger last touched the ground.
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

    /// <summary>Start pads whose bridge has been drawn; those of levels gone are dropped as strokes come.</summary>
    readonly HashSet<SceneObject> drawnFrom = [];

    public bool HasDrawnFrom(SceneObject startPad) => drawnFrom.Contains(startPad);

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
                state = TouchState.EndedWrong;
            if (state != TouchState.Done && input.GetMouseButton(0))
                Follow(input.MousePosition, input.GetMouseButtonDown(0));

            if (state == TouchState.Dragging && input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled)
                state = TouchState.EndedWrong;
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
        if (begin && (!Helper.LayerMaskEquality(starPointLayer, hit.Object.Layer) || drawnFrom.Contains(hit.Object)))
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
                if (!Helper.LayerMaskEquality(starPointLayer, layer))
                    return;
                if (drawnFrom.Contains(hit.Object))
                {
                    // This gap has its bridge: a second chain over it would only double the dominoes.
                    worldPoint = hit.Point;
                    state = TouchState.EndedWrong;
                    ignoringPress = true;
                    return;
                }
                startTransform = hit.Object;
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

    void AcceptStroke()
    {
        line.Simplify(smoothTolerance);
        if (line.PositionCount < 2)
        {
            // Too short to make a path (the pads touch under the finger): treat it as a stroke to draw again.
            ShowWrongStroke();
            return;
        }
        anchors.Clear();
        for (int i = 0; i < line.PositionCount; i++)
            anchors.Add(line.GetPosition(i));
        if (anchors.Count == 2)
            anchors.Insert(1, Vector3.Lerp(anchors[0], anchors[1], 0.5f));
        anchors[0] = startTransform!.Position;
        anchors[^1] = endTransform!.Position;

        PathCreator? pathObject = pathPlacer.pathCreator;
        if (pathObject != null)
            pathObject.Path = new BezierPath(anchors, pathObject.Object.Position.Y);
        pathPlacer.Generate(fixPercentage, startTransform.Rotation, endTransform.Rotation, startTransform.Position.Z - 1.5f);
        state = TouchState.Done;
        drawnFrom.RemoveWhere(pad => pad.IsDestroyed);
        drawnFrom.Add(startTransform);
        onStroke.Invoke();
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
