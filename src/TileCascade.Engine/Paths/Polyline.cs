using System.Numerics;

namespace TileCascade.Engine.Paths;

/// <summary>Operations on a list of points joined by straight segments.</summary>
public static class Polyline
{
    /// <summary>
    /// Drops the points that lie closer than <paramref name="tolerance"/> to the simplified line
    /// (Ramer–Douglas–Peucker), in place; the ends stay. Returns how many points are kept, at the front.
    /// </summary>
    public static int Simplify(Span<Vector3> points, float tolerance)
    {
        int count = points.Length;
        if (count < 3)
            return count;
        var keep = new bool[count];
        keep[0] = keep[count - 1] = true;
        // An explicit stack: a long stroke would recurse once per point in the worst case.
        var stack = new Stack<(int, int)>();
        stack.Push((0, count - 1));
        while (stack.Count > 0)
        {
            (int a, int b) = stack.Pop();
            float worst = 0;
            int index = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(points[i], points[a], points[b]);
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
        int n = 0;
        for (int i = 0; i < count; i++)
            if (keep[i])
                points[n++] = points[i];
        return n;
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
}
