namespace TileCascade.Presentation;

/// <summary>The simple meshes the level's parts are made of, generated from a few numbers.</summary>
public static class Shapes
{
    /// <summary>A unit square in the x–y plane facing −z: laid flat with a rotation of 90° about x, its local y runs along the level.</summary>
    public static Mesh Panel(string name)
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ,
            new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        return b.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Vector3 n0 = Vector3.Normalize(p0), n1 = Vector3.Normalize(p1);
            int v0 = b.AddVertex(p0 + new Vector3(0, -h, 0), n0, new((float)i / segments, 0));
            int v1 = b.AddVertex(p1 + new Vector3(0, -h, 0), n1, new((float)(i + 1) / segments, 0));
            int v2 = b.AddVertex(p1 + new Vector3(0, h, 0), n1, new((float)(i + 1) / segments, 1));
            int v3 = b.AddVertex(p0 + new Vector3(0, h, 0), n0, new((float)i / segments, 1));
            // Outward: seen from outside, v0 → v3 → v2 turns the way the engine's fronts do.
            b.AddIndices(v0, v3, v2, v0, v2, v1);
            // Wound so that cross(b − a, c − a) points out of the solid: up from the top cap, down from the bottom one.
            b.AddTriangle(new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0));
            b.AddTriangle(new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0));
        }
        return Outward(b.Build(name));
    }

    /// <summary>A sphere of latitude and longitude bands.</summary>
    public static Mesh Sphere(string name, float radius, int bands = 12)
    {
        var b = new MeshBuilder();
        for (int lat = 0; lat <= bands; lat++)
        {
            float theta = MathF.PI * lat / bands;
            for (int lon = 0; lon <= bands * 2; lon++)
            {
                float phi = MathF.Tau * lon / (bands * 2);
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new((float)lon / (bands * 2), (float)lat / bands));
            }
        }
        int row = bands * 2 + 1;
        for (int lat = 0; lat < bands; lat++)
            for (int lon = 0; lon < bands * 2; lon++)
            {
                int a = lat * row + lon, c = a + row;
                // At the poles one of the two triangles has two corners on the pole and no area.
                if (lat > 0)
                    b.AddIndices(a, a + 1, c + 1);
                if (lat < bands - 1)
                    b.AddIndices(a, c + 1, c);
            }
        return Outward(b.Build(name));
    }

    /// <summary>A ramp: a wedge <paramref name="size"/> across, rising from nothing at −z to full height at +z.</summary>
    public static Mesh Wedge(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size / 2;
        Vector3 a = new(-h.X, -h.Y, -h.Z), bb = new(h.X, -h.Y, -h.Z), c = new(h.X, -h.Y, h.Z), d = new(-h.X, -h.Y, h.Z);
        Vector3 e = new(h.X, h.Y, h.Z), f = new(-h.X, h.Y, h.Z);
        Vector3 slope = Vector3.Normalize(Vector3.Cross(f - a, bb - a));
        b.AddQuad(a, f, e, bb, slope.Y < 0 ? -slope : slope, new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        b.AddQuad(a, bb, c, d, -Vector3.UnitY, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        b.AddQuad(d, c, e, f, Vector3.UnitZ, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        b.AddTriangle(a, d, f);
        b.AddTriangle(bb, e, c);
        return Outward(b.Build(name));
    }

    /// <summary>A coin standing upright, facing ±z.</summary>
    public static Mesh Coin(string name)
    {
        Mesh disc = Cylinder(name, 0.32f, 0.08f, 28);
        // Stand it up: the cylinder's axis becomes z.
        Quaternion upright = Euler.ToQuaternion(90, 0, 0);
        disc.Vertices = [.. disc.Vertices.Select(v => Vector3.Transform(v, upright))];
        disc.Normals = [.. disc.Normals.Select(n => Vector3.Transform(n, upright))];
        return disc;
    }

    /// <summary>
    /// A key standing upright, facing ±z, about as tall as a coin is wide and a half: a round ring
    /// bow on top, a shaft down from it and two teeth off its lower end, so that it reads as a key
    /// from the front and still as one edge-on while it turns.
    /// </summary>
    public static Mesh Key(string name)
    {
        var b = new MeshBuilder();
        const float t = 0.1f, outer = 0.2f, inner = 0.1f, bowY = 0.3f;
        const int SEGMENTS = 24;
        Vector2 uv = Vector2.Zero;
        static Vector3 Ring(float a, float r, float z) => new(MathF.Cos(a) * r, bowY + MathF.Sin(a) * r, z);
        for (int i = 0; i < SEGMENTS; i++)
        {
            float a0 = MathF.Tau * i / SEGMENTS, a1 = MathF.Tau * (i + 1) / SEGMENTS, mid = (a0 + a1) / 2;
            var radial = new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0);
            foreach (float z in (ReadOnlySpan<float>)[t / 2, -t / 2])
                b.AddQuad(Ring(a0, inner, z), Ring(a0, outer, z), Ring(a1, outer, z), Ring(a1, inner, z), new Vector3(0, 0, MathF.Sign(z)), uv, uv, uv, uv);
            b.AddQuad(Ring(a0, outer, t / 2), Ring(a1, outer, t / 2), Ring(a1, outer, -t / 2), Ring(a0, outer, -t / 2), radial, uv, uv, uv, uv);
            b.AddQuad(Ring(a0, inner, t / 2), Ring(a1, inner, t / 2), Ring(a1, inner, -t / 2), Ring(a0, inner, -t / 2), -radial, uv, uv, uv, uv);
        }
        // The shaft starts inside the ring's lower rim, so no seam shows where they meet.
        const float top = bowY - outer + 0.03f, bottom = -0.44f;
        b.AddBox(new Vector3(0, (top + bottom) / 2, 0), new Vector3(0.08f, top - bottom, t * 0.8f));
        b.AddBox(new Vector3(0.09f, bottom + 0.04f, 0), new Vector3(0.12f, 0.08f, t * 0.8f));
        b.AddBox(new Vector3(0.075f, bottom + 0.19f, 0), new Vector3(0.09f, 0.07f, t * 0.8f));
        return b.Build(name);
    }

    /// <summary>Flips any triangle whose winding disagrees with its vertex normals, so every front faces out.</summary>
    static Mesh Outward(Mesh mesh)
    {
        int[] idx = mesh.Indices;
        Vector3[] v = mesh.Vertices, n = mesh.Normals;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            if (Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) < 0)
                (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        mesh.Indices = idx;
        return mesh;
    }
}
