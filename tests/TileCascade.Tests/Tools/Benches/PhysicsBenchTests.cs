/*
 * Runs domino chains in the physics bench to check that a knocked chain falls to its end, an
 * untouched one stands still and equal setups fall alike. The first two tests read a finished
 * result from Topple or Stand, while the last steps a chain itself and compares where the dominoes
 * lie.
 */
using TileCascade.Chain;
using TileCascade.Tools.Benches;
using static TileCascade.Tools.Benches.PhysicsBench;

namespace TileCascade.Tests.Tools.Benches;

public class PhysicsBenchTests
{
    // Every course at the spacing the game lays there: slopes up to the steepest a domino stands on, both ways.
    [Theory]
    [InlineData(Course.Flat, 1f, 0f)]
    [InlineData(Course.Flat, 2.5f, 0f)]
    [InlineData(Course.FlatMesh, 1f, 0f)]
    [InlineData(Course.Curve, 1f, 0f)]
    [InlineData(Course.SlopeDown, 1f, 10f)]
    [InlineData(Course.SlopeDown, 2.5f, 10f)]
    [InlineData(Course.SlopeUp, 1f, 5f)]
    [InlineData(Course.SlopeUp, 1f, 10f)]
    [InlineData(Course.SlopeUp, 2.5f, 10f)]
    public void AKnockedChainOfAHundredFallsToTheEnd(Course course, float timeScale, float slopeDegrees)
    {
        // The course gives the direction and slopeDegrees only the size, so the spacing needs the
        // sign put back: 10 on SlopeDown is a climb of -10.
        float climb = course == Course.SlopeUp ? slopeDegrees : -slopeDegrees;
        float spacing = Domino.SpacingFor(Domino.SPACING, climb);
        ChainResult result = Topple(new ChainSetup { Course = course, Spacing = spacing, TimeScale = timeScale, SlopeDegrees = slopeDegrees });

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
        Vector3[] Fall()
        {
            using PhysicsBench.Chain chain = Build(new ChainSetup { Count = 40 });
            // One second untouched before the knock, then six seconds to fall, all at a fixed step
            // of 1/60.
            for (int i = 0; i < 60; i++)
                chain.Scene.Step(1 / 60f);
            chain.Knock(1);
            for (int i = 0; i < 360; i++)
                chain.Scene.Step(1 / 60f);
            return [.. chain.Dominoes.Select(d => d.Object.Position)];
        }

        // Each call builds a new chain, and positions are compared without a tolerance.
        Assert.Equal(Fall(), Fall());
    }
}
