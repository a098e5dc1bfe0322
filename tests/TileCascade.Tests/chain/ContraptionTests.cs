using TileCascade.Chain;
using Barrier = TileCascade.Chain.Barrier;

namespace TileCascade.Tests.Chain;

/// <summary>The contraptions of the newer tiles, where they meet the chain: points and their barriers, the drawbridge.</summary>
public class ContraptionTests
{
    // Points: the last dominoes of its two branches before they meet again.
    static readonly Vector3 LeftEnd = new(-0.55f, 0, 5.57f), RightEnd = new(0.55f, 0, 5.57f);

    /// <summary>The chain runs down the branch whose barrier is open: the right one, until a tap sends it left, and a second tap back.</summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void PointsSendTheChainDownTheBranchTheyLeaveOpen(int taps, bool left, bool right)
    {
        using var t = new LoneTile("tiles/unique/points.yaml");
        Switch points = t.Find("Switch").GetComponent<Switch>()!;
        for (int i = 0; i < taps; i++)
            points.Activate();
        t.F.StepSeconds(0.5f); // the barriers sink and rise
        t.Knock();
        t.F.StepSeconds(8);
        Assert.Equal((left, right), (t.Fallen(LeftEnd), t.Fallen(RightEnd)));
        // Both ways meet again: the tile's last domino falls whichever is taken.
        Assert.True(t.Fallen(new Vector3(0, 0, 9.75f)));
        Assert.Equal(taps % 2 == 1, t.Find("LeftGate").GetComponent<Barrier>()!.IsOpen);
        Assert.Equal(Math.Min(taps, 1), t.F.Profile.goalActivate.current);
    }

    [Fact]
    public void AClosedBarrierRisesOutOfTheGroundAndAnOpenOneSinksIntoIt()
    {
        using var t = new LoneTile("tiles/unique/points.yaml");
        SceneObject left = t.Find("LeftGate"), right = t.Find("RightGate");
        float top = 0.65f + 0.65f;
        Assert.Equal(top, left.Position.Y + 0.65f, 2);
        Assert.True(right.Position.Y + 0.65f < 0, "an open barrier shows above the ground");
        t.Find("Switch").GetComponent<Switch>()!.Activate();
        t.F.StepSeconds(0.5f);
        Assert.True(left.Position.Y + 0.65f < 0);
        Assert.Equal(top, right.Position.Y + 0.65f, 2);
    }

    /// <summary>
    /// A drawbridge must be down, and a swing bridge turned across, before the chain comes to the gap:
    /// tapped in time the chain runs over it; tapped as it arrives, or never, the chain falls in.
    /// </summary>
    [Theory]
    [InlineData("drawbridge", 0f, true)]
    [InlineData("drawbridge", 1.2f, true)]
    [InlineData("drawbridge", 3f, false)]
    [InlineData("drawbridge", -1f, false)]
    [InlineData("swing-bridge", 0f, true)]
    [InlineData("swing-bridge", 1.2f, true)]
    [InlineData("swing-bridge", 3.5f, false)]
    [InlineData("swing-bridge", 6f, false)]
    public void TheChainCrossesABridgeOnlyIfItWasLoweredInTime(string tile, float tapAfter, bool crosses)
    {
        using var t = new LoneTile($"tiles/unique/{tile}.yaml");
        Drawbridge bridge = t.Tile.GetComponentInChildren<Drawbridge>()!;
        t.Knock();
        // The chain takes about three seconds to come to the gap, a bridge half a second to lie across it.
        if (tapAfter >= 0)
        {
            t.F.StepSeconds(tapAfter);
            bridge.Activate();
        }
        t.F.StepSeconds(8);
        Assert.Equal(crosses, t.Fallen(new Vector3(0, 0, 9.75f)));
        Assert.Equal(tapAfter >= 0, bridge.IsDown);
    }

    /// <summary>The carriage's two dominoes hand the chain on if it was stopped with them nearly in line; a second tap sets it running again.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void TheChainCrossesTheTrenchIfTheCarriageStoppedItsDominoesInLine(float stopAt, bool crosses)
    {
        using var t = new LoneTile("tiles/unique/shuttle.yaml");
        Shuttle carriage = t.Find("Shuttle").GetComponent<Shuttle>()!;
        t.F.StepUntil(() => carriage.Velocity > 0 && MathF.Abs(carriage.StopsAt - stopAt) < 0.02f, 30);
        carriage.Activate();
        t.F.StepSeconds(1);
        Assert.Equal(0, carriage.Velocity);
        Assert.Equal(stopAt, carriage.Offset, 1);
        t.Knock();
        t.F.StepSeconds(8);
        Assert.Equal(crosses, t.Fallen(new Vector3(0, 0, 9.75f)));

        carriage.Activate();
        t.F.StepSeconds(1);
        Assert.NotEqual(0, carriage.Velocity);
        Assert.Equal(1, t.F.Profile.goalActivate.current);
    }

    /// <summary>The splitter's short run presses the button that drops the long run's gate: with the short run broken before its button, the long run stops at the gate.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheLongRunGetsThroughOnlyIfTheShortRunPressesTheButton(bool shortRunBroken, bool through)
    {
        using var t = new LoneTile("tiles/unique/splitter.yaml");
        // Two dominoes taken out of the short run leave a gap it cannot cross.
        if (shortRunBroken)
            foreach (float z in (float[])[-3.2f, -2.7f])
                t.DominoAt(new Vector3(-2.2f, 0, z)).Parent!.SetActive(false);
        t.Knock();
        t.F.StepSeconds(8);
        Assert.True(t.Struck(new Vector3(2.37f, 0, 1.99f)), "the long run did not come to its gate");
        Assert.Equal(through, t.Find("Gate").GetComponent<Barrier>()!.IsOpen);
        Assert.Equal(through, t.Fallen(new Vector3(0, 0, 9.9f)));
    }

    /// <summary>
    /// The lock's middle run meets two gates, each dropped by the button an outer run presses: with
    /// either outer run broken before its button, the middle run stops at that run's gate.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheMiddleRunGetsThroughOnlyIfBothOuterRunsPressTheirButtons(bool leftBroken, bool rightBroken)
    {
        using var t = new LoneTile("tiles/pre/lock.yaml");
        // Two dominoes taken out of an outer run leave a gap it cannot cross.
        if (leftBroken)
            foreach (float z in (float[])[-3f, -2.5f])
                t.DominoAt(new Vector3(-2.2f, 0, z)).Parent!.SetActive(false);
        if (rightBroken)
            foreach (float z in (float[])[0.2f, 0.7f])
                t.DominoAt(new Vector3(2.2f, 0, z)).Parent!.SetActive(false);
        t.Knock();
        t.F.StepSeconds(8);
        Assert.Equal(!leftBroken, t.Find("GateNear").GetComponent<Barrier>()!.IsOpen);
        Assert.Equal(!rightBroken, t.Find("GateFar").GetComponent<Barrier>()!.IsOpen);
        Assert.True(t.Struck(new Vector3(0, 0, 3.25f)), "the middle run did not come to the first gate");
        Assert.Equal(!leftBroken, t.Struck(new Vector3(0, 0, 4.75f)));
        Assert.Equal(!leftBroken && !rightBroken, t.Fallen(new Vector3(0, 0, 9.9f)));
    }

    /// <summary>The siding's spur presses the button that throws the points off the siding: with the spur broken, the chain runs into the buffer.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSpurThrowsThePointsOffTheSiding(bool spurBroken)
    {
        using var t = new LoneTile("tiles/pre/siding.yaml");
        if (spurBroken)
            foreach (Vector3 at in (Vector3[])[new(1.1f, 0, -7.7f), new(1.5f, 0, -7.55f), new(2f, 0, -7.45f)])
                t.DominoAt(at).Parent!.SetActive(false);
        t.Knock();
        t.F.StepSeconds(8);
        Assert.Equal(!spurBroken, t.Find("LeftGate").GetComponent<Barrier>()!.IsOpen);
        Assert.Equal(spurBroken, t.Find("RightGate").GetComponent<Barrier>()!.IsOpen);
        Assert.Equal(spurBroken, t.Struck(new Vector3(2.2f, 0, 2f)));
        Assert.Equal(!spurBroken, t.Fallen(new Vector3(0, 0, 9.9f)));
    }

    /// <summary>The belt carries the low run's last domino up to the high run, which it knocks over from above; a belt at rest carries nothing up.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBeltLiftsTheFallenDominoToTheHigherRun(bool carried)
    {
        using var t = new LoneTile("tiles/unique/belt-lift.yaml");
        if (!carried)
            t.Find("Conveyor").GetComponent<TileCascade.Engine.Physics.Rigidbody>()!.SurfaceVelocity = Vector3.Zero;
        t.Knock();
        t.F.StepSeconds(8);
        Assert.True(t.Struck(new Vector3(0, 0, -4.75f)), "the low run did not come to the belt");
        Assert.Equal(carried, t.Fallen(new Vector3(0, 0.5f, 1.25f)));
        Assert.Equal(carried, t.Fallen(new Vector3(0, 0, 9.75f)));
    }

    /// <summary>The cannon fires where its sweeping barrel points: through the gap in the wall, to the far run, only when it points near enough at it.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(12f, false)]
    public void TheSwingingCannonGetsThroughTheGapOnlyWhenItPointsAtIt(float yaw, bool through)
    {
        using var t = new LoneTile("tiles/unique/cannon-wall.yaml");
        Swivel swivel = t.Tile.GetComponentInChildren<Swivel>()!;
        t.F.StepUntil(() => swivel.YawSpeed > 0 && MathF.Abs(swivel.Yaw - yaw) < 0.4f, 30);
        t.Tile.GetComponentInChildren<Cannon>()!.Activate();
        t.F.StepSeconds(5);
        Assert.Equal(through, t.Struck(new Vector3(0, 0, 2.25f)));
        Assert.Equal(through, t.Fallen(new Vector3(0, 0, 9.75f)));
    }

    /// <summary>Each catapult lobs its ball into a run of its own, and either run takes the chain on to the end.</summary>
    [Theory]
    [InlineData("CatapultL", true, false)]
    [InlineData("CatapultR", false, true)]
    public void EachCatapultStartsItsOwnRun(string tapped, bool left, bool right)
    {
        using var t = new LoneTile("tiles/unique/catapult.yaml");
        t.Knock();
        t.F.StepSeconds(3);
        t.Find(tapped).GetComponent<Catapult>()!.Activate();
        t.F.StepSeconds(6);
        Assert.Equal((left, right), (t.Fallen(new Vector3(-1.5f, 0, 3.25f)), t.Fallen(new Vector3(1.5f, 0, 3.25f))));
        Assert.True(t.Fallen(new Vector3(0, 0, 9.55f)));
    }
}

