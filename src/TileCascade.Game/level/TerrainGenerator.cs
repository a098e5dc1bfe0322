using NetTopologySuite.Geometries;
using TileCascade.Engine.Physics;

namespace TileCascade.Levels;

/// <summary>
/// A low-polygon landscape: points scattered over a rectangle (Poisson-disc) and along its edge, triangulated, lifted by
/// layered noise and coloured by height, handed to the object's mesh filter and mesh collider. Every
/// triangle has its own three vertices and one face normal, which gives the faceted look. While
/// <see cref="speed"/> is positive the noise slides diagonally and the whole terrain is rebuilt
/// every frame; at 0 it is built only when its settings are edited (<see cref="OnValidate"/>).
/// </summary>
public sealed class TerrainGenerator : Component
{
    const int MAX_VERTICES = 65535;
    const int SAMPLES_BEFORE_REJECTION = 30;

    // Scale
    /// <summary>
    /// Shades by height that the scheme's hill colour is multiplied with: cool, slightly darker
    /// ponds, a pale shore, then ground that lightens as it climbs, so that the hills take the
    /// scheme's own hue, stay quieter than the track, and the high, far ridges fade towards the sky.
    /// </summary>
    public Gradient heightGradient = new(
        [
            (0f, new Color(0.76f, 0.84f, 0.92f)),
            (0.3f, new Color(0.82f, 0.89f, 0.95f)),
            (0.36f, new Color(0.97f, 0.95f, 0.88f)),
            (0.42f, new Color(0.86f, 0.88f, 0.84f)),
            (0.7f, new Color(0.92f, 0.94f, 0.9f)),
            (0.9f, new Color(0.98f, 0.98f, 0.96f)),
            (1f, new Color(1f, 1f, 1f)),
        ],
        [(0f, 1f), (1f, 1f)]);
    /// <summary>How far each facet's shade strays from its height's, either way: enough to read the facets apart in flat light.</summary>
    public float facetShade = 0.04f;
    public Vector2 dimensions = new(5, 5);
    public float minDistanceBetweenVerts = 0.2f;

    // Noise
    public int octaves = 2;
    public float scale = 2;
    public long seed;
    public Vector2 offset;

    // Features
    /// <summary>Amplitude factor per layer; meant to lie within 0 … 2.</summary>
    public float persistance = 0.2f;
    /// <summary>Frequency factor per layer; meant to lie within 0 … 10.</summary>
    public float lacunarity = 2;

    // Height
    public float heightScale = 2;
    public float dampening = 1;
    /// <summary>Heights below zero are divided by this: water lies nearly flat.</summary>
    public float waterFlatteningFactor = 10;
    /// <summary>How much higher the far end of its length (+z) stands than the near end, climbing smoothly between: hills that close the view.</summary>
    public float rise;

    [NotCopied] public MeshFilter? meshFilter;
    [NotCopied] public MeshCollider? meshCollider;
    [NotCopied] public List<Coordinate>? polygon;
    [NotCopied] public TriangulatedMesh? tMesh;
    [NotCopied] public Mesh? mesh;
    [NotCopied] public float[] heights = [];
    [NotCopied] public float minNoiseHeight;
    [NotCopied] public float maxNoiseHeight;
    [NotCopied] public float seedConst;
    public float speed = 0.5f;

    /// <summary>Where the scattered points' draws come from; the game's global generator when unset.</summary>
    [NotCopied] public SeededRandom? random;

    protected override void OnCreate()
    {
        if (Object.GetComponent<MeshRenderer>() == null)
            Object.AddComponent<MeshRenderer>();
        meshFilter = Object.GetComponent<MeshFilter>() ?? Object.AddComponent<MeshFilter>();
        meshCollider = Object.GetComponent<MeshCollider>() ?? Object.AddComponent<MeshCollider>();
    }

    protected override void OnUpdate()
    {
        if (speed <= 0)
            return;
        offset += Vector2.One * Time.DeltaTime * speed;
        GenerateTerrain();
    }

    /// <summary>The settings were edited: the seed takes effect from here on, a zero height scale is nudged off zero, and the terrain is built.</summary>
    public void OnValidate()
    {
        seedConst = minDistanceBetweenVerts * 1337;
        if (heightScale == 0)
            heightScale = 0.001f;
        GenerateTerrain();
    }

    public void GenerateTerrain()
    {
        GeneratePoints();
        GenerateHeights();
        GenerateMesh();
        meshFilter = Object.GetComponent<MeshFilter>();
        meshCollider = Object.GetComponent<MeshCollider>();
        if (meshFilter != null)
            meshFilter.Mesh = mesh;
        if (meshCollider != null)
            meshCollider.SharedMesh = mesh;
    }

    /// <summary>The gradient's colour at a vertex height, by where its raw noise value lies in the last build's range.</summary>
    public Color EvaluateColor(float height)
    {
        float h = height / heightScale;
        if (height < 0)
            h *= waterFlatteningFactor;
        float t = maxNoiseHeight == minNoiseHeight ? 0 : Math.Clamp((h - minNoiseHeight) / (maxNoiseHeight - minNoiseHeight), 0, 1);
        return heightGradient.Evaluate(t);
    }

    /// <summary>
    /// One flat colour for a triangle: that of its three vertices' mean height, a little lighter or
    /// darker by a hash of where it lies (the same every build, and no draw from any generator).
    /// </summary>
    public Color EvaluateColor(TriangulatedMesh.Triangle triangle)
    {
        Color c = EvaluateColor((heights[triangle.A.Id] + heights[triangle.B.Id] + heights[triangle.C.Id]) / 3);
        float x = (float)(triangle.A.X + triangle.B.X + triangle.C.X), y = (float)(triangle.A.Y + triangle.B.Y + triangle.C.Y);
        float hash = MathF.Sin(x * 12.9898f + y * 78.233f) * 43758.547f;
        float shade = 1 + facetShade * (2 * (hash - MathF.Floor(hash)) - 1);
        return new Color(Math.Min(c.R * shade, 1), Math.Min(c.G * shade, 1), Math.Min(c.B * shade, 1), c.A);
    }

    float Rise(float along)
    {
        float t = dimensions.Y <= 0 ? 0 : Math.Clamp(along / dimensions.Y, 0, 1);
        return rise * t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The scattered points and a row of points along the rectangle's edge. Left to the scatter, the
    /// edge is the hull of whichever points fell near it: ragged, and lined with needle-thin
    /// triangles between nearly aligned points, which tilt steeply and shade dark. Scattered points
    /// that would make such needles with the edge's row (closer to it than half the spacing) are left out.
    /// </summary>
    void GeneratePoints()
    {
        polygon = [];
        float r = minDistanceBetweenVerts;
        foreach (Vector2 p in PoissonDiscSampling.GeneratePoints(r, dimensions, SAMPLES_BEFORE_REJECTION, random))
        {
            if (Math.Min(Math.Min(p.X, dimensions.X - p.X), Math.Min(p.Y, dimensions.Y - p.Y)) >= r / 2)
                polygon.Add(new Coordinate(p.X, p.Y));
        }
        if (r > 0 && dimensions.X > 0 && dimensions.Y > 0)
        {
            int across = (int)MathF.Ceiling(dimensions.X / r), along = (int)MathF.Ceiling(dimensions.Y / r);
            for (int i = 0; i < across; i++)
            {
                polygon.Add(new Coordinate(dimensions.X * i / across, 0));
                polygon.Add(new Coordinate(dimensions.X * (across - i) / across, dimensions.Y));
            }
            for (int i = 0; i < along; i++)
            {
                polygon.Add(new Coordinate(dimensions.X, dimensions.Y * i / along));
                polygon.Add(new Coordinate(0, dimensions.Y * (along - i) / along));
            }
        }
        tMesh = TriangulatedMesh.Triangulate(polygon);
    }

    void GenerateHeights()
    {
        minNoiseHeight = float.PositiveInfinity;
        maxNoiseHeight = float.NegativeInfinity;
        IReadOnlyList<TriangulatedMesh.Vertex> vertices = tMesh!.Vertices;
        heights = new float[vertices.Count];
        float shift = seedConst * seed;
        for (int k = 0; k < vertices.Count; k++)
        {
            float x = (float)vertices[k].X, y = (float)vertices[k].Y;
            float amplitude = 1, frequency = 1, n = 0;
            for (int i = 0; i < octaves; i++)
            {
                float s = PerlinNoise.Sample(offset.X + frequency * (x / scale) + shift, shift + (frequency * (y / scale) + offset.Y));
                n += amplitude * (dampening * (2 * s - 1));
                amplitude *= persistance;
                frequency *= lacunarity;
            }
            maxNoiseHeight = Math.Max(n, maxNoiseHeight);
            minNoiseHeight = Math.Min(n, minNoiseHeight);
            heights[k] = (n < 0 ? n * heightScale / waterFlatteningFactor : n * heightScale) + Rise(y);
        }
    }

    void GenerateMesh()
    {
        IReadOnlyList<TriangulatedMesh.Triangle> triangles = tMesh!.Triangles;
        int count = triangles.Count * 3;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var indices = new int[count];
        var colors = new Color[count];
        var half = new Vector3(dimensions.X * 0.5f, 0, dimensions.Y * 0.5f);
        for (int t = 0, c = 0; t < triangles.Count; t++, c += 3)
        {
            TriangulatedMesh.Triangle triangle = triangles[t];
            Vector3 a = At(triangle.A), b = At(triangle.B), pc = At(triangle.C);
            // Reversed: the triangulation turns counter-clockwise seen from +y, the mesh's front faces up.
            vertices[c] = pc;
            vertices[c + 1] = b;
            vertices[c + 2] = a;
            Vector3 normal = Vector3.Cross(b - pc, a - pc);
            Color facet = EvaluateColor(triangle);
            for (int i = c; i < c + 3; i++)
            {
                indices[i] = i;
                colors[i] = facet;
                normals[i] = normal;
                uvs[i] = new Vector2(vertices[i].X / dimensions.X, vertices[i].Z / dimensions.Y);
                vertices[i] -= half;
            }
        }
        if (count >= MAX_VERTICES)
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Too many vertices, terrain mesh will be deformed (verts: {0}/65535)", count));
        mesh = new Mesh("Terrain") { Vertices = vertices, Normals = normals, Uvs = uvs, Indices = indices, Colors = colors };
    }

    Vector3 At(TriangulatedMesh.Vertex v) => new((float)v.X, heights[v.Id], (float)v.Y);
}
