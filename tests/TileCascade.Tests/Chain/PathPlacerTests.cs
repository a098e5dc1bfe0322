/*
 * Checks how PathPlacer turns a path into a row of dominoes: their spacing, the pace at which they
 * appear, their headings and which are counted. Placer builds the object under test inactive, a
 * test activates it or calls Generate, and stepping the fixture reveals the row. Shown then reads
 * the result from the shared domino pool, not from the placer. The test paths lie at z 60 and
 * beyond, so a z limit separates their dominoes from the sandbox's.
 */
using TileCascade.Engine.Paths;
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Chain;

public class PathPlacerTests
{
    /// <summary>A placer with its own path object, beyond the sandbox's dominoes.</summary>
    static PathPlacer Placer(GameFixture f, float spacing, params Vector3[] anchors)
    {
        SceneObject o = f.Scene.CreateObject("TestPlacer");
        // Activation places the dominoes, so the object stays inactive until its path and spacing
        // are set; the test activates it when ready.
        o.SetActive(false);
        PathCreator creator = o.AddComponent<PathCreator>();
        creator.Path = new BezierPath(anchors);
        PathPlacer placer = o.AddComponent<PathPlacer>();
        placer.pathCreator = creator;
        placer.spacing = spacing;
        return placer;
    }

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
        // By then 5 / 0.5 + 1 = 11 are due, counting the one at d = 0; the range leaves one either
        // way for frame timing.
        Assert.InRange(Shown(f).Count, 10, 12); // d = 5 after half a second
        f.StepSeconds(1);
        List<SceneObject> all = Shown(f);
        Assert.Equal(20, all.Count); // ceil(10 / 0.5)
        Assert.Equal(60f, all.Min(d => d.Position.Z), 3);
        // The last of the 20 stands at 19 * 0.5 = 9.5 along the path, so the path's end point gets
        // none.
        Assert.Equal(69.5f, all.Max(d => d.Position.Z), 2);
        Assert.Equal(0, f.Profile.goalSpawn.current);

        placer.Generate(); // the path was discarded
        f.StepSeconds(1);
        Assert.Equal(20, Shown(f).Count);
    }

    [Fact]
    public void SpacingIsRaisedToTheMinimumAndAShortPathGetsOneDomino()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        PathPlacer tiny = Placer(f, 0.05f, new(0, 0, 60), new(0, 0, 60.05f));
        tiny.Object.SetActive(true);
        Assert.Equal(0.1f, tiny.spacing);
        f.Step();
        Assert.Single(Shown(f));
    }

    [Fact]
    public void ADrawnPlacementTurnsTheEndsToThePadsCountsEveryDominoAndHidesThoseBehindTheStart()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        PathPlacer placer = Placer(f, 1f, new(0, 0, 60), new(5, 0, 60), new(10, 0, 60));
        placer.Object.SetActive(true);
        f.StepSeconds(1.5f);
        List<SceneObject> plain = Shown(f, 59);
        Assert.Equal(10, plain.Count);
        Assert.All(plain, d => Assert.Equal(90, d.EulerAngles.Y, 1)); // all follow the path's heading, +x

        Pools.instance!.DeactivateAll();
        // Generating discards the path, so each further placement needs a new one.
        placer.pathCreator!.Path = new BezierPath([new(0, 0, 60), new(5, 0, 60), new(10, 0, 60)]);
        Quaternion start = Euler.ToQuaternion(0, 0, 0), finish = Euler.ToQuaternion(0, 180, 0);
        // The first argument is the share of the path spent turning at each end: 0.2 of 10 units
        // is 2 units, so the domino at d = 1 is halfway from 0 to 90 degrees.
        placer.Generate(0.2f, start, finish, 70);
        f.StepSeconds(1.5f);
        Assert.Empty(Shown(f, 59)); // every one lies below minZ 70: taken and hidden at once
        Assert.Equal(10, f.Profile.goalSpawn.current);

        Pools.instance.DeactivateAll();
        placer.pathCreator.Path = new BezierPath([new(0, 0, 60), new(5, 0, 60), new(10, 0, 60)]);
        placer.Generate(0.2f, start, finish, 50);
        f.StepSeconds(1.5f);
        // Sorted by X, the index is also the distance along the path, as the spacing is 1.
        List<SceneObject> turned = [.. Shown(f, 59).OrderBy(d => d.Position.X)];
        Assert.Equal(0, turned[0].EulerAngles.Y, 1); // d = 0: exactly the start pad's rotation
        Assert.Equal(45, turned[1].EulerAngles.Y, 1); // halfway into the turn-in stretch
        Assert.Equal(90, turned[5].EulerAngles.Y, 1);
        Assert.Equal(135, turned[9].EulerAngles.Y, 1); // tt 0.9: halfway towards the end pad's 180
    }
}
