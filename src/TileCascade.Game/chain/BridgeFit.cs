using TileCascade.Engine.Paths;

namespace TileCascade.Chain;

/// <summary>
/// Lays the chain's way for an accepted stroke: straight across each pad, and between them along the
/// finger's way, fitted so that the chain does what the stroke showed. Every domino must stand wholly
/// on the ground and clear of whatever stands on it, and the way may turn no more sharply than a
/// chain can follow; the stroke's line is thin, a domino is not.
/// </summary>
/// <remarks>
/// A stroke that passed close to a wall, a post or the ground's edge is moved aside there, as far as
/// the room allows, fading in and out along the way. A way that turns too sharply, as a stroke that
/// leaves one pad and enters the next at an angle does over a short gap, is drawn straighter, keeping
/// only the bends it needs to stay clear. What cannot be made so is refused, at the place where it
/// fails, so that the player sees where to draw otherwise.
/// </remarks>
public static class BridgeFit
{
    /// <summary>
    /// The chain's straight run across each pad, from its centre to its edge: the chain before the start
    /// pad strikes the bridge's first domino along the pad's forward, and the bridge must strike the end
    /// pad's chain the same way, whatever way the stroke left or reached the pad.
    /// </summary>
    public const float LEAD = 1f;

    /// <summary>Room kept between a straight run's end and the stroke points kept, for the turn into the run.</summary>
    const float LEAD_ROOM = 0.5f;

    /// <summary>How far along a pad's forward the stroke gives way to the run across it and the turn into it.</summary>
    public const float REACH = LEAD + LEAD_ROOM;

    /// <summary>
    /// The sharpest change of heading over one spacing, in degrees. Of 360 ways laid between two
    /// pads' runs and knocked (bends to and fro over short gaps, turns in from the side), every one
    /// that turned no more than this ran through, and two in three of the rest stopped.
    /// </summary>
    const float MAX_TURN = 70f;

    /// <summary>
    /// A bend to and fro sharper than this over a spacing is drawn straighter where the ground allows:
    /// in the game, where a chain comes onto a bridge at speed, such bends over a short gap still stopped
    /// it now and then. A turn one way only, round an obstacle or into a pad from the side, is kept.
    /// </summary>
    const float EASED_TURN = 62f;

    /// <summary>How near a turn the other way must come for a sharp turn to make a bend to and fro.</summary>
    const float REVERSAL = 1.5f;

    /// <summary>Room a domino keeps from an obstacle or the ground's edge on either side, beyond its half width.</summary>
    const float ROOM = 0.05f;

    /// <summary>How far the chain may be moved aside from where the finger went: more, and it would no longer be the player's way.</summary>
    public const float MAX_SHIFT = 0.5f;

    /// <summary>Distance along the way between two looks at the ground.</summary>
    const float STEP = 0.2f;

    const float SHIFT_STEP = 0.05f;

    /// <summary>Length over which a move aside fades in before what it clears and out after it.</summary>
    const float EASE = 1f;

    /// <summary>Tolerances to which a too sharp way is simplified in turn, gentlest first; the last leaves it straight between the runs.</summary>
    static readonly float[] Straightening = [0.5f, 1f, float.PositiveInfinity];

    /// <summary>Where a domino's foot is looked at, across the way: its width and the room either side.</summary>
    static readonly float[] Across = [-1f, -0.5f, 0f, 0.5f, 1f];

    static float HalfWidth => Domino.SIZE.X / 2 + ROOM;

    /// <summary>A fitted way: its anchors, from the start pad's centre to the end pad's; or null, and the place where no way could be laid.</summary>
    public readonly record struct Way(List<Vector3>? Anchors, Vector3 Failed);

    /// <summary>
    /// The way for the stroke's points <paramref name="between"/> the pads' runs (those kept of the
    /// finger's way, in order), through the pads' centres along their forwards, at <paramref name="height"/>.
    /// </summary>
    /// <param name="standsClear">Whether a point of the ground is ground a domino may stand on (no obstacle, not past the edge).</param>
    public static Way Fit(IReadOnlyList<Vector3> between, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward, float height, Func<Vector3, bool> standsClear)
    {
        Way? refused = null;
        Way? sharp = null;
        List<Vector3>? last = null;
        // A stroke point just beside a run leaves too little room to turn into it: the way is tried
        // again without the stroke's last point, then its first, then both.
        foreach ((int first, int lastTrim) in (ReadOnlySpan<(int, int)>)[(0, 0), (0, 1), (1, 0), (1, 1)])
        {
            if (first + lastTrim > 0 && between.Count <= first + lastTrim)
                break;
            List<Vector3> stroke = [.. between.Skip(first).SkipLast(lastTrim)];
            for (int attempt = 0; attempt <= Straightening.Length; attempt++)
            {
                List<Vector3> middle = attempt == 0 ? [.. stroke] : Straighten(stroke, start + startForward * LEAD, end - endForward * LEAD, Straightening[attempt - 1]);
                if (last != null && middle.SequenceEqual(last))
                    continue;
                last = [.. middle];
                List<Vector3> pinned = PinEnds(middle, start, startForward, end, endForward);
                Way way = Clear(pinned, height, standsClear);
                if (way.Anchors != null && Kink(way.Anchors, height) is (Vector3 kink, bool tooSharp))
                {
                    // A bend to and fro that the chain can still take: taken as it is if no straighter way is clear.
                    if (!tooSharp)
                        sharp ??= way;
                    way = new Way(null, kink);
                }
                if (way.Anchors != null)
                    return way;
                // Where the stroke as drawn fails is where the player should look.
                refused ??= way;
            }
        }
        return sharp ?? refused!.Value;
    }

    /// <summary>
    /// Puts the straight runs across the pads round the way between them: out of the start pad's centre
    /// along its forward, and into the end pad's centre along its forward, each <see cref="LEAD"/> long
    /// with a third anchor halfway so that the path stays straight over it.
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
    static List<Vector3> PinEnds(List<Vector3> between, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward)
    {
        Vector3 runOut = start + startForward * LEAD, runIn = end - endForward * LEAD;
        if (Vector3.Dot(runIn - runOut, startForward) < LEAD_ROOM)
        {
            // Pads too near each other for two runs: one straight way between their centres.
            return [start, Vector3.Lerp(start, end, 0.5f), end];
        }
        if (between.Count >= 2)
        {
            Hold(between, between.Count - 1, between.Count - 2);
            Hold(between, 0, 1);
        }
        between.InsertRange(0, [start, start + startForward * (LEAD / 2), runOut]);
        between.AddRange([runIn, end - endForward * (LEAD / 2), end]);
        return between;
    }

    /// <summary>Puts an anchor <see cref="REACH"/> from the end anchor <paramref name="at"/> towards its neighbour <paramref name="towards"/>, on the stretch between them, where it is more than twice that long.</summary>
    static void Hold(List<Vector3> between, int at, int towards)
    {
        Vector3 a = between[at], b = between[towards];
        float length = Vector3.Distance(a, b);
        if (length > 2 * REACH)
            between.Insert(Math.Max(at, towards), a + (b - a) * (REACH / length));
    }

    /// <summary>The points <paramref name="between"/> the runs' ends that a line simplified to <paramref name="tolerance"/> keeps.</summary>
    static List<Vector3> Straighten(IReadOnlyList<Vector3> between, Vector3 runOut, Vector3 runIn, float tolerance)
    {
        Vector3[] line = [runOut, .. between, runIn];
        int kept = Polyline.Simplify(line, tolerance);
        return [.. line[1..(kept - 1)]];
    }

    /// <summary>
    /// The way through <paramref name="anchors"/> (the runs' three anchors at each end, the stroke's
    /// between) with the dominoes moved aside where they would stand against something or over the
    /// edge; null and the place where there is no room, or where the runs across the pads, which
    /// cannot move, are not clear.
    /// </summary>
    static Way Clear(List<Vector3> anchors, float height, Func<Vector3, bool> standsClear)
    {
        var path = new BezierPath(anchors, height);
        float length = path.Length;
        int count = Math.Max(1, (int)MathF.Ceiling(length / STEP));
        var along = new float[count + 1];
        var need = new float[count + 1];
        bool moved = false;
        for (int i = 0; i <= count; i++)
        {
            float d = along[i] = length * i / count;
            Vector3 p = path.GetPointAtDistance(d), side = Side(path.GetDirectionAtDistance(d));
            if (Stands(p, side, 0, standsClear))
                continue;
            if (anchors.Count < 6 || d <= LEAD || d >= length - LEAD || Aside(p, side, standsClear) is not float shift)
                return new Way(null, p);
            need[i] = shift;
            moved = true;
        }
        if (!moved)
            return new Way(anchors, default);

        // Each move fades out over a unit either way, so that the chain bends gently round what it clears.
        var fitted = new List<Vector3>(anchors.Take(3));
        for (int i = 0; i <= count; i++)
        {
            if (along[i] <= LEAD + STEP / 2 || along[i] >= length - LEAD - STEP / 2 || i % 2 != 0)
                continue;
            float shift = 0;
            for (int j = 0; j <= count; j++)
            {
                float s = need[j] * MathF.Max(0, 1 - MathF.Abs(along[i] - along[j]) / EASE);
                if (MathF.Abs(s) > MathF.Abs(shift))
                    shift = s;
            }
            fitted.Add(path.GetPointAtDistance(along[i]) + Side(path.GetDirectionAtDistance(along[i])) * shift);
        }
        fitted.AddRange(anchors.TakeLast(3));

        var aside = new BezierPath(fitted, height);
        for (float d = 0; d <= aside.Length; d += STEP)
        {
            Vector3 p = aside.GetPointAtDistance(d);
            if (!Stands(p, Side(aside.GetDirectionAtDistance(d)), 0, standsClear))
                return new Way(null, p);
        }
        return new Way(fitted, default);
    }

    /// <summary>The nearest move aside, up to <see cref="MAX_SHIFT"/>, at which a domino at <paramref name="p"/> stands clear; towards the clear side first.</summary>
    static float? Aside(Vector3 p, Vector3 side, Func<Vector3, bool> standsClear)
    {
        float blocked = 0;
        foreach (float across in Across)
            if (!standsClear(p + side * (across * HalfWidth)))
                blocked += across;
        float first = blocked > 0 ? -1 : 1;
        for (float shift = SHIFT_STEP; shift <= MAX_SHIFT + 1e-4f; shift += SHIFT_STEP)
        {
            if (Stands(p, side, first * shift, standsClear))
                return first * shift;
            if (Stands(p, side, -first * shift, standsClear))
                return -first * shift;
        }
        return null;
    }

    static bool Stands(Vector3 p, Vector3 side, float shift, Func<Vector3, bool> standsClear)
    {
        foreach (float across in Across)
            if (!standsClear(p + side * (shift + across * HalfWidth)))
                return false;
        return true;
    }

    /// <summary>The horizontal direction to the right of <paramref name="forward"/>.</summary>
    static Vector3 Side(Vector3 forward) => new(forward.Z, 0, -forward.X);

    /// <summary>
    /// Where the way through <paramref name="anchors"/> bends so that it should be drawn straighter,
    /// and whether it must be: it turns more than <see cref="MAX_TURN"/> over a spacing, or more than
    /// <see cref="EASED_TURN"/> within <see cref="REVERSAL"/> of a turn the other way. Null for a way
    /// the chain follows as it is.
    /// </summary>
    static (Vector3 At, bool TooSharp)? Kink(IReadOnlyList<Vector3> anchors, float height)
    {
        const float look = 0.05f;
        var path = new BezierPath(anchors, height);
        int count = (int)MathF.Floor((path.Length - Domino.SPACING) / look) + 1;
        if (count <= 0)
            return null;
        // The signed change of heading over a spacing from each point, positive to the right.
        var turns = new float[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 a = path.GetDirectionAtDistance(i * look), b = path.GetDirectionAtDistance(i * look + Domino.SPACING);
            turns[i] = MathF.Atan2(a.Z * b.X - a.X * b.Z, Vector3.Dot(a, b)) * 180f / MathF.PI;
        }
        int worst = -1;
        bool tooSharp = false;
        int reach = (int)(REVERSAL / look);
        for (int i = 0; i < count; i++)
        {
            float turn = MathF.Abs(turns[i]);
            if (turn <= EASED_TURN || (worst >= 0 && turn <= MathF.Abs(turns[worst])))
                continue;
            bool reverses = false;
            for (int j = Math.Max(0, i - reach); j < Math.Min(count, i + reach) && !reverses; j++)
                reverses = turns[j] * MathF.Sign(turns[i]) < -EASED_TURN / 2;
            if (turn > MAX_TURN || reverses)
            {
                worst = i;
                tooSharp = turn > MAX_TURN;
            }
        }
        return worst < 0 ? null : (path.GetPointAtDistance(worst * look + Domino.SPACING / 2), tooSharp);
    }
}
