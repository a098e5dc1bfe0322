namespace TileCascade.Tests;

/// <summary>What the shape tests ask of a mesh's triangles: corners, face normals, welded corners and connected parts.</summary>
static class Solids
{
    public static Vector3 Corner(Mesh m, int t, int k) => m.Vertices[m.Indices[t + k]];

    /// <summary>The face normal of the triangle whose first index is <paramref name="t"/>, as long as twice its area.</summary>
    public static Vector3 FaceNormal(Mesh m, int t) => Vector3.Cross(Corner(m, t, 1) - Corner(m, t, 0), Corner(m, t, 2) - Corner(m, t, 0));

    public static Vector3 Centre(Mesh m, int[] part) =>
        part.SelectMany(t => new[] { Corner(m, t, 0), Corner(m, t, 1), Corner(m, t, 2) }).Aggregate(Vector3.Zero, (s, v) => s + v) / (3 * part.Length);

    /// <summary>One id per distinct position, so that split vertices of one corner count as one.</summary>
    public static int[] Weld(Vector3[] vertices)
    {
        var ids = new Dictionary<(int, int, int), int>();
        return [.. vertices.Select(v =>
        {
            var key = ((int)MathF.Round(v.X * 1e5f), (int)MathF.Round(v.Y * 1e5f), (int)MathF.Round(v.Z * 1e5f));
            if (!ids.TryGetValue(key, out int id))
                ids[key] = id = ids.Count;
            return id;
        })];
    }

    /// <summary>The triangles (by first index) of each connected part: a domino's pips, a key's teeth are parts of their own.</summary>
    public static IEnumerable<int[]> Parts(Mesh m, int[] id)
    {
        int[] parent = [.. Enumerable.Range(0, id.Max() + 1)];
        int Root(int i) => parent[i] == i ? i : parent[i] = Root(parent[i]);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            parent[Root(id[m.Indices[t + 1]])] = Root(id[m.Indices[t]]);
            parent[Root(id[m.Indices[t + 2]])] = Root(id[m.Indices[t]]);
        }
        return Enumerable.Range(0, m.Indices.Length / 3).Select(t => 3 * t).GroupBy(t => Root(id[m.Indices[t]])).Select(g => g.ToArray());
    }

    /// <summary>
    /// How often a ray from <paramref name="origin"/> along <paramref name="direction"/> passes
    /// through the triangles of <paramref name="part"/>: leaving a closed solid it crosses its surface
    /// an even number of times, going into it an odd number.
    /// </summary>
    public static int Crossings(Mesh m, int[] part, Vector3 origin, Vector3 direction)
    {
        int count = 0;
        foreach (int t in part)
        {
            Vector3 a = Corner(m, t, 0), e1 = Corner(m, t, 1) - a, e2 = Corner(m, t, 2) - a;
            Vector3 p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f)
                continue;
            Vector3 s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            Vector3 q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) / det;
            if (u >= 0 && v >= 0 && u + v <= 1 && Vector3.Dot(e2, q) / det > 0)
                count++;
        }
        return count;
    }
}
