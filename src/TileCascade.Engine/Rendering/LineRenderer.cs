using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// A strip of connected segments drawn in the scene as a flat band <see cref="Width"/> wide that faces
/// the camera, with its material's texture running along it (so a scrolling texture offset slides along the strip).
/// </summary>
public sealed class LineRenderer : Component
{
    Vector3[] positions = new Vector3[64];
    int count;

    public float Width { get; set; } = 0.3f;

    public Material? Material { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
    }

    /// <summary>The current points, for drawing.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Drops the points that lie closer than <paramref name="tolerance"/> to the simplified line (Ramer–Douglas–Peucker); the ends stay.</summary>
    public void Simplify(float tolerance)
    {
        if (count < 3)
            return;
        var keep = new bool[count];
        keep[0] = keep[count - 1] = true;
        MarkKept(0, count - 1, tolerance, keep);
        int n = 0;
        for (int i = 0; i < count; i++)
            if (keep[i])
                positions[n++] = positions[i];
        count = n;
    }

    void MarkKept(int first, int last, float tolerance, bool[] keep)
    {
        // An explicit stack: a long stroke would recurse once per point in the worst case.
        var stack = new Stack<(int, int)>();
        stack.Push((first, last));
        while (stack.Count > 0)
        {
            (int a, int b) = stack.Pop();
            float worst = 0;
            int index = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(positions[i], positions[a], positions[b]);
                if (d > worst)
                {
                    worst = d;
                    index = i;
                }
            }
            if (index < 0 || worst <= tolerance)
                continue;
            keep[index] = true;
            stack.Push((a, index));
            stack.Push((index, b));
        }
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0)
            return Vector3.Distance(p, a);
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    protected internal override void OnActivate() => Scene.Lines.Add(this);

    protected internal override void OnDeactivate() => Scene.Lines.Remove(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (LineRenderer)source;
        PositionCount = s.count;
        s.positions.AsSpan(0, s.count).CopyTo(positions);
    }
}
