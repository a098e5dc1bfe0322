using System.Numerics;

namespace TileCascade.Engine.Paths;

/// <summary>
/// An open smooth path through a list of anchors, flattened to the horizontal plane: one cubic Bézier
/// segment between each pair of anchors, with control points placed automatically so the path runs
/// smoothly through every anchor. Queries take true distances along the path (arc length), so
/// points taken at equal steps are equally spaced.
/// </summary>
public sealed class BezierPath
{
    /// <summary>Samples per segment for the arc-length table; plenty for strokes a few units per segment.</summary>
    const int SAMPLES_PER_SEGMENT = 48;

    readonly Vector3[] points;       // anchor, control, control, anchor, …
    readonly float[] lengths;        // cumulative arc length at each sample
    readonly float[] parameters;     // segment index + local t at each sample

    /// <summary>Builds a path through <paramref name="anchors"/> at height <paramref name="height"/> (their own y is dropped).</summary>
    public BezierPath(IReadOnlyList<Vector3> anchors, float height = 0)
    {
        if (anchors.Count < 2)
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        Height = height;
        var flat = new Vector3[anchors.Count];
        for (int i = 0; i < flat.Length; i++)
            flat[i] = new Vector3(anchors[i].X, height, anchors[i].Z);
        Anchors = flat;
        points = PlaceControls(flat);

        int segments = flat.Length - 1;
        int samples = segments * SAMPLES_PER_SEGMENT + 1;
        lengths = new float[samples];
        parameters = new float[samples];
        Vector3 previous = flat[0];
        double total = 0;
        for (int i = 1; i < samples; i++)
        {
            float u = (float)i / SAMPLES_PER_SEGMENT;
            Vector3 p = Evaluate(u);
            total += Vector3.Distance(previous, p);
            lengths[i] = (float)total;
            parameters[i] = u;
            previous = p;
        }
        Length = (float)total;
    }

    public IReadOnlyList<Vector3> Anchors { get; }

    public float Height { get; }

    /// <summary>Total length in world units.</summary>
    public float Length { get; }

    /// <summary>The point at <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 GetPointAtDistance(float distance) => Evaluate(ParameterAt(distance));

    /// <summary>The direction of travel at <paramref name="distance"/>, a unit vector in the horizontal plane.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        Vector3 d = Derivative(ParameterAt(distance));
        d.Y = 0;
        if (d.LengthSquared() < 1e-12f)
        {
            // A degenerate segment (coincident anchors) has no tangent; fall back to the chord.
            d = Anchors[^1] - Anchors[0];
            d.Y = 0;
        }
        return d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    /// <summary>The rotation at <paramref name="distance"/> whose forward axis is the direction of travel and whose up is world up.</summary>
    public Quaternion GetRotationAtDistance(float distance) => Euler.LookRotation(GetDirectionAtDistance(distance), Vector3.UnitY);

    float ParameterAt(float distance)
    {
        if (distance <= 0)
            return 0;
        if (distance >= Length)
            return Anchors.Count - 1;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] < distance)
                lo = mid;
            else
                hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span <= 0 ? 0 : (distance - lengths[lo]) / span;
        return parameters[lo] + (parameters[hi] - parameters[lo]) * f;
    }

    Vector3 Evaluate(float u)
    {
        (int segment, float t) = Split(u);
        Vector3 p0 = points[segment * 3], p1 = points[segment * 3 + 1], p2 = points[segment * 3 + 2], p3 = points[segment * 3 + 3];
        float s = 1 - t;
        return s * s * s * p0 + 3 * s * s * t * p1 + 3 * s * t * t * p2 + t * t * t * p3;
    }

    Vector3 Derivative(float u)
    {
        (int segment, float t) = Split(u);
        Vector3 p0 = points[segment * 3], p1 = points[segment * 3 + 1], p2 = points[segment * 3 + 2], p3 = points[segment * 3 + 3];
        float s = 1 - t;
        return 3 * s * s * (p1 - p0) + 6 * s * t * (p2 - p1) + 3 * t * t * (p3 - p2);
    }

    (int Segment, float T) Split(float u)
    {
        int segments = Anchors.Count - 1;
        int segment = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        return (segment, Math.Clamp(u - segment, 0f, 1f));
    }

    /// <summary>
    /// Each inner anchor's two controls lie on the line through it that bisects the directions to its
    /// neighbours, each at half the distance to its neighbour; the end anchors' controls aim at the
    /// neighbouring control, so the path leaves and enters its ends without a kink.
    /// </summary>
    static Vector3[] PlaceControls(Vector3[] anchors)
    {
        int n = anchors.Length;
        var p = new Vector3[(n - 1) * 3 + 1];
        for (int i = 0; i < n; i++)
            p[i * 3] = anchors[i];
        for (int i = 0; i < n; i++)
        {
            Vector3 a = anchors[i];
            Vector3 dir = Vector3.Zero;
            float before = 0, after = 0;
            if (i > 0)
            {
                Vector3 off = anchors[i - 1] - a;
                before = off.Length();
                if (before > 0)
                    dir += off / before;
            }
            if (i < n - 1)
            {
                Vector3 off = anchors[i + 1] - a;
                after = off.Length();
                if (after > 0)
                    dir -= off / after;
            }
            if (dir.LengthSquared() > 1e-12f)
                dir = Vector3.Normalize(dir);
            if (i > 0)
                p[i * 3 - 1] = a + dir * before * 0.5f;
            if (i < n - 1)
                p[i * 3 + 1] = a - dir * after * 0.5f;
        }
        // The ends: the first control halfway to the next one, the last likewise.
        p[1] = (p[0] + p[2]) * 0.5f;
        p[^2] = (p[^1] + p[^3]) * 0.5f;
        return p;
    }
}
