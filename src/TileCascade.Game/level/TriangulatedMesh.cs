using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate;
using NetTopologySuite.Triangulate.QuadEdge;

namespace TileCascade.Levels;

/// <summary>
/// A triangulation of points in the plane: vertices with ids 0 … count − 1 (their places in
/// <see cref="Vertices"/>) and triangles naming three of them, each counter-clockwise (x right, y up).
/// </summary>
public sealed class TriangulatedMesh
{
    public readonly record struct Vertex(int Id, double X, double Y);

    public readonly record struct Triangle(Vertex A, Vertex B, Vertex C);

    public required IReadOnlyList<Vertex> Vertices { get; init; }

    public required IReadOnlyList<Triangle> Triangles { get; init; }

    /// <summary>The conforming Delaunay triangulation of the points (no segments, no holes). The points keep their order as ids (a repeated point counts once); a vertex the library adds comes after them.</summary>
    public static TriangulatedMesh Triangulate(IReadOnlyList<Coordinate> points)
    {
        var vertices = new List<Vertex>();
        var ids = new Dictionary<Coordinate, int>(points.Count);
        foreach (Coordinate point in points)
        {
            if (ids.TryAdd(point, vertices.Count))
                vertices.Add(new Vertex(vertices.Count, point.X, point.Y));
        }
        if (vertices.Count < 3)
            return new TriangulatedMesh { Vertices = vertices, Triangles = [] };

        var builder = new ConformingDelaunayTriangulationBuilder();
        builder.SetSites(new GeometryFactory().CreateMultiPointFromCoords([.. points]));
        IList<NetTopologySuite.Triangulate.QuadEdge.Vertex[]> faces = builder.GetSubdivision().GetTriangleVertices(false);
        var triangles = new List<Triangle>(faces.Count);
        foreach (NetTopologySuite.Triangulate.QuadEdge.Vertex[] face in faces)
        {
            Vertex a = Find(face[0]), b = Find(face[1]), c = Find(face[2]);
            double turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            triangles.Add(turn >= 0 ? new Triangle(a, b, c) : new Triangle(a, c, b));
        }
        return new TriangulatedMesh { Vertices = vertices, Triangles = triangles };

        Vertex Find(NetTopologySuite.Triangulate.QuadEdge.Vertex v)
        {
            if (!ids.TryGetValue(v.Coordinate, out int id))
            {
                id = vertices.Count;
                ids.Add(v.Coordinate, id);
                vertices.Add(new Vertex(id, v.X, v.Y));
            }
            return vertices[id];
        }
    }
}
