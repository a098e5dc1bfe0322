using TileCascade.Autoplay;
using TileCascade.Engine.Physics;

namespace TileCascade.Tests.Autoplay;

/// <summary>
/// Strokes planned on a small ground seen through a camera in the game's play pose: an 8-wide
/// platform, a start pad, an end pad and walls. Each route is judged by the test's own geometry: the
/// line from the camera to every point must miss every wall, and every point must keep clear of the
/// walls and the platform's edges.
/// </summary>
public class RoutePlannerTests
{
    const float HALF_WIDTH = 4f;
    const float BERTH = 0.6f;

    static readonly Vector3 CameraAt = new(0, 12, -10);

    sealed record Ground(Scene Scene, SceneObject Start, SceneObject End, (Vector3 Min, Vector3 Max)[] Walls) : IDisposable
    {
        public RoutePlanner.Route? Plan()
        {
            var view = new GroundView(Scene);
            GroundView.Cover cover = view.TakeCover();
            return RoutePlanner.Plan(p => view.Look(p, Start, End, cover), Start.Position, Vector3.UnitZ, End.Position, Vector3.UnitZ, [BERTH]);
        }

        /// <summary>Whether the line of sight from the camera to <paramref name="p"/> passes through a wall.</summary>
        public bool Hidden(Vector3 p) => Walls.Any(w => SegmentHitsBox(CameraAt, p, w.Min, w.Max));

        public void Dispose() => Scene.Dispose();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The scene goes to the returned Ground, which disposes it.")]
    static Ground Build(Vector3 start, Vector3 end, params (Vector3 Centre, Vector3 Size)[] walls)
    {
        var scene = new Scene { RethrowErrors = true };
        SceneObject camera = scene.CreateObject("Camera");
        camera.Position = CameraAt;
        camera.EulerAngles = new Vector3(45, 0, 0);
        camera.AddComponent<Camera>();
        Box(scene, "Ground", GameScene.GROUND_LAYER, new Vector3(0, -0.5f, 10), new Vector3(2 * HALF_WIDTH, 1, 40));
        SceneObject startPad = Box(scene, "StartPad", GameScene.START_PAD_LAYER, start + new Vector3(0, 0.01f, 0), new Vector3(2, 0.02f, 2));
        SceneObject endPad = Box(scene, "EndPad", GameScene.END_PAD_LAYER, end + new Vector3(0, 0.01f, 0), new Vector3(2, 0.02f, 2));
        foreach ((Vector3 centre, Vector3 size) in walls)
            Box(scene, "Wall", GameScene.OBSTACLE_LAYER, centre, size);
        return new Ground(scene, startPad, endPad, [.. walls.Select(w => (w.Centre - w.Size / 2, w.Centre + w.Size / 2))]);
    }

    static SceneObject Box(Scene scene, string name, int layer, Vector3 centre, Vector3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.Layer = layer;
        o.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        float enter = 0, leave = 1;
        Vector3 d = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = d[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            float t1 = (min[axis] - o) / v, t2 = (max[axis] - o) / v;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
                return false;
        }
        return true;
    }

    static float DistanceToFootprint(Vector3 p, (Vector3 Min, Vector3 Max) wall)
    {
        float dx = MathF.Max(0, MathF.Max(wall.Min.X - p.X, p.X - wall.Max.X));
        float dz = MathF.Max(0, MathF.Max(wall.Min.Z - p.Z, p.Z - wall.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The end pad sits just past a wall's shadow on the camera's picture, so the shortest way round the wall's end would cut across ground the wall hides.</summary>
    [Fact]
    public void TheRouteGoesRoundTheWallAndKeepsOutOfTheGroundItHides()
    {
        using Ground ground = Build(new Vector3(0, 0, 2), new Vector3(-1, 0, 10.5f), (new Vector3(-1, 0.5f, 7), new Vector3(6, 1, 0.6f)));
        // The fixture means what it says: from the wall's open end straight to the end pad's near side, the ground is partly hidden.
        Assert.Contains(Enumerable.Range(0, 21), k => ground.Hidden(Vector3.Lerp(new Vector3(2.6f, 0, 7.9f), new Vector3(-1, 0, 9.3f), k / 20f)));

        RoutePlanner.Route? route = ground.Plan();

        Assert.NotNull(route);
        List<Vector3> points = route.Points;
        Assert.Equal(ground.Start.Position.X, points[0].X, 3);
        Assert.Equal(ground.Start.Position.Z, points[0].Z, 3);
        Assert.Equal(ground.End.Position.X, points[^1].X, 3);
        Assert.Equal(ground.End.Position.Z, points[^1].Z, 3);
        Assert.True(route.HeadOn);
        // It passes the wall by its open end, right of x = 2.
        Vector3[] alongside = [.. points.Where(p => p.Z > 6.7f && p.Z < 7.3f)];
        Assert.NotEmpty(alongside);
        Assert.All(alongside, p => Assert.True(p.X > 2, $"{p} is not beside the wall's open end"));
        foreach (Vector3 p in points)
        {
            Assert.False(ground.Hidden(p with { Y = 0 }), $"{p} is hidden behind the wall");
            Assert.True(DistanceToFootprint(p, ground.Walls[0]) >= BERTH - RoutePlanner.CELL / 2, $"{p} is too near the wall");
            Assert.InRange(p.X, -HALF_WIDTH + BERTH - RoutePlanner.CELL / 2, HALF_WIDTH - BERTH + RoutePlanner.CELL / 2);
        }
        // No stroke folds back on itself.
        for (int i = 1; i < points.Count; i++)
            Assert.True(Vector3.Distance(points[i - 1], points[i]) > 0.05f, $"points {i - 1} and {i} coincide");
    }

    public static TheoryData<string, (Vector3, Vector3)[]> Closed => new()
    {
        { "a wall across the whole platform", [(new Vector3(0, 0.5f, 7), new Vector3(8, 1, 0.6f))] },
        // A gap narrower than two berths leaves no way, though a line could squeeze through.
        { "a gap of half a unit", [(new Vector3(-1.5f, 0.5f, 7), new Vector3(5, 1, 0.6f)), (new Vector3(3.25f, 0.5f, 7), new Vector3(3.5f, 1, 0.6f))] },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void WithNoWayRoundThereIsNoRoute(string why, (Vector3, Vector3)[] walls)
    {
        using Ground ground = Build(new Vector3(0, 0, 2), new Vector3(0, 0, 12), walls);
        Assert.True(ground.Plan() == null, why);
    }
}
