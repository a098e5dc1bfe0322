using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// Triangles to draw (and to collide with): positions, normals, texture coordinates, optional vertex
/// colours and three indices per triangle. A triangle's front is the side from which
/// cross(b − a, c − a) points; the normals should agree. Meshes are shared by every renderer and
/// collider that uses them; assign new arrays (or call <see cref="MarkChanged"/>) after an edit.
/// </summary>
public sealed class Mesh(string name)
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[]? colors;
    int[] indices = [];

    public string Name { get; } = name;

    public Vector3[] Vertices { get => vertices; set { vertices = value; MarkChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value; MarkChanged(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value; MarkChanged(); } }
    public Color[]? Colors { get => colors; set { colors = value; MarkChanged(); } }
    public int[] Indices { get => indices; set { indices = value; MarkChanged(); } }

    public int Version { get; private set; }

    /// <summary>
    /// A look-alike with fewer triangles, drawn instead where the mesh is small on screen and into
    /// shadows; null draws this mesh everywhere.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>
    /// What the shadow map is drawn with instead, a shape as plain as the shadow allows; null
    /// takes <see cref="Coarse"/>, or this mesh.
    /// </summary>
    public Mesh? ShadowCaster { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void MarkChanged()
    {
        Version++;
        if (vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Sets every normal to its triangle's face normal; for meshes whose triangles do not share vertices.</summary>
    public void RecalculateFlatNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]], b = vertices[indices[i + 1]], c = vertices[indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() > 0)
                face = Vector3.Normalize(face);
            n[indices[i]] = n[indices[i + 1]] = n[indices[i + 2]] = face;
        }
        Normals = n;
    }
}
