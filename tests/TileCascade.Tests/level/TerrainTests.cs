/*
 * Checks the ground from the bottom up: scattering points, triangulating them, turning the
 * triangles into a coloured, faceted mesh, and placing such meshes as hills around a level. The
 * sampling and triangulation tests call those steps directly. Most of the others build a terrain
 * alone in a small scene through `Rig`, start generation by hand or by stepping frames, and then
 * read the generator's public fields. The last test spawns whole levels through the game fixture
 * instead. Fixed random seeds keep the point sets repeatable, which the comparisons between two
 * terrains rely on.
 */
using NetTopologySuite.Geometries;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Levels;

public class TerrainTests
{
    /// <summary>
    /// The three cases vary density, aspect ratio and seed. A fixed seed makes a failing case fail
    /// again with the same points.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5f, 5f, 1)]
    [InlineData(1f, 30f, 8f, 2)]
    [InlineData(0.5f, 3f, 12f, 3)]
    public void PoissonPointsKeepTheRadiusApartInsideTheRectangleAndLeaveNoLargeGap(float radius, float width, float height, int seed)
    {
        var size = new Vector2(width, height);
        List<Vector2> points = PoissonDiscSampling.GeneratePoints(radius, size, 30, new SeededRandom(seed));

        // The rectangle is half-open: a coordinate may be 0 but must stay below the width or
        // height.
        Assert.All(points, p => Assert.True(p.X >= 0 && p.X < width && p.Y >= 0 && p.Y < height, $"{p} outside"));
        // Compares all pairs with no rounding allowance, so a point must be rejected even when it
        // is only a hair too close.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.Distance(points[i], points[j]) >= radius, $"{points[i]} and {points[j]} closer than {radius}");
        // The centre only seeds the search: the first point lies a radius or two from it and the centre itself is not returned.
        float first = Vector2.Distance(points[0], size / 2);
        // The small factors allow for float rounding: with a radius of 0.2 the distance may lie
        // between 0.19998 and 0.40004.
        Assert.InRange(first, radius * 0.9999f, 2 * radius * 1.0001f);
        Assert.DoesNotContain(size / 2, points);
        // Thirty darts per point fill the rectangle: nowhere is two radii from every point.
        for (float x = 0; x < width; x += radius / 2)
            for (float y = 0; y < height; y += radius / 2)
                Assert.True(points.Min(p => Vector2.Distance(p, new Vector2(x, y))) < 2 * radius, $"gap at {x}, {y}");
    }

    /// <summary>
    /// With no candidate accepted the result is an empty list, not a list holding the centre, so
    /// callers have to cope with getting no points at all.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5f, 5f, 0)]      // no attempts: the centre is dropped at once
    [InlineData(1f, 1f, 1f, 30)]       // half-diagonal 0.71 < radius: every candidate leaves the rectangle
    public void PoissonSamplingCanReturnNothing(float radius, float width, float height, int attempts) =>
        Assert.Empty(PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, height), attempts, new SeededRandom(1)));

    /// <summary>
    /// Positive area for each triangle, a total equal to the hull's and the exact triangle count
    /// are checked together: a gap would lower the total, an overlap would raise it.
    /// </summary>
    [Fact]
    public void TheTriangulationCoversTheHullWithCounterClockwiseTrianglesOverThePointsInOrder()
    {
        // Sampled points are at least 1 apart, so the copy added below is the one duplicate in the
        // input.
        List<Vector2> sampled = PoissonDiscSampling.GeneratePoints(1f, new Vector2(12, 9), 30, new SeededRandom(4));
        var points = sampled.Select(p => new Coordinate(p.X, p.Y)).ToList();
        // A repeated point is one vertex.
        points.Add(points[3].Copy());
        TriangulatedMesh mesh = TriangulatedMesh.Triangulate(points);

        // The count is that of the sampled points, one less than was passed in.
        Assert.Equal(sampled.Count, mesh.Vertices.Count);
        // A vertex's Id is its point's position in the input. The duplicate was appended last, so
        // dropping it shifts no other Id.
        for (int i = 0; i < sampled.Count; i++)
            Assert.Equal((i, (double)sampled[i].X, (double)sampled[i].Y), (mesh.Vertices[i].Id, mesh.Vertices[i].X, mesh.Vertices[i].Y));
        double area = 0;
        foreach (TriangulatedMesh.Triangle t in mesh.Triangles)
        {
            // Corners must match the entries of the vertex list under their own Ids, because
            // heights are later looked up by Id.
            Assert.All([t.A, t.B, t.C], v => Assert.Equal(mesh.Vertices[v.Id], v));
            // The cross product of two edges is twice the signed area, positive when
            // counter-clockwise: (0,0), (1,0), (0,1) gives 1, an area of 0.5.
            double turn = (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
            Assert.True(turn > 0, "clockwise or flat triangle");
            area += turn / 2;
        }
        Geometry hull = new GeometryFactory().CreateMultiPointFromCoords([.. points]).ConvexHull();
        // The hull's ring repeats its first point at the end, hence the NumPoints − 1 below. A
        // square's four corners give 2·4 − 2 − 4 = 2 triangles.
        Assert.Equal(hull.Area, area, 6);
        // Euler's formula for a triangulated point set: 2n − 2 − (points on the hull).
        Assert.Equal(2 * sampled.Count - 2 - (hull.NumPoints - 1), mesh.Triangles.Count);
    }

    /// <summary>
    /// Two points enclose no area, yet they are kept as vertices and the call does not throw.
    /// </summary>
    [Fact]
    public void TooFewPointsMakeNoTriangles()
    {
        TriangulatedMesh mesh = TriangulatedMesh.Triangulate([new Coordinate(0, 0), new Coordinate(1, 0)]);
        Assert.Equal(2, mesh.Vertices.Count);
        Assert.Empty(mesh.Triangles);
    }

    /// <summary>
    /// A scene holding one terrain with small, fixed settings. Constructing it builds no mesh: a
    /// test must call OnValidate or GenerateTerrain, or step the scene with a positive speed.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new() { RethrowErrors = true };
        public readonly TerrainGenerator Terrain;

        public Rig(Action<TerrainGenerator>? set = null)
        {
            SceneObject o = Scene.CreateObject("Terrain");
            Terrain = o.AddComponent<TerrainGenerator>();
            // Speed 0 keeps frames from sliding the noise and rebuilding the mesh, so a test
            // decides when the ground is built.
            Terrain.speed = 0;
            Terrain.dimensions = new Vector2(8, 6);
            Terrain.minDistanceBetweenVerts = 0.5f;
            // Two rigs with the same dimensions and spacing get the same points from this seed, so
            // their vertices can be compared index by index.
            Terrain.random = new SeededRandom(9);
            // Runs after the defaults so that a test can replace any of them before the first
            // build.
            set?.Invoke(Terrain);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TheMeshIsFacetedCentredAndColouredByHeight()
    {
        using var rig = new Rig();
        TerrainGenerator t = rig.Terrain;
        t.OnValidate();
        Mesh mesh = t.mesh!;

        Assert.Same(mesh, rig.Scene.Roots[0].GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(mesh, rig.Scene.Roots[0].GetComponent<MeshCollider>()!.SharedMesh);
        Assert.NotNull(rig.Scene.Roots[0].GetComponent<MeshRenderer>());
        // Facets share no vertices: each triangle brings three of its own, which lets neighbours
        // differ in normal and colour along a common edge.
        Assert.Equal(3 * t.tMesh!.Triangles.Count, mesh.Vertices.Length);
        // Indices simply count up, so vertices i to i + 2 form triangle i / 3; the loop below
        // depends on that.
        Assert.Equal(Enumerable.Range(0, mesh.Vertices.Length), mesh.Indices);
        for (int i = 0; i < mesh.Vertices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[i], b = mesh.Vertices[i + 1], c = mesh.Vertices[i + 2];
            // The cross product is left unnormalised, with a length of twice the facet's area, and
            // the stored normals must match it at that length.
            Vector3 face = Vector3.Cross(b - a, c - a);
            // One unscaled face normal on all three corners, and the front faces the sky.
            Assert.All(mesh.Normals[i..(i + 3)], n => Assert.True(Vector3.Distance(face, n) < 1e-4f, $"normal {n}, face {face}"));
            Assert.True(face.Y > 0);
            for (int k = i; k < i + 3; k++)
            {
                Vector3 v = mesh.Vertices[k];
                Assert.InRange(v.X, -4f, 4f);
                Assert.InRange(v.Z, -3f, 3f);
                // The texture coordinates are those of the rectangle before it was centred.
                Assert.Equal((v.X + 4) / 8, mesh.Uvs[k].X, 4);
                Assert.Equal((v.Z + 3) / 6, mesh.Uvs[k].Y, 4);
            }
            // One flat colour a facet: its mean height's, shaded by at most the facet shade either way.
            TriangulatedMesh.Triangle triangle = t.tMesh.Triangles[i / 3];
            // The triangle overload includes the facet's shade, while the height overload used
            // below does not, so their ratio isolates the shade.
            Color facet = t.EvaluateColor(triangle);
            Assert.All(mesh.Colors![i..(i + 3)], c => Assert.Equal(facet, c));
            Color height = t.EvaluateColor((a.Y + b.Y + c.Y) / 3);
            Assert.InRange(facet.G / height.G, 1 - t.facetShade - 1e-4f, 1 + t.facetShade + 1e-4f);
            // Red and green must be scaled by the same factor: the shade changes brightness, not
            // hue.
            Assert.InRange(facet.R / height.R - facet.G / height.G, -1e-4f, 1e-4f);
        }
        // The shades differ from facet to facet, and stay the same for the same ground.
        Assert.True(mesh.Colors!.Distinct().Count() > t.tMesh.Triangles.Count / 2, "too few different facet shades");
        // Below zero the heights are a tenth as deep as the raw noise: water lies flat.
        Assert.InRange(t.heights.Min(), t.minNoiseHeight * t.heightScale / t.waterFlatteningFactor - 1e-5f, 0);
        // The highest point is above zero, so it is scaled but not flattened.
        Assert.Equal(t.maxNoiseHeight * t.heightScale, t.heights.Max(), 4);
    }

    [Theory]
    [InlineData(0.2f, 1f, 2f, 2f, 0f, 0f)] // the settings as they come
    [InlineData(0.5f, 0.3f, 3f, 1.5f, 0.7f, -1.2f)]
    [InlineData(1.5f, 2f, 2f, 4f, 3f, 5f)]
    public void EachHeightIsTwoOctavesOfNoiseTheFirstAtFullAmplitudeBothDampened(float persistance, float dampening, float lacunarity, float scale, float offsetX, float offsetY)
    {
        // The noise settings are replaced before generation; the number of octaves stays at its
        // default, which the two-octave formula below expects.
        using var rig = new Rig(t => (t.persistance, t.dampening, t.lacunarity, t.scale, t.offset) = (persistance, dampening, lacunarity, scale, new Vector2(offsetX, offsetY)));
        TerrainGenerator t = rig.Terrain;
        // Called directly, not through OnValidate, so the seed has no effect and the expected
        // noise needs no term for it.
        t.GenerateTerrain();
        double lowest = double.MaxValue, highest = double.MinValue;
        foreach (TriangulatedMesh.Vertex v in t.tMesh!.Vertices)
        {
            float x = (float)v.X, y = (float)v.Y;
            // Maps a noise sample from 0..1 to −1..1, so that ground can fall below zero as well
            // as rise above it.
            double first = 2.0 * PerlinNoise.Sample(offsetX + x / scale, y / scale + offsetY) - 1;
            // Lacunarity multiplies the position but not the offset, so sliding the offset moves
            // both octaves by the same amount.
            double second = 2.0 * PerlinNoise.Sample(offsetX + lacunarity * x / scale, lacunarity * y / scale + offsetY) - 1;
            // In the second case the amplitudes are 0.3 for the first octave and 0.5 · 0.3 = 0.15
            // for the second.
            double n = dampening * first + persistance * dampening * second;
            (lowest, highest) = (Math.Min(lowest, n), Math.Max(highest, n));
            // Water lies a tenth as deep.
            double height = n < 0 ? n * t.heightScale / t.waterFlatteningFactor : n * t.heightScale;
            Assert.Equal(height, t.heights[v.Id], 4);
        }
        // The recorded extremes are raw noise, before height scale and flattening; EvaluateColor
        // normalises against them in that form.
        Assert.Equal(lowest, t.minNoiseHeight, 4);
        Assert.Equal(highest, t.maxNoiseHeight, 4);
    }

    [Theory]
    [InlineData(8f, 6f, 0.5f, 9)]
    [InlineData(28f, 100f, 2.2f, 3)]
    public void TheGroundReachesEveryEdgeOfItsRectangleInTrianglesWithoutSlivers(float width, float depth, float radius, int seed)
    {
        using var rig = new Rig(t =>
        {
            t.dimensions = new Vector2(width, depth);
            t.minDistanceBetweenVerts = radius;
            t.random = new SeededRandom(seed);
        });
        TerrainGenerator t = rig.Terrain;
        t.OnValidate();
        Vector3[] v = t.mesh!.Vertices;
        double area = 0;
        // Starts at 180 because no triangle angle can exceed it, so the first facet replaces it.
        double sharpest = 180;
        for (int i = 0; i < v.Length; i += 3)
        {
            Vector2 a = new(v[i].X, v[i].Z), b = new(v[i + 1].X, v[i + 1].Z), c = new(v[i + 2].X, v[i + 2].Z);
            // Facets that face up in 3D wind clockwise when x and z are read as a plane, so the
            // signed area is negative and needs Abs.
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
            sharpest = Math.Min(sharpest, Math.Min(Angle(a, b, c), Math.Min(Angle(b, c, a), Angle(c, a, b))));
        }
        // Seen from above the facets tile the whole rectangle, so its edge is straight: a ragged edge
        // leaves the floor showing in notches beside the track.
        Assert.Equal(width * depth, area, width * depth * 1e-4);
        // A needle-thin facet tilts steeply between two close heights and shades dark: a dotted line of
        // them ran along the banks' edges.
        Assert.True(sharpest > 15, $"a facet with an angle of {sharpest:0.0}°");

        // The angle at the first argument, in degrees. Rounding can push the dot product of two
        // unit vectors just past 1, where Acos would return NaN, hence the clamp.
        static double Angle(Vector2 at, Vector2 p, Vector2 q) =>
            Math.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(p - at), Vector2.Normalize(q - at)), -1, 1)) * 180 / Math.PI;
    }

    [Fact]
    public void EvaluateColorUndoesTheFlatteningBeforeNormalising()
    {
        using var rig = new Rig();
        TerrainGenerator t = rig.Terrain;
        // Sets the inputs by hand without building a mesh, so the colour lookup is tested on round
        // numbers.
        t.heightScale = 2;
        t.waterFlatteningFactor = 10;
        t.minNoiseHeight = -1;
        t.maxNoiseHeight = 1;
        // −0.1 is the raw −0.5, a quarter of the way up the range.
        Assert.Equal(t.heightGradient.Evaluate(0.25f), t.EvaluateColor(-0.1f));
        // Above zero there is no flattening to undo: 1 / 2 = 0.5, which lies 0.75 of the way from
        // −1 to 1.
        Assert.Equal(t.heightGradient.Evaluate(0.75f), t.EvaluateColor(1f));
        // 5 / 2 = 2.5 lies beyond the highest noise and is held at the gradient's end.
        Assert.Equal(t.heightGradient.Evaluate(1f), t.EvaluateColor(5f));
        // With lowest and highest equal the range is empty; the lookup must fall back to the
        // gradient's start instead of dividing by zero.
        t.maxNoiseHeight = -1;
        Assert.Equal(t.heightGradient.Evaluate(0f), t.EvaluateColor(0.3f));
    }

    [Fact]
    public void NoOctavesMakeAFlatTerrainInTheGradientsFirstColour()
    {
        // Facet shade is switched off too, or the facets would differ from the gradient's colour
        // even on flat ground.
        using var rig = new Rig(t => { t.octaves = 0; t.facetShade = 0; });
        rig.Terrain.OnValidate();
        Color first = rig.Terrain.heightGradient.Evaluate(0);
        Assert.All(rig.Terrain.heights, h => Assert.Equal(0, h));
        // With no noise summed, the extremes must still come out as 0, not as leftover starting
        // values of a minimum and maximum search.
        Assert.Equal((0f, 0f), (rig.Terrain.minNoiseHeight, rig.Terrain.maxNoiseHeight));
        Assert.All(rig.Terrain.mesh!.Colors!, c => Assert.Equal(first, c));
        var triangle = rig.Terrain.tMesh!.Triangles[0];
        Assert.Equal(first, rig.Terrain.EvaluateColor(triangle));
    }

    [Fact]
    public void ARiseLiftsTheFarEndSmoothlyAndLeavesTheNearEndAsItWas()
    {
        // The same points and noise, with and without the rise.
        using var flat = new Rig();
        flat.Terrain.OnValidate();
        using var rising = new Rig(t => t.rise = 4);
        rising.Terrain.OnValidate();
        Vector3[] before = flat.Terrain.mesh!.Vertices, after = rising.Terrain.mesh!.Vertices;
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < after.Length; i++)
        {
            // The rig's rectangle is 6 deep, centred: z runs from -3 (near) to 3 (far).
            float t = (after[i].Z + 3) / 6;
            // The lift follows a smoothstep curve: 0 at the near edge, 4 · 0.25 · 2 = 2 halfway
            // and the full 4 at the far edge, level at both ends.
            Assert.Equal(4 * t * t * (3 - 2 * t), after[i].Y - before[i].Y, 3);
        }
        // Climbing ground takes the lighter shades of height, and the far half is lighter than it was.
        float Far(Rig r) => Enumerable.Range(0, after.Length).Where(i => after[i].Z > 1.5f).Average(i => r.Terrain.mesh!.Colors![i].G);
        // Green stands in for lightness, averaged over the vertices beyond z = 1.5. The rise
        // leaves x and z alone, so the same indices serve both rigs.
        Assert.True(Far(rising) > Far(flat) + 0.02f, $"far half {Far(rising)} against {Far(flat)}");
    }

    [Fact]
    public void TheSeedCountsOnlyOnceAnEditHasSetItsMultiplier()
    {
        // Builds a fresh rig per call with the same point seed, so differences in the returned
        // heights come from the noise seed alone.
        float[] Heights(long seed, bool edited)
        {
            using var rig = new Rig(t => t.seed = seed);
            if (edited)
                rig.Terrain.OnValidate();
            else
                rig.Terrain.GenerateTerrain();
            return rig.Terrain.heights;
        }

        Assert.Equal(Heights(1, edited: false), Heights(7, edited: false));
        Assert.NotEqual(Heights(1, edited: true), Heights(7, edited: true));

        // A height scale of 0 is raised to 0.001, because finding a colour means dividing the
        // scale back out of a height.
        using var zero = new Rig(t => t.heightScale = 0);
        zero.Terrain.OnValidate();
        Assert.Equal(0.001f, zero.Terrain.heightScale);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 3)]
    public void APositiveSpeedSlidesTheNoiseAndRebuildsEveryFrame(float speed, int builds)
    {
        using var rig = new Rig(t => t.speed = speed);
        // Collects the distinct meshes seen: a rebuild must create a new Mesh, since refilling the
        // old one would leave the count at 1.
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < 3; i++)
        {
            rig.Scene.Step(0.1f);
            if (rig.Terrain.mesh != null)
                meshes.Add(rig.Terrain.mesh);
        }
        Assert.Equal(builds, meshes.Count);
        // Each frame adds time step times speed to both axes: 3 · 0.1 · 0.5 = 0.15.
        Assert.Equal(builds == 0 ? 0 : 3 * 0.1f * speed, rig.Terrain.offset.X, 4);
        Assert.Equal(rig.Terrain.offset.X, rig.Terrain.offset.Y);
    }

    [Fact]
    public void AMeshOfTooManyVerticesIsBuiltWithAWarning()
    {
        var sink = new MemoryLogSink();
        // The sink has to be listening before the build, which is when the warning is logged.
        using (Log.Listen(sink))
        {
            using var rig = new Rig(t => (t.dimensions, t.minDistanceBetweenVerts) = (new Vector2(100, 100), 0.7f));
            rig.Terrain.OnValidate();
            int count = rig.Terrain.mesh!.Vertices.Length;
            // At three vertices a facet, the limit is reached at 21,845 facets. The mesh is still
            // built in full, and the message reports its real count.
            Assert.True(count >= 65535);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message == $"Too many vertices, terrain mesh will be deformed (verts: {count}/65535)");
        }
    }

    [Fact]
    public void EveryLevelHasHillsOnBothSidesThatKeepClearOfTheTrackAndTakeTheSchemesHillColour()
    {
        using var f = new GameFixture();
        f.Step(); // the launch builds the profile's level on its first frame
        LevelSpawner spawner = LevelSpawner.instance!;
        spawner.SpawnLevel(3);
        f.Step();
        // The holder also contains tiles and other objects without a terrain; OfType drops the
        // nulls they yield.
        TerrainGenerator[] all = [.. spawner.levelHolder!.Children.Select(c => c.GetComponent<TerrainGenerator>()).OfType<TerrainGenerator>()];
        Assert.Equal(3, all.Length);
        TerrainGenerator[] banks = [.. all.Where(b => b.rise == 0)];
        Assert.Equal(2, banks.Length);
        // The third closes the view past the end piece, across the track's line, and climbs away.
        TerrainGenerator closing = all.Single(b => b.rise > 0);
        float end = spawner.levelHolder.Children.Single(c => c.Name.StartsWith("End", StringComparison.Ordinal)).Position.Z;
        // Adding the object's position turns local vertices into world ones. The hills start 6
        // past the end piece, with 0.1 of tolerance.
        Assert.All(closing.mesh!.Vertices, p => Assert.True(closing.Object.Position.Z + p.Z >= end + 5.9f, $"a hill at z = {closing.Object.Position.Z + p.Z} before the end at {end}"));
        Assert.InRange(closing.Object.Position.X, -0.01f, 0.01f);
        Assert.True(closing.dimensions.X > 2 * 5, "the closing hills leave the track's line open");
        Assert.False(closing.meshCollider!.Enabled);
        SkinManager skins = SkinManager.instance!;
        Assert.Equal(skins.skins[SaveManager.Instance.SkinSelected].Hills, skins.hills.Color);
        // Hills share one material instance, so changing its colour recolours them together.
        Assert.Same(skins.hills, closing.Object.GetComponent<MeshRenderer>()!.Material);
        // Kept for comparison, since spawning again replaces the level these heights came from.
        float[] firstHeights = banks[0].heights;
        foreach (TerrainGenerator bank in banks)
        {
            Assert.Equal(GameScene.TERRAIN_LAYER, bank.Object.Layer);
            Assert.False(bank.meshCollider!.Enabled);
            Assert.NotEmpty(bank.mesh!.Vertices);
            // Distance from the track's centre line to the bank's nearest vertex; at least 5 must
            // stay free on either side.
            float inner = bank.mesh.Vertices.Min(v => MathF.Abs(bank.Object.Position.X + v.X));
            Assert.True(inner >= 5, $"a hill reaches x = {inner}");
            Assert.Same(skins.hills, bank.Object.GetComponent<MeshRenderer>()!.Material);
        }
        // Positions on opposite sides of x = 0 have a negative product.
        Assert.True(banks[0].Object.Position.X * banks[1].Object.Position.X < 0, "both banks on one side");
        Assert.NotEqual(banks[0].heights, banks[1].heights);

        // The same level gets the same hills again.
        spawner.SpawnLevel(3);
        f.Step();
        // Takes the first terrain among the children, which must be the same bank as banks[0];
        // this relies on a bank being added before the closing hills.
        TerrainGenerator again = spawner.levelHolder!.Children.Select(c => c.GetComponent<TerrainGenerator>()).OfType<TerrainGenerator>().First();
        Assert.Equal(firstHeights, again.heights);

        // Another level, other hills.
        spawner.SpawnLevel(123);
        f.Step();
        TerrainGenerator last = spawner.levelHolder!.Children.Select(c => c.GetComponent<TerrainGenerator>()).OfType<TerrainGenerator>().First();
        Assert.NotEqual(firstHeights, last.heights);
    }
}
