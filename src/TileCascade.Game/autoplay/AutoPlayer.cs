using TileCascade.Chain;
using TileCascade.Engine.Physics;

namespace TileCascade.Autoplay;

/// <summary>
/// The game's own player, for watching the game play itself and for checking that levels can be
/// won. Call <see cref="BeforeFrame"/> before each <see cref="Scene.Step"/>; it owns the pointer.
/// It acts as a person would, through the pointer alone: it presses the screens' buttons where they
/// show, draws each bridge as a stroke through the drawing controller, and taps contraptions when
/// the chain comes near them.
/// </summary>
/// <remarks>
/// It knows only what the screen shows: which controls of the interface are up and where; the level
/// through the camera (the pads, the dominoes standing or falling, the contraptions, what the
/// camera's ray lands on at a point); whether dominoes appeared where it drew. It never reads the
/// run's timers, the level table, the drawing controller's state or the placer.
/// <para>
/// Alone it plays as well as it can: it draws the moment a bridge is in view, along the roomiest
/// way, straight into the pads, at an even pace. Given a <see cref="Autoplay.Human"/> it plays as
/// a person does: it takes a reaction before each stroke and each tap and reads each screen for
/// longer, draws at a hand's speed and unsteadiness, and comes into the pads at an angle.
/// </para>
/// </remarks>
public sealed partial class AutoPlayer(Human? human = null)
{
    /// <summary>World units a second that the finger covers while drawing: a brisk but human stroke.</summary>
    const float STROKE_SPEED = 9f;

    /// <summary>Frames the finger rests on a pad at each end of a stroke, and holds a click.</summary>
    const int REST_FRAMES = 3;

    /// <summary>Real seconds after the run begins before the camera has settled in its play pose.</summary>
    const double CAMERA_SETTLE = 0.7;

    /// <summary>Real seconds to tell from the picture whether a stroke stood dominoes up.</summary>
    const double STROKE_VERDICT = 0.6;

    /// <summary>Real seconds between two looks over the level.</summary>
    const double SURVEY_INTERVAL = 0.1;

    /// <summary>How near (along the level) the chain's front comes to a contraption before it is tapped.</summary>
    const float TAP_LEAD = 4f;

    /// <summary>Real seconds to wait for a tapped contraption to move the chain on before tapping it again.</summary>
    const double TAP_PATIENCE = 2.0;

    /// <summary>How far before a start pad the chain's front may come while the autoplayer waits for a better view of the bridge.</summary>
    const float PATIENCE_DISTANCE = 10f;

    /// <summary>How far the camera moves before a bridge that could not be planned well is looked at again.</summary>
    const float REPLAN_DISTANCE = 0.25f;

    const int MAX_TAPS = 3;
    const int MAX_STROKES = 8;

    /// <summary>A domino leaning further than this (cosine of the lean) is falling or down.</summary>
    const float FALLING_UP = 0.9f;

    /// <summary>
    /// How near a pad's centre a domino must stand for the bridge to count as there: a drawn bridge
    /// begins exactly on it, while the last domino of the tile before may stand on the pad's near
    /// part, a quarter unit or more from the centre.
    /// </summary>
    const float BRIDGE_DISTANCE = 0.15f;

    /// <summary>The berths tried in turn: a failed stroke is tried again with the next, wider one; the last is for narrow ways.</summary>
    static readonly float[] Berths = [0.6f, 0.85f, 1.1f, 0.45f];

    readonly Human? human = human;
    readonly HashSet<SceneObject> bridged = [];
    readonly Dictionary<SceneObject, int> strokes = [];
    readonly Dictionary<SceneObject, Tap> taps = [];
    readonly Dictionary<SceneObject, (Vector3 Camera, bool Pressed)> deferred = [];
    readonly List<SceneObject> startPads = [];
    readonly List<SceneObject> endPads = [];
    readonly List<(SceneObject Object, Vector3 Centre)> tappables = [];
    // A person's: when each bridge may be drawn, and each due tap made, once the reaction is over.
    readonly Dictionary<SceneObject, double> readyAt = [];
    readonly Dictionary<SceneObject, double> tapAt = [];
    GroundView? view;
    IEnumerator<bool>? gesture;
    Vector2 pointer;
    bool inRun;
    double runSince;
    double nextSurvey;
    float front = float.NegativeInfinity;

    sealed class Tap
    {
        public int Count;
        public double At;
        public float FrontAt;
    }

    /// <summary>Decides and writes this frame's pointer.</summary>
    public void BeforeFrame(Scene scene)
    {
        if (view?.Scene != scene)
        {
            view = new GroundView(scene);
            gesture = null;
        }
        if (gesture != null)
        {
            if (gesture.MoveNext())
                return;
            gesture = null;
        }
        // Between gestures the finger is lifted; written every frame, so that nothing else moves the pointer meanwhile.
        Point(scene.Input, pointer, held: false);
        double now = scene.Time.RealTimeAsDouble;
        // What was learnt of a run ends with it: the next one is on a new level.
        bool running = Find(scene, "Canvas/Run") is { ActiveInHierarchy: true };
        if (!running)
            inRun = false;
        if (PressShownControl(scene, now) || !running)
            return;
        if (!inRun)
        {
            inRun = true;
            runSince = now;
            bridged.Clear();
            strokes.Clear();
            taps.Clear();
            deferred.Clear();
            readyAt.Clear();
            tapAt.Clear();
            front = float.NegativeInfinity;
        }
        if (now - runSince < CAMERA_SETTLE || now < nextSurvey)
            return;
        nextSurvey = now + SURVEY_INTERVAL;
        Survey(scene);
        Begin(TapWhenNeeded(scene, now) ?? DrawNextBridge(scene, now));
    }

    /// <summary>Starts a gesture with this frame's step.</summary>
    void Begin(IEnumerator<bool>? next) => gesture = next != null && next.MoveNext() ? next : null;

    // ---- looking at the level ----

    /// <summary>Notes the pads and contraptions in the picture, and the front of the chain: the furthest domino seen falling or down.</summary>
    void Survey(Scene scene)
    {
        startPads.Clear();
        endPads.Clear();
        tappables.Clear();
        foreach (MeshRenderer renderer in scene.Renderables.Items)
        {
            SceneObject o = renderer.Object;
            switch (o.Layer)
            {
                case GameScene.START_PAD_LAYER:
                    startPads.Add(o);
                    break;
                case GameScene.END_PAD_LAYER:
                    endPads.Add(o);
                    break;
                case Domino.DOMINO_LAYER or Domino.HIT_LAYER:
                    if (o.Up.Y < FALLING_UP && o.Position.Z > front && view!.ScreenPoint(o.Position) != null)
                        front = o.Position.Z;
                    break;
            }
        }
        foreach (IActivatable contraption in scene.FindComponents<IActivatable>())
        {
            SceneObject o = ((Component)contraption).Object;
            if (o.Layer == GameScene.TAPPABLE_LAYER && view!.Sees(CentreOf(o), o, GroundView.TapMask))
                tappables.Add((o, CentreOf(o)));
        }
        startPads.Sort(AlongTheLevel);
        endPads.Sort(AlongTheLevel);
        tappables.Sort((a, b) => AlongTheLevel(a.Object, b.Object));
    }

    static int AlongTheLevel(SceneObject a, SceneObject b)
    {
        int byZ = a.Position.Z.CompareTo(b.Position.Z);
        return byZ != 0 ? byZ : a.Position.X.CompareTo(b.Position.X);
    }

    static Vector3 CentreOf(SceneObject o) => o.GetComponent<Collider>() switch
    {
        BoxCollider box => o.TransformPoint(box.Center),
        SphereCollider sphere => o.TransformPoint(sphere.Center),
        _ => o.Position,
    };

    /// <summary>Whether a domino stands on the pad's centre: the bridge from it is there.</summary>
    static bool BridgeStandsAt(Scene scene, SceneObject pad)
    {
        Vector3 p = pad.Position;
        foreach (MeshRenderer renderer in scene.Renderables.Items)
        {
            SceneObject o = renderer.Object;
            if (o.Layer is Domino.DOMINO_LAYER or Domino.HIT_LAYER
                && Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(p.X, p.Z)) < BRIDGE_DISTANCE)
                return true;
        }
        return false;
    }

    // ---- deciding ----

    /// <summary>A tap on the first contraption in the picture that the chain's front has come near, or that it is stuck at after a tap.</summary>
    IEnumerator<bool>? TapWhenNeeded(Scene scene, double now)
    {
        foreach ((SceneObject o, Vector3 centre) in tappables)
        {
            taps.TryGetValue(o, out Tap? done);
            bool? own = OwnTiming(scene, o, centre, now);
            bool due = own ?? (done == null
                ? front >= centre.Z - TAP_LEAD
                : done.Count < MAX_TAPS && now - done.At >= TAP_PATIENCE && front < centre.Z + 1 && front <= done.FrontAt + 0.5f);
            // A tap timed to a moving thing is made once decided on, though the thing has moved on meanwhile.
            if (!due && !(own != null && tapAt.ContainsKey(o)))
            {
                // The chain went on meanwhile: a tap that falls due again is seen afresh.
                tapAt.Remove(o);
                continue;
            }
            Vector2 miss = default;
            if (human != null)
            {
                // A person sees that the tap is due, then reaches for it.
                if (!tapAt.TryGetValue(o, out double at))
                    tapAt[o] = at = now + human.NextTapDelay();
                if (now < at)
                    continue;
                tapAt.Remove(o);
                miss = human.NextTapOffset();
            }
            done ??= taps[o] = new Tap();
            done.Count++;
            done.At = now;
            done.FrontAt = front;
            return Click(scene, () => view!.ScreenPoint(CentreOf(o)) + miss);
        }
        return null;
    }

    /// <summary>A stroke for the first bridge in the picture still to draw: from a start pad to the next end pad along the level.</summary>
    IEnumerator<bool>? DrawNextBridge(Scene scene, double now)
    {
        Vector3 camera = scene.MainCamera!.Object.Position;
        foreach (SceneObject start in startPads)
        {
            if (bridged.Contains(start))
                continue;
            strokes.TryGetValue(start, out int tried);
            if (tried >= MAX_STROKES)
                continue;
            SceneObject? end = endPads.Find(e => e.Position.Z > start.Position.Z + 1);
            if (end == null || !view!.Sees(start.Position, start, GroundView.DrawMask) || !view.Sees(end.Position, end, GroundView.DrawMask))
                continue;
            if (BridgeStandsAt(scene, start))
            {
                bridged.Add(start);
                continue;
            }
            // A person keeps to the nearest bridge still to draw.
            if (human != null)
                return PersonsStroke(scene, start, end, now);
            bool pressed = front > start.Position.Z - PATIENCE_DISTANCE;
            // The same picture gives the same plan: look again once the camera has moved on, or the chain has come close.
            if (deferred.TryGetValue(start, out (Vector3 Camera, bool Pressed) last)
                && Vector3.Distance(last.Camera, camera) < REPLAN_DISTANCE && last.Pressed == pressed)
                continue;
            GroundView.Cover cover = view.TakeCover();
            RoutePlanner.Route? route = RoutePlanner.Plan(p => view.Look(p, start, end, cover), start.Position, start.Forward, end.Position, end.Forward,
                Berths.Skip(tried % Berths.Length).Concat(Berths.Take(tried % Berths.Length)));
            // A way that meets the end pad from the side may fail the chain; while the chain is still far off, a nearer view may show a better one.
            if (route != null && (route.HeadOn || pressed))
            {
                deferred.Remove(start);
                return Stroke(scene, start, route.Points);
            }
            deferred[start] = (camera, pressed);
        }
        return null;
    }

    /// <summary>
    /// A person's stroke for a bridge in view, once their reaction to it is over: along the way they
    /// see, leaving the start pad and coming into the end pad at angles of their own. Null while
    /// they react, or when they see no way (they look again after another reaction).
    /// </summary>
    IEnumerator<bool>? PersonsStroke(Scene scene, SceneObject start, SceneObject end, double now)
    {
        if (!readyAt.TryGetValue(start, out double ready))
            readyAt[start] = ready = now + human!.NextReaction();
        if (now < ready)
            return null;
        int tried = strokes.GetValueOrDefault(start);
        GroundView.Cover cover = view!.TakeCover();
        RoutePlanner.Route? route = RoutePlanner.Plan(p => view.Look(p, start, end, cover), start.Position, human!.Turn(start.Forward), end.Position, human.Turn(end.Forward),
            Berths.Skip(tried % Berths.Length).Concat(Berths.Take(tried % Berths.Length)));
        if (route == null)
        {
            readyAt[start] = now + human.NextReaction();
            return null;
        }
        // Whatever comes of this stroke, another waits for the person to see it.
        readyAt[start] = double.PositiveInfinity;
        return Stroke(scene, start, route.Points, human.NextStroke());
    }

    // ---- gestures: each step writes one frame's pointer ----

    void Point(Input input, Vector2 at, bool held)
    {
        pointer = at;
        input.SetMousePosition(at);
        input.SetMouseButton(0, held);
    }

    IEnumerator<bool> Click(Scene scene, Func<Vector2?> where)
    {
        if (where() == null)
            yield break;
        for (int i = 0; i < REST_FRAMES; i++)
        {
            Point(scene.Input, where() ?? pointer, held: true);
            yield return true;
        }
        Point(scene.Input, where() ?? pointer, held: false);
        yield return true;
    }

    /// <summary>
    /// Presses on the start pad, follows the route (seen afresh each frame as the camera moves), lifts
    /// on the end pad, then looks whether dominoes stood up. Without a <paramref name="hand"/> the
    /// finger keeps an even pace over the ground; a person's hand covers the way's length on the
    /// screen at its own speed, out of the press and into the pad more slowly, and strays.
    /// </summary>
    IEnumerator<bool> Stroke(Scene scene, SceneObject startPad, List<Vector3> route, Human.Stroke? hand = null)
    {
        strokes[startPad] = strokes.GetValueOrDefault(startPad) + 1;
        float[] along = new float[route.Count];
        for (int i = 1; i < route.Count; i++)
            along[i] = along[i - 1] + Vector3.Distance(route[i - 1], route[i]);
        float total = along[^1];
        double duration = hand == null ? 0 : ScreenLength(route) / hand.Speed;
        double t = 0;
        Vector2 Stray() => hand?.Offset(t) ?? Vector2.Zero;

        if (view!.ScreenPoint(route[0]) is Vector2 first)
        {
            for (int i = 0; i < REST_FRAMES; i++)
            {
                Point(scene.Input, first + Stray(), held: true);
                yield return true;
            }
            for (float s = 0; s < total;)
            {
                if (hand == null)
                {
                    s = MathF.Min(total, s + STROKE_SPEED * scene.Time.UnscaledDeltaTime);
                }
                else
                {
                    t += scene.Time.UnscaledDeltaTime;
                    s = t >= duration ? total : total * Human.Stroke.Progress((float)(t / duration));
                }
                // The route may leave the picture as the camera moves on: lift there, and the stroke fails.
                if (view.ScreenPoint(PointAlong(route, along, s)) is not Vector2 at)
                    break;
                Point(scene.Input, at + Stray(), held: true);
                yield return true;
            }
            for (int i = 0; i < REST_FRAMES; i++)
            {
                t += scene.Time.UnscaledDeltaTime;
                Point(scene.Input, (view.ScreenPoint(route[^1]) ?? pointer) + Stray(), held: true);
                yield return true;
            }
            Point(scene.Input, pointer, held: false);
            yield return true;
        }

        double verdict = scene.Time.RealTimeAsDouble + STROKE_VERDICT;
        while (scene.Time.RealTimeAsDouble < verdict)
        {
            if (BridgeStandsAt(scene, startPad))
            {
                bridged.Add(startPad);
                yield break;
            }
            yield return true;
        }
        // A person sees the stroke come to nothing, and tries again after a moment.
        if (human != null)
            readyAt[startPad] = scene.Time.RealTimeAsDouble + human.NextReaction();
    }

    /// <summary>The route's length on the screen as it shows now: what a hand covers.</summary>
    float ScreenLength(List<Vector3> route)
    {
        float length = 0;
        Vector2? last = null;
        foreach (Vector3 p in route)
        {
            if (view!.ScreenPoint(p) is not Vector2 at)
                continue;
            if (last is Vector2 l)
                length += Vector2.Distance(l, at);
            last = at;
        }
        return length;
    }

    static Vector3 PointAlong(List<Vector3> route, float[] along, float s)
    {
        int i = Array.BinarySearch(along, s);
        if (i >= 0)
            return route[i];
        i = ~i;
        if (i >= route.Count)
            return route[^1];
        float span = along[i] - along[i - 1];
        return Vector3.Lerp(route[i - 1], route[i], span <= 0 ? 1 : (s - along[i - 1]) / span);
    }
}
