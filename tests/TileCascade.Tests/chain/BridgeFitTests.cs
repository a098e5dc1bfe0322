using TileCascade.Chain;
using TileCascade.Engine.Paths;

namespace TileCascade.Tests.Chain;

/// <summary>
/// Ways fitted over a drawn ground: a track six wide from z 0 to 12, the start pad's centre at z 1 and
/// the end pad's at z 11, and a wall across it from x -2 to 3 at z 5.7 to 6.3, as the first level's.
/// </summary>
public class BridgeFitTests
{
    static readonly Vector3 Start = new(0, 0, 1), End = new(0, 0, 11);

    static bool Ground(Vector3 p) =>
        p.X is >= -3 and <= 3 && p.Z is >= 0 and <= 12 && !(p.X is >= -2 and <= 3 && p.Z is >= 5.7f and <= 6.3f);

    /// <summary>Round the wall's left end at <paramref name="x"/>, the finger's way from z 3 to 9.</summary>
    static List<Vector3> RoundTheWall(float x) => [new(-0.5f, 0, 3), new(x, 0, 4.5f), new(x, 0, 7.5f), new(-0.5f, 0, 9)];

    static BridgeFit.Way Fit(List<Vector3> between) => BridgeFit.Fit(between, Start, Vector3.UnitZ, End, Vector3.UnitZ, 0, Ground);

    /// <summary>Every domino's foot along the way, its width and a little room, stands on clear ground.</summary>
    static void AssertStandsClear(List<Vector3> anchors, string what) => AssertStandsClear(anchors, what, Ground);

    static void AssertStandsClear(List<Vector3> anchors, string what, Func<Vector3, bool> ground)
    {
        var path = new BezierPath(anchors, 0);
        for (float d = 0; d <= path.Length; d += 0.05f)
        {
            Vector3 p = path.GetPointAtDistance(d), forward = path.GetDirectionAtDistance(d);
            var side = new Vector3(forward.Z, 0, -forward.X);
            foreach (float across in (float[])[-0.27f, 0, 0.27f])
                Assert.True(ground(p + side * across), $"{what}: a domino at {p} stands in the wall or off the track");
        }
    }

    /// <summary>How far left the way through <paramref name="anchors"/> comes beside the wall.</summary>
    static float LeftmostAtTheWall(List<Vector3> anchors)
    {
        var path = new BezierPath(anchors, 0);
        float left = float.MaxValue;
        for (float d = 0; d <= path.Length; d += 0.05f)
            if (path.GetPointAtDistance(d) is { Z: > 5.5f and < 6.5f } p)
                left = MathF.Min(left, p.X);
        return left;
    }

    [Theory]
    // The smooth way swings some 0.45 wider than the finger's corners. Clear of the wall's end and the edge: laid where the finger went.
    [InlineData(-2.1f, true, false)]
    // Its line misses the wall by a little, but a domino is half a unit wide: moved aside into the room beside it.
    [InlineData(-1.7f, true, true)]
    // Its dominoes would stand half off the track's edge: moved in.
    [InlineData(-2.6f, true, true)]
    // Through the wall's end, further than a way may be moved from the finger's: refused there.
    [InlineData(-1f, false, false)]
    public void AWayPastTheWallStandsEveryDominoClearOrIsRefusedWhereItMeetsIt(float x, bool laid, bool moved)
    {
        List<Vector3> stroke = RoundTheWall(x);
        BridgeFit.Way way = Fit(stroke);
        Assert.Equal(laid, way.Anchors != null);
        if (way.Anchors is not List<Vector3> anchors)
        {
            Assert.InRange(way.Failed.X, -2.5f, -1f);
            Assert.InRange(way.Failed.Z, 5, 7);
            return;
        }
        AssertStandsClear(anchors, $"x={x}");
        Assert.Equal(!moved, anchors.Skip(3).SkipLast(3).SequenceEqual(stroke));
        // A move aside keeps to the finger's way.
        float drawn = LeftmostAtTheWall([Start, Start + new Vector3(0, 0, 0.5f), Start + Vector3.UnitZ, .. stroke, End - Vector3.UnitZ, End - new Vector3(0, 0, 0.5f), End]);
        Assert.InRange(LeftmostAtTheWall(anchors), drawn - BridgeFit.MAX_SHIFT - 0.05f, drawn + BridgeFit.MAX_SHIFT + 0.05f);
    }

    [Fact]
    public void AWayOffTheTracksEdgeIsRefusedWhereItLeavesIt()
    {
        BridgeFit.Way way = Fit(RoundTheWall(-3.6f));
        Assert.Null(way.Anchors);
        Assert.True(way.Failed.X < -2.6f, $"refused at {way.Failed}");
    }

    [Fact]
    public void AWobbleOverAShortGapIsDrawnStraightAndAWideBendIsKept()
    {
        // Pads three and a half apart, as the two short gaps; a hand that strayed to one side on the way.
        Vector3 start = new(0, 0, 1), end = new(0, 0, 4.5f);
        BridgeFit.Way wobble = BridgeFit.Fit([new(-0.64f, 0, 2.8f)], start, Vector3.UnitZ, end, Vector3.UnitZ, 0, Ground);
        Assert.NotNull(wobble.Anchors);
        Assert.All(wobble.Anchors!, a => Assert.InRange(a.X, -0.01f, 0.01f));

        // Round the wall the bend is what the player drew, and stays.
        BridgeFit.Way round = Fit(RoundTheWall(-2.6f));
        Assert.Contains(round.Anchors!, a => a.X < -2.5f);
    }

    /// <summary>The slalom's two low walls, from either side, with its start pad's centre at z 0 and its end pad's at 9.5.</summary>
    static bool Slalom(Vector3 p) =>
        p.X is >= -4 and <= 4 && p.Z is >= -1 and <= 10.5f
        && !(p.X is >= -4 and <= 0.5f && p.Z is >= 2.1f and <= 2.6f)
        && !(p.X is >= -0.5f and <= 4 && p.Z is >= 6.6f and <= 7.1f);

    [Theory]
    // The autoplayer's way through it, its last point 1.4 to the side and half a unit short of the run
    // into the end pad: too little room to turn into the run, which refused the stroke.
    [InlineData(-1.44f)]
    [InlineData(-1.36f)]
    public void AWayEndingJustBesideTheRunIntoThePadTurnsIntoItFromFurtherBack(float lastX)
    {
        List<Vector3> stroke = [new(1.06f, 0, 1.54f), new(1.43f, 0, 2.17f), new(1.27f, 0, 2.91f), new(-1.22f, 0, 6.07f), new(lastX, 0, 7.99f)];
        BridgeFit.Way way = BridgeFit.Fit(stroke, Vector3.Zero, Vector3.UnitZ, new(0, 0, 9.5f), Vector3.UnitZ, 0, Slalom);
        Assert.True(way.Anchors != null, $"refused at {way.Failed}");
        AssertStandsClear(way.Anchors, $"x={lastX}", Slalom);
    }
}
