/*
 * Tests how a placer turns a path into dominoes: how many, where, facing which way and how soon
 * they appear. Placer builds an inactive object with a path, and activating it starts the
 * placement, which then reveals the dominoes over the following frames. Shown reads the result
 * from the shared domino pool, so a test that places twice empties the pool in between. A
 * placement uses up its path, so a new one must be set before Generate can place again.
 */
using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Flow;

namespace TileCascade.Tests.Chain;

public class PathPlacerTests
{
    /// <summary>A placer with its own path object, beyond the sandbox's dominoes.</summary>
    static PathPlacer Placer(GameFixture f, float spacing, params Vector3[] anchors)
    {
        SceneObject o = f.Scene.CreateObject("TestPlacer");
        // Must come before the components are added, so that nothing is placed until the test has
        // set the path and spacing and activates it.
        o.SetActive(false);
        PathCreator creator = o.AddComponent<PathCreator>();
        creator.Path = new BezierPath(anchors);
        PathPlacer placer = o.AddComponent<PathPlacer>();
        placer.pathCreator = creator;
        placer.spacing = spacing;
        return placer;
    }

    /// <summary>
    /// The z limit keeps out the sandbox's own dominoes, which come from the same pool.
    /// </summary>
    static List<SceneObject> Shown(GameFixture f, float minZ = 55) =>
        [.. Pools.instance!.pools[(int)Pools.PoolType.DominoTemplate].Where(d => d.ActiveSelf && d.Position.Z >= minZ)];

    [Fact]
    public void OneDominoEverySpacingRevealedAtTenUnitsPerSecond()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        PathPlacer placer = Placer(f, 0.5f, new(0, 0, 60), new(0, 0, 70));
        placer.Object.SetActive(true); // places on activation
        Assert.Empty(Shown(f));
        f.Step();
        Assert.Single(Shown(f)); // d = 0 shows on the next frame
        f.StepSeconds(0.5f);
        // At ten units a second, 5 units are reached: 5 / 0.5 gives 10 dominoes, plus the one at
        // the start, with one to spare either way for frame timing.
        Assert.InRange(Shown(f).Count, 10, 12); // d = 5 after half a second
        f.StepSeconds(1);
        List<SceneObject> all = Shown(f);
        Assert.Equal(20, all.Count); // ceil(10 / 0.5)
        Assert.Equal(60f, all.Min(d => d.Position.Z), 3);
        // The last of 20 stands at 60 + 19 * 0.5; the end of the path itself gets none.
        Assert.Equal(69.5f, all.Max(d => d.Position.Z), 2);
        // A placement started by activation does not add to the goal, unlike the drawn one tested
        // below.
        Assert.Equal(0, f.Profile.goalSpawn.current);

        // With no path left this adds nothing, so the count stays at 20 and is not doubled.
        placer.Generate(); // the path was discarded
        f.StepSeconds(1);
        Assert.Equal(20, Shown(f).Count);
    }

    [Theory]
    [InlineData(10f)]   // up
    [InlineData(-10f)]  // down
    public void OnASlopeDominoesStandSquareToTheGroundAndTheChainRunsThrough(float climb)
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        // A ramp on the ground layer over z 60 to 72, climbing along +z from the level ground (or, for a
        // negative climb, coming down to it), so that it lies above the sandbox's ground all the way.
        SceneObject ramp = f.Scene.CreateObject("Ramp");
        ramp.Layer = GameScene.GROUND_LAYER;
        ramp.EulerAngles = new Vector3(-climb, 0, 0);
        // The point where the ramp meets level ground: the near end when it climbs, the far end
        // when it comes down.
        Vector3 foot = new(0, 0, climb > 0 ? 60 : 72);
        // The box is placed by its middle, so it moves half its length of 14 along the slope and
        // half its thickness of 1 below the surface, which puts its top face through the foot.
        ramp.Position = foot + ramp.Forward * (climb > 0 ? 7 : -7) - ramp.Up * 0.5f;
        ramp.AddComponent<TileCascade.Engine.Physics.BoxCollider>().Size = new Vector3(4, 1, 14);
        // The path lies level at height 0, so the placer has to find the ramp's surface by itself.
        PathPlacer placer = Placer(f, Domino.SPACING, new(0, 0, 61), new(0, 0, 71));
        placer.Object.SetActive(true);
        f.StepSeconds(2);
        List<SceneObject> dominoes = [.. Shown(f, 60).OrderBy(d => d.Position.Z)];

        Assert.InRange(dominoes.Count, 14, 21);
        Vector3 normal = ramp.Up;
        // A dot product of 0.9999 allows a lean of about 0.8 degrees.
        Assert.All(dominoes, d => Assert.True(Vector3.Dot(d.Up, normal) > 0.9999f, $"{d.Up} is not square to the ramp"));
        // The surface is 0.5 above the ramp's middle along its normal.
        Assert.All(dominoes, d => Assert.Equal(0, Vector3.Dot(d.Position - ramp.Position, normal) - 0.5f, 2)); // on its surface
        // Neighbours are measured along the slope, so the expected distance is the one adjusted
        // for the climb, not the plain spacing.
        float expected = Domino.SpacingFor(Domino.SPACING, climb);
        for (int i = 1; i < dominoes.Count; i++)
            Assert.Equal(expected, Vector3.Distance(dominoes[i - 1].Position, dominoes[i].Position), 2);

        SceneObject first = dominoes[0].Children[0];
        first.GetComponent<TileCascade.Engine.Physics.Rigidbody>()!.AddImpulse(first.Forward, first.Position + first.Up * 0.35f);
        f.StepSeconds(6);
        // Fallen means leaning more than 30 degrees from the ramp's normal, not from the vertical;
        // the body is checked, as the holder stays as it was placed.
        Assert.All(dominoes, d => Assert.True(Vector3.Dot(d.Children[0].Up, normal) < MathF.Cos(MathF.PI / 6), "a domino on the slope is still standing"));
    }

    [Fact]
    public void SpacingIsRaisedToTheMinimumAndAShortPathGetsOneDomino()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        PathPlacer tiny = Placer(f, 0.05f, new(0, 0, 60), new(0, 0, 60.05f));
        tiny.Object.SetActive(true);
        // The 0.05 asked for is raised to 0.1, longer than the whole path, and the first domino at
        // distance 0 is still placed.
        Assert.Equal(0.1f, tiny.spacing);
        f.Step();
        Assert.Single(Shown(f));
    }

    [Fact]
    public void ADrawnPlacementTurnsTheEndsToThePadsCountsEveryDominoAndHidesThoseBehindTheStart()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        // The path runs across the sandbox along +x, so all its dominoes share z 60 and can be
        // hidden or shown together by one z limit.
        PathPlacer placer = Placer(f, 1f, new(0, 0, 60), new(5, 0, 60), new(10, 0, 60));
        placer.Object.SetActive(true);
        f.StepSeconds(1.5f);
        List<SceneObject> plain = Shown(f, 59);
        Assert.Equal(10, plain.Count);
        Assert.All(plain, d => Assert.Equal(90, d.EulerAngles.Y, 1)); // all follow the path's heading, +x

        Pools.instance!.DeactivateAll();
        placer.pathCreator!.Path = new BezierPath([new(0, 0, 60), new(5, 0, 60), new(10, 0, 60)]);
        Quaternion start = Euler.ToQuaternion(0, 0, 0), finish = Euler.ToQuaternion(0, 180, 0);
        placer.Generate(0.2f, start, finish, 70);
        f.StepSeconds(1.5f);
        Assert.Empty(Shown(f, 59)); // every one lies below minZ 70: taken and hidden at once
        // Hidden dominoes still count towards the goal, all ten of them.
        Assert.Equal(10, f.Profile.goalSpawn.current);

        Pools.instance.DeactivateAll();
        placer.pathCreator.Path = new BezierPath([new(0, 0, 60), new(5, 0, 60), new(10, 0, 60)]);
        // The limit of 50 now lies below z 60, so none is hidden. The first and last 0.2 of the
        // path turn towards the pads: at 0.1 the heading is midway between 0 and 90, at 0.9 midway
        // between 90 and 180.
        placer.Generate(0.2f, start, finish, 50);
        f.StepSeconds(1.5f);
        List<SceneObject> turned = [.. Shown(f, 59).OrderBy(d => d.Position.X)];
        Assert.Equal(0, turned[0].EulerAngles.Y, 1); // d = 0: exactly the start pad's rotation
        Assert.Equal(45, turned[1].EulerAngles.Y, 1); // halfway into the turn-in stretch
        // At the middle of the path neither pad has any pull, so the domino keeps the path's own
        // heading.
        Assert.Equal(90, turned[5].EulerAngles.Y, 1);
        Assert.Equal(135, turned[9].EulerAngles.Y, 1); // tt 0.9: halfway towards the end pad's 180
    }
}
