/*
 * Checks the simulated domino chain through the bench's Topple, Stand and Build: a knocked chain
 * falls to its end on each listed course, a standing one stays at rest, and two equal runs end in
 * equal positions. The first two tests read a summary result, while the last steps a scene itself.
 * Each test makes its own setup, so they share no state.
 */
using static TileCascade.PhysicsBench;

namespace TileCascade.Tests.Chain;

public class PhysicsBenchTests
{
    [Theory]
    [InlineData(Course.Flat, 1f)]
    [InlineData(Course.Flat, 2.5f)]
    [InlineData(Course.FlatMesh, 1f)]
    [InlineData(Course.Curve, 1f)]
    [InlineData(Course.SlopeDown, 1f)]
    [InlineData(Course.SlopeUp, 1f)]
    public void AKnockedChainOfAHundredFallsToTheEnd(Course course, float timeScale)
    {
        // Uphill the first dominoes gain too little speed at close spacing; 0.6 is inside its range.
        float spacing = course == Course.SlopeUp ? 0.6f : 0.5f;
        ChainResult result = Topple(new ChainSetup { Course = course, Spacing = spacing, TimeScale = timeScale });

        Assert.Equal(100, result.Toppled);
        Assert.Equal(0, result.Tunnelled);
        Assert.InRange(result.WaveSpeed, 1, 8);
    }

    [Fact]
    public void AStandingChainKeepsStillForAMinute()
    {
        StandResult result = Stand(new ChainSetup(), 60);

        Assert.True(result.MaxDrift < 1e-4f, $"drift {result.MaxDrift}");
        Assert.True(result.MaxTiltDegrees < 0.5f, $"tilt {result.MaxTiltDegrees}");
        Assert.Equal(0, result.Awake);
    }

    [Fact]
    public void TheSameChainFallsTheSameWayTwice()
    {
        // Each call builds a fresh chain and disposes of it, so the second run inherits no scene
        // from the first. The chain settles for one second (60 steps) before the knock and has six
        // seconds (360 steps) to fall.
        Vector3[] Fall()
        {
            using PhysicsBench.Chain chain = Build(new ChainSetup { Count = 40 });
            for (int i = 0; i < 60; i++)
                chain.Scene.Step(1 / 60f);
            chain.Knock(1);
            for (int i = 0; i < 360; i++)
                chain.Scene.Step(1 / 60f);
            return [.. chain.Dominoes.Select(d => d.Object.Position)];
        }

        // The positions are compared exactly, with no tolerance, so a difference in rounding
        // between the runs fails too.
        Assert.Equal(Fall(), Fall());
    }
}
