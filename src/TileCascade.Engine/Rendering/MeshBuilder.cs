using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>Builds simple meshes in code: boxes, bevelled boxes, flat quads. Faces face outwards.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];
    bool hasColors;

    public int VertexCount => vertices.Count;

    /// <summary>A box of <paramref name="size"/> centred on the origin, texture coordinates per face in world units / <paramref name="uvScale"/>.</summary>
    public static Mesh Box(string name, Vector3 size, float uvScale = 0) => new MeshBuilder().AddBox(Vector3.Zero, size, uvScale).Build(name);

    /// <summary>A flat quad in the x–z plane facing up, centred on the origin, with texture coordinates 0 … 1.</summary>
    public static Mesh Quad(string name, float width, float depth)
    {
        var b = new MeshBuilder();
        Vector3 h = new(width / 2, 0, depth / 2);
        b.AddQuad(new(-h.X, 0, -h.Z), new(-h.X, 0, h.Z), new(h.X, 0, h.Z), new(h.X, 0, -h.Z), Vector3.UnitY,
            new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        return b.Build(name);
    }

    /// <summary>Adds an axis-aligned box; with <paramref name="uvScale"/> 0 each face maps 0 … 1.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, float uvScale = 0, Color? color = null)
    {
        Vector3 h = size / 2;
        // Each face: its normal and its up axis; the texture's u runs to the right of someone facing
        // the face (the game's world is left-handed: right = cross(up, forward) with forward = −normal).
        (Vector3 n, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY),
        ];
        foreach ((Vector3 n, Vector3 v) in faces)
        {
            Vector3 u = Vector3.Cross(v, -n);
            Vector3 c = center + n * Vector3.Dot(h, Abs(n));
            Vector3 du = u * Vector3.Dot(h, Abs(u));
            Vector3 dv = v * Vector3.Dot(h, Abs(v));
            float su = uvScale > 0 ? 2 * du.Length() / uvScale : 1;
            float sv = uvScale > 0 ? 2 * dv.Length() / uvScale : 1;
            AddQuad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n, new(0, 0), new(0, sv), new(su, sv), new(su, 0), color);
        }
        return this;
    }

    /// <summary>
    /// Adds a quad a–b–c–d (in order round its edge) facing <paramref name="normal"/>; the winding is
    /// fixed so that the front faces the normal whatever order the corners come in.
    /// </summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uva, Vector2 uvb, Vector2 uvc, Vector2 uvd, Color? color = null)
    {
        int i = vertices.Count;
        AddVertex(a, normal, uva, color);
        AddVertex(b, normal, uvb, color);
        AddVertex(c, normal, uvc, color);
        AddVertex(d, normal, uvd, color);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        else
            indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        return this;
    }

    /// <summary>Adds a triangle facing the side from which cross(b − a, c − a) points, with its face normal.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        AddVertex(a, n, new(a.X, a.Z), color);
        AddVertex(b, n, new(b.X, b.Z), color);
        AddVertex(c, n, new(c.X, c.Z), color);
        indices.AddRange([i, i + 1, i + 2]);
        return this;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        if (color is Color c)
        {
            if (!hasColors)
            {
                for (int k = colors.Count; k < vertices.Count - 1; k++)
                    colors.Add(Color.White);
                hasColors = true;
            }
            colors.Add(c);
        }
        else if (hasColors)
        {
            colors.Add(Color.White);
        }
        return vertices.Count - 1;
    }

    public void AddIndices(params int[] triangleIndices) => indices.AddRange(triangleIndices);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Indices = [.. indices],
        };
        if (hasColors)
            mesh.Colors = [.. colors];
        return mesh;
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
