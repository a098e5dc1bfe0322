/*
 * Checks the engine's geometry on points whose answers can be worked out on paper: the
 * simplification of a line, a Bezier path measured by distance, and Perlin noise. The line tests
 * build a short-lived scene, since the renderer sits on a scene object, and compare what Simplify
 * leaves behind. The path and noise tests need no scene; they sample the curve or the noise
 * densely and bound the worst value found.
 */
using System.Numerics;
using TileCascade.Engine;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Rendering;

namespace TileCascade.Tests.Engine;

/// <summary>The path the dominoes stand on, the stroke's simplification and the noise the camera shakes with.</summary>
public class GeometryTests
{
    /// <summary>
    /// The renderer lives on an object of the given scene, so the scene must outlast it. The count
    /// is set before the positions, which are written by index.
    /// </summary>
    static LineRenderer Line(Scene scene, params Vector3[] points)
    {
        LineRenderer line = scene.CreateObject("line").AddComponent<LineRenderer>();
        line.PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++)
            line.SetPosition(i, points[i]);
        return line;
    }

    [Theory]
    [InlineData(0.05f, 0.4f, 2)]  // a hand's wobble under the tolerance: only the ends stay
    [InlineData(0.3f, 0.4f, 2)]
    [InlineData(0.3f, 0.1f, 4)]   // a bend beyond it stays
    public void SimplifyKeepsTheEndsAndOnlyPointsBeyondTheTolerance(float wobble, float tolerance, int kept)
    {
        using var scene = new Scene { RethrowErrors = true };
        // The two inner points lie wobble away from the straight line x = 0 that joins the ends,
        // so wobble is the distance the tolerance is held against.
        LineRenderer line = Line(scene, new(0, 0, 0), new(wobble, 0, 2), new(-wobble, 0, 4), new(0, 0, 6));
        line.Simplify(tolerance);
        Assert.Equal(kept, line.PositionCount);
        Assert.Equal(new Vector3(0, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 6), line.GetPosition(line.PositionCount - 1));
    }

    [Fact]
    public void SimplifyKeepsTheCornerOfAnL()
    {
        using var scene = new Scene { RethrowErrors = true };
        var points = new List<Vector3>();
        for (int i = 0; i <= 10; i++)
            points.Add(new(0, 0, i));
        // Starts at 1, so the corner (0, 0, 10) is in the list once: 21 points go in, 3 come out.
        for (int i = 1; i <= 10; i++)
            points.Add(new(i, 0, 10));
        LineRenderer line = Line(scene, [.. points]);
        line.Simplify(0.1f);
        Assert.Equal([new(0, 0, 0), new(0, 0, 10), new(10, 0, 10)], line.Positions.ToArray());
    }

    [Fact]
    public void APathRunsThroughItsAnchorsFlatWithEvenSpacing()
    {
        // The anchors' own heights, from 3 down to −1, must not show in the path: height replaces
        // them.
        var path = new BezierPath([new(0, 3, 0), new(4, -1, 6), new(-2, 2, 12), new(0, 0, 20)], height: 0.5f);

        // Through every anchor, at the path's own height.
        foreach (Vector3 anchor in path.Anchors)
        {
            // The walk takes steps of 0.01, so the nearest sample can miss an anchor by about
            // 0.005; the bound of 0.02 leaves room for that.
            float nearest = float.MaxValue;
            for (float d = 0; d <= path.Length; d += 0.01f)
                nearest = MathF.Min(nearest, Vector2.Distance(new(anchor.X, anchor.Z), Flat(path.GetPointAtDistance(d))));
            Assert.True(nearest < 0.02f, $"misses {anchor} by {nearest}");
        }
        Assert.Equal(0.5f, path.GetPointAtDistance(path.Length * 0.37f).Y, 4);

        // Arc length: equal steps along the path give equal chords (on a curve a chord is a little
        // shorter); the distance table is good to a fraction of a percent.
        const float step = 0.5f;
        for (float d = step; d <= path.Length; d += step)
        {
            float chord = Vector3.Distance(path.GetPointAtDistance(d - step), path.GetPointAtDistance(d));
            Assert.InRange(chord, step * 0.97f, step * 1.005f);
        }

        // Forward is the direction of travel.
        float at = path.Length / 3;
        Vector3 ahead = Vector3.Normalize(path.GetPointAtDistance(at + 0.01f) - path.GetPointAtDistance(at));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(at));
        Assert.True(Vector3.Dot(ahead, forward) > 0.999f, $"forward {forward}, travel {ahead}");
    }

    [Fact]
    public void AStraightPathIsAsLongAsItsEndsAreApart()
    {
        var path = new BezierPath([new(1, 0, 2), new(1, 0, 5), new(1, 0, 12)]);
        Assert.Equal(10f, path.Length, 3);
        // The middle anchor splits the 10 units into 3 and 7, so 7.5 lies 4.5 into the second
        // piece, at z = 5 + 4.5.
        Vector3 p = path.GetPointAtDistance(7.5f);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(9.5f, p.Z, 3);
    }

    [Fact]
    public void NoiseStaysBetweenZeroAndOneAndIsSmooth()
    {
        float min = 1, max = 0, jump = 0;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.013f, y = i * 0.007f;
            float v = PerlinNoise.Sample(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            jump = MathF.Max(jump, MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - v));
        }
        // The inner bounds demand spread: noise stuck at 0.5 would lie between 0 and 1 and still
        // fail here.
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.True(jump < 0.01f, $"jumps by {jump} over 0.001");
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
