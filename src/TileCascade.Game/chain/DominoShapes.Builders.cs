namespace TileCascade.Chain;

public static partial class DominoShapes
{
    /// <summary>
    /// One face of a box with rounded edges as a grid of surface points: index i runs along one axis
    /// and j along the next, so that the cell (i, j) → (i + 1, j) → (i + 1, j + 1) winds round the
    /// face's outward axis, or round the opposite way when <see cref="Flip"/> is set.
    /// </summary>
    sealed record Grid(Vector3[,] Points, Vector3[,] Normals, bool Flip);

    /// <summary>
    /// The six faces of a box of half size <paramref name="half"/> whose edges and corners are rounded
    /// by an ellipsoid of <paramref name="radius"/>, each edge in <paramref name="arcSteps"/> steps per
    /// face; one step gives a plain chamfer.
    /// </summary>
    static Grid[] RoundedBox(Vector3 half, Vector3 radius, int arcSteps)
    {
        Vector3 core = half - radius;
        float[][] samples = [Samples(core.X, half.X, radius.X, arcSteps), Samples(core.Y, half.Y, radius.Y, arcSteps), Samples(core.Z, half.Z, radius.Z, arcSteps)];
        var grids = new List<Grid>();
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            foreach (float side in (float[])[1, -1])
            {
                float[] su = samples[u], sv = samples[v];
                var points = new Vector3[su.Length, sv.Length];
                var normals = new Vector3[su.Length, sv.Length];
                for (int i = 0; i < su.Length; i++)
                {
                    for (int j = 0; j < sv.Length; j++)
                    {
                        Vector3 p = default;
                        p[axis] = side * half[axis];
                        p[u] = su[i];
                        p[v] = sv[j];
                        // The nearest point of the inner box, and the way out from it scaled to a unit
                        // ellipsoid: faces that share an edge compute identical points along it.
                        Vector3 inner = Vector3.Clamp(p, -core, core);
                        Vector3 n = Vector3.Normalize((p - inner) / radius);
                        points[i, j] = inner + radius * n;
                        normals[i, j] = Vector3.Normalize(n / radius);
                    }
                }
                grids.Add(new Grid(points, normals, side < 0));
            }
        }
        return [.. grids];
    }

    /// <summary>Grid lines along one axis: the rounded edge (spaced evenly in angle), the flat part, the other edge.</summary>
    static float[] Samples(float core, float half, float radius, int arcSteps)
    {
        var upper = new List<float>();
        for (int k = 1; k < arcSteps; k++)
            upper.Add(core + radius * MathF.Tan(k * MathF.PI / 4 / arcSteps));
        upper.Add(half);
        var all = new List<float>();
        all.AddRange(upper.Select(s => -s).Reverse());
        all.Add(-core);
        all.Add(core);
        all.AddRange(upper);
        return [.. all];
    }

    /// <summary>Adds the grid with its own smooth normals, one vertex per grid point.</summary>
    static void AddSmooth(MeshBuilder b, Grid g)
    {
        int nu = g.Points.GetLength(0), nv = g.Points.GetLength(1);
        int first = b.VertexCount;
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
                b.AddVertex(g.Points[i, j], g.Normals[i, j], new((float)i / (nu - 1), (float)j / (nv - 1)), Color.White);
        for (int i = 0; i + 1 < nu; i++)
        {
            for (int j = 0; j + 1 < nv; j++)
            {
                int a = first + i * nv + j, c = a + nv + 1;
                int bu = a + nv, bv = a + 1;
                if (g.Flip)
                    b.AddIndices(a, c, bu, a, bv, c);
                else
                    b.AddIndices(a, bu, c, a, c, bv);
            }
        }
    }

    /// <summary>Adds the grid as flat white facets, two triangles a cell.</summary>
    static void AddFaceted(MeshBuilder b, Grid g)
    {
        for (int i = 0; i + 1 < g.Points.GetLength(0); i++)
        {
            for (int j = 0; j + 1 < g.Points.GetLength(1); j++)
            {
                Vector3 a = g.Points[i, j], bu = g.Points[i + 1, j], c = g.Points[i + 1, j + 1], bv = g.Points[i, j + 1];
                if (g.Flip)
                    b.AddTriangle(a, c, bu, Color.White).AddTriangle(a, bv, c, Color.White);
                else
                    b.AddTriangle(a, bu, c, Color.White).AddTriangle(a, c, bv, Color.White);
            }
        }
    }

    /// <summary>Adds a triangle turned so that its front faces along <paramref name="facing"/>.</summary>
    static void AddFacing(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 facing, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), facing) >= 0)
            b.AddTriangle(a, c1, c2, color);
        else
            b.AddTriangle(a, c2, c1, color);
    }

    /// <summary>A flat polygon that is star-shaped about <paramref name="centre"/>, as a fan of facets facing <paramref name="facing"/>.</summary>
    static void AddFan(MeshBuilder b, Vector3 centre, IReadOnlyList<Vector3> rim, Vector3 facing, Color color)
    {
        for (int k = 0; k < rim.Count; k++)
            AddFacing(b, centre, rim[k], rim[(k + 1) % rim.Count], facing, color);
    }

    /// <summary>
    /// The flat quads between two closed loops of equal length, each facing away from
    /// <paramref name="centre"/> or, with <paramref name="inwards"/>, towards it (the walls of a hole).
    /// </summary>
    static void AddBand(MeshBuilder b, IReadOnlyList<Vector3> loopA, IReadOnlyList<Vector3> loopB, Vector3 centre, Color color, bool inwards = false)
    {
        int n = loopA.Count;
        for (int k = 0; k < n; k++)
        {
            Vector3 a0 = loopA[k], a1 = loopA[(k + 1) % n], b1 = loopB[(k + 1) % n], b0 = loopB[k];
            Vector3 normal = Vector3.Normalize(Vector3.Cross(a1 - a0, b0 - a0));
            float away = Vector3.Dot(normal, (a0 + a1 + b0 + b1) / 4 - centre);
            if (away < 0 != inwards)
                normal = -normal;
            b.AddQuad(a0, a1, b1, b0, normal, new(0, 0), new(1, 0), new(1, 1), new(0, 1), color);
        }
    }

    /// <summary>The outline <paramref name="outline"/> (in x–y) lifted to height <paramref name="z"/>.</summary>
    static Vector3[] Lift(IEnumerable<Vector2> outline, float z) => [.. outline.Select(p => new Vector3(p, z))];

    /// <summary>
    /// A round pip standing <see cref="RELIEF"/> proud of the face at height <paramref name="faceZ"/>
    /// on the side <paramref name="side"/> (+1 front, −1 back); closed underneath so that it is a solid of its own.
    /// </summary>
    static void AddPip(MeshBuilder b, Vector2 centre, float radius, float faceZ, float side)
    {
        const int SEGMENTS = 12;
        Vector3 facing = new(0, 0, side);
        float baseZ = side * faceZ, topZ = side * (faceZ + RELIEF);
        Vector2[] ring = [.. Enumerable.Range(0, SEGMENTS).Select(k => centre + radius * Direction(k * MathF.Tau / SEGMENTS))];
        Vector3[] top = Lift(ring, topZ), bottom = Lift(ring, baseZ);
        AddFan(b, new Vector3(centre, topZ), top, facing, DetailColor);
        AddFan(b, new Vector3(centre, baseZ), bottom, -facing, DetailColor);
        // Smooth walls keep a twelve-sided pip looking round.
        int first = b.VertexCount;
        for (int k = 0; k < SEGMENTS; k++)
        {
            Vector3 normal = new(Direction(k * MathF.Tau / SEGMENTS), 0);
            b.AddVertex(top[k], normal, new((float)k / SEGMENTS, 1), DetailColor);
            b.AddVertex(bottom[k], normal, new((float)k / SEGMENTS, 0), DetailColor);
        }
        for (int k = 0; k < SEGMENTS; k++)
        {
            int t0 = first + 2 * k, b0 = t0 + 1, t1 = first + 2 * ((k + 1) % SEGMENTS), b1 = t1 + 1;
            // The ring runs anticlockwise seen from +z, so the winding that faces outwards flips with the side.
            if (side > 0)
                b.AddIndices(b0, b1, t1, b0, t1, t0);
            else
                b.AddIndices(b0, t1, b1, b0, t0, t1);
        }
    }

    /// <summary>A pip of the coarse stand-in: its six-sided top alone.</summary>
    static void AddPipLid(MeshBuilder b, Vector2 centre, float radius, float faceZ, float side)
    {
        const int SEGMENTS = 6;
        float topZ = side * (faceZ + RELIEF);
        Vector2[] ring = [.. Enumerable.Range(0, SEGMENTS).Select(k => centre + radius * Direction(k * MathF.Tau / SEGMENTS))];
        AddFan(b, new Vector3(centre, topZ), Lift(ring, topZ), new Vector3(0, 0, side), DetailColor);
    }

    /// <summary>A dark bar across a face, <see cref="RELIEF"/> proud of it, from x0 to x1.</summary>
    static void AddBar(MeshBuilder b, float x0, float x1, float faceZ, float side) =>
        b.AddBox(new Vector3((x0 + x1) / 2, 0, side * (faceZ + RELIEF / 2)), new Vector3(x1 - x0, DIVIDER_WIDTH, RELIEF), color: DetailColor);

    /// <summary>The six faces of a box, as polygons for <see cref="Cut"/>.</summary>
    static List<Vector3[]> BoxFaces(Vector3 min, Vector3 max)
    {
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        return
        [
            [P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1)], [P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1)],
            [P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1)], [P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1)],
            [P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0)], [P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1)],
        ];
    }

    /// <summary>
    /// Cuts a convex solid, given as its face polygons, by a plane: what lies beyond
    /// dot(<paramref name="normal"/>, p) = <paramref name="offset"/> goes, and the cut face closes the hole.
    /// </summary>
    static List<Vector3[]> Cut(List<Vector3[]> faces, Vector3 normal, float offset)
    {
        var kept = new List<Vector3[]>();
        var cut = new List<Vector3>();
        foreach (Vector3[] face in faces)
        {
            var part = new List<Vector3>();
            for (int i = 0; i < face.Length; i++)
            {
                Vector3 p = face[i], q = face[(i + 1) % face.Length];
                float dp = Vector3.Dot(normal, p) - offset, dq = Vector3.Dot(normal, q) - offset;
                if (dp <= 0)
                    part.Add(p);
                if (dp < 0 != dq < 0)
                {
                    // Both faces beside an edge cut it from the same end, so they share the point exactly.
                    (Vector3 a, Vector3 c, float da, float dc) = Before(p, q) ? (p, q, dp, dq) : (q, p, dq, dp);
                    Vector3 x = a + (c - a) * (da / (da - dc));
                    part.Add(x);
                    if (!cut.Contains(x))
                        cut.Add(x);
                }
            }
            if (part.Count >= 3)
                kept.Add([.. part]);
        }
        if (cut.Count >= 3)
        {
            Vector3 mid = Mean(cut);
            Vector3 u = Vector3.Normalize(cut[0] - mid), v = Vector3.Cross(normal, u);
            kept.Add([.. cut.OrderBy(p => MathF.Atan2(Vector3.Dot(p - mid, v), Vector3.Dot(p - mid, u)))]);
        }
        return kept;
    }

    static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    /// <summary>Adds a convex solid's faces as fans of flat white facets.</summary>
    static void AddSolid(MeshBuilder b, List<Vector3[]> faces)
    {
        foreach (Vector3[] face in faces)
        {
            Vector3 outward = OutwardNormal(faces, face);
            for (int k = 1; k + 1 < face.Length; k++)
                AddFacing(b, face[0], face[k], face[k + 1], outward, Color.White);
        }
    }

    /// <summary>The unit normal of a face of a convex solid that points out of the solid, whichever way the face's corners run.</summary>
    static Vector3 OutwardNormal(List<Vector3[]> solid, Vector3[] face)
    {
        Vector3 mid = Mean(solid.SelectMany(f => f)), centre = Mean(face);
        // Summed over every edge, so that a short edge or three corners nearly in line do not matter.
        Vector3 n = Vector3.Zero;
        for (int k = 0; k < face.Length; k++)
            n += Vector3.Cross(face[k], face[(k + 1) % face.Length]);
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, centre - mid) >= 0 ? n : -n;
    }

    static Vector3 Mean(IEnumerable<Vector3> points) => points.Aggregate((Sum: Vector3.Zero, Count: 0), (a, p) => (a.Sum + p, a.Count + 1), a => a.Sum / a.Count);

    static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    // Icons: signed distances in the mesh's own x–y units (negative inside), painted into a square.

    /// <summary>
    /// An icon of a costume's front: the silhouette <paramref name="body"/> white with a dark rim,
    /// thin dark <paramref name="lines"/> and filled dark <paramref name="details"/> on it.
    /// </summary>
    static Sprite Icon(string name, Func<Vector2, float> body, Func<Vector2, float> lines, Func<Vector2, float> details)
    {
        var texture = new Texture("costume-" + name.ToLowerInvariant(), ICON_SIZE, ICON_SIZE) { Repeat = false };
        texture.Fill((u, v) =>
        {
            // The domino's height fills ICON_SCALE of the square; texture rows run downwards, y upwards.
            var p = new Vector2((u - 0.5f) / ICON_SCALE, (0.5f - v) / ICON_SCALE);
            float d = body(p);
            Color c = Cover(d, DetailColor);
            c = Over(c, Cover(d + ICON_RIM, Color.White));
            c = Over(c, Cover(MathF.Max(lines(p), d), DetailColor));
            return Over(c, Cover(MathF.Max(details(p), d), DetailColor));
        });
        return new Sprite(name, texture);
    }

    /// <summary>The colour with its alpha scaled by how much of the pixel the shape covers.</summary>
    static Color Cover(float distance, Color color) =>
        color.WithAlpha(color.A * Math.Clamp(0.5f - distance * ICON_SCALE * ICON_SIZE, 0f, 1f));

    static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1 - above.A);
        if (a <= 0)
            return Color.Clear;
        float k = below.A * (1 - above.A);
        return new Color(
            (above.R * above.A + below.R * k) / a,
            (above.G * above.A + below.G * k) / a,
            (above.B * above.A + below.B * k) / a,
            a);
    }

    static float Box(Vector2 p, Vector2 half)
    {
        Vector2 q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius) => Box(p, half - new Vector2(radius)) - radius;

    /// <summary>A line of the icon's line width along the outline of the shape whose distance is <paramref name="d"/>.</summary>
    static float Line(float d) => MathF.Abs(d) - ICON_LINE / 2;

    static float Segment(Vector2 p, Vector2 a, Vector2 c)
    {
        Vector2 e = c - a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + e * t);
    }

    /// <summary>Exact distance to a simple polygon, negative inside.</summary>
    static float Polygon(Vector2 p, IReadOnlyList<Vector2> corners)
    {
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Count - 1; i < corners.Count; j = i++)
        {
            Vector2 a = corners[j], e = corners[i] - a, w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            nearest = MathF.Min(nearest, (w - e * t).LengthSquared());
            if ((a.Y > p.Y) != (corners[i].Y > p.Y) && p.X < a.X + (p.Y - a.Y) * e.X / e.Y)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(nearest) : MathF.Sqrt(nearest);
    }

    /// <summary>The convex hull of the points, anticlockwise.</summary>
    static Vector2[] Hull(IEnumerable<Vector2> points)
    {
        Vector2[] sorted = [.. points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y)];
        var hull = new List<Vector2>();
        foreach (IEnumerable<Vector2> pass in (IEnumerable<Vector2>[])[sorted, Enumerable.Reverse(sorted)])
        {
            int start = hull.Count;
            foreach (Vector2 p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return [.. hull];
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
