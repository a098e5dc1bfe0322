/*
 * Checks the things that move the scene's time scale: the held speed button, the slow motion for
 * the first bridge, and the cue zone that triggers it. All of them act on the one shared
 * Scene.Time.TimeScale, so the tests set or read that value directly and step the game between
 * calls. Some tests attach the component to a bare object; others use the one on the game's own
 * screen, or go through game events and physics. Whether slow motion still plays depends on the
 * profile's NeedsSlowdown.
 */
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Engine.Scripting;
using TileCascade.Flow;
using TileCascade.Levels;

namespace TileCascade.Tests.Flow;

public class TimeControlTests
{
    [Fact]
    public void HoldingTheSpeedButtonRisesToExactly2Point5AndReleasingFallsToExactly1()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        RewindButton button = f.Scene.CreateObject("Rewind").AddComponent<RewindButton>();
        f.Step();
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        button.TouchDown();
        // A rise of 0.2 to 0.45 after 0.3 seconds shows a ramp, not a jump to 2.5. The exact
        // comparisons further down require the ramp to end on its limits without overshooting.
        f.StepSeconds(0.3f);
        Assert.InRange(f.Scene.Time.TimeScale, 1.2f, 1.45f);
        f.StepSeconds(3);
        Assert.Equal(2.5f, f.Scene.Time.TimeScale);
        button.TouchUp();
        f.StepSeconds(3);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void TheSpeedButtonLeavesSlowMotionAloneAndJumpsToItsValueAfterwards()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        RewindButton button = f.Scene.CreateObject("Rewind").AddComponent<RewindButton>();
        f.Step();
        f.Scene.Time.TimeScale = 0.1f;
        button.TouchDown();
        f.StepSeconds(5);
        Assert.Equal(0.1f, f.Scene.Time.TimeScale);
        f.Scene.Time.TimeScale = 1f;
        // One frame is too short to climb from 1 to 1.6, as 0.3 seconds of holding gives at most
        // 1.45. The button's own value must therefore have gone on rising while slow motion held
        // the scale at 0.1.
        f.Step();
        Assert.InRange(f.Scene.Time.TimeScale, 1.6f, 2.5f);
    }

    [Fact]
    public void TheSlowMotionPlaysAgainUntilALevelIsWon()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        SlowdownActivator slow = f.Scene.CreateObject("Slowdown").AddComponent<SlowdownActivator>();
        f.Step();
        slow.Slowdown();
        f.StepSeconds(1);
        slow.RegularSpeed();
        // Read before another frame runs: RegularSpeed does not put the scale back at once, it
        // eases up to exactly 1 over the following 1.5 seconds.
        float from = f.Scene.Time.TimeScale;
        Assert.InRange(from, 0.1f, 0.95f);
        f.StepSeconds(1.5f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);

        // Completed and still needed: a lost run's retry slows again.
        slow.Slowdown();
        // Long enough for the slowdown to run down to its floor, close to 0.1, which counts as
        // having played it in full.
        f.StepSeconds(8);
        Assert.InRange(f.Scene.Time.TimeScale, 0.1f, 0.12f);
        Assert.True(f.Profile.NeedsSlowdown);
        slow.RegularSpeed();
        f.StepSeconds(1.5f);
        slow.Slowdown();
        f.StepSeconds(1);
        Assert.InRange(f.Scene.Time.TimeScale, 0.1f, 0.95f);
        slow.RegularSpeed();
        f.StepSeconds(1.5f);

        // Learnt stores the flag as the text "False", and a later Slowdown then leaves the scale
        // at 1.
        slow.Learnt();
        Assert.Equal("False", f.App.Store.GetString("NeedsSlowdown"));
        slow.Slowdown();
        f.StepSeconds(1);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void WinningALevelEndsTheSlowMotionForGood()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        Assert.True(f.Profile.NeedsSlowdown);
        // Goes through the game's Win event instead of calling Learnt, so it covers the link from
        // winning to the profile flag.
        f.Game.OnStart();
        f.Step();
        f.Game.ReportEvent(GameEvents.Win);
        f.StepSeconds(2);
        Assert.False(f.Profile.NeedsSlowdown);
    }

    [Fact]
    public void TheSlowMotionLineShowsOnlyWhileTimeIsSlowedForTheFirstBridge()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        SceneObject line = f.Find("Canvas/Run/SlowMotion/Text");
        SlowdownActivator slow = f.Find("Canvas/Run/SlowMotion").GetComponent<SlowdownActivator>()!;
        f.Game.OnStart();
        f.Step();
        // ActiveInHierarchy also takes the parents into account, so this asks whether the line can
        // really be seen, not just whether its own switch is on.
        Assert.False(line.ActiveInHierarchy);
        slow.Slowdown();
        f.StepSeconds(1);
        Assert.True(line.ActiveInHierarchy);
        slow.RegularSpeed();
        f.Step();
        Assert.False(line.ActiveInHierarchy);

        // A lost run followed by a new one must start with the line hidden, with nothing left over
        // from the earlier slowdown.
        f.Game.OnLost();
        f.Game.OnMenu();
        f.StepSeconds(1);
        f.Game.OnStart();
        f.Step();
        Assert.False(line.ActiveInHierarchy);
    }

    /// <summary>
    /// The two cases differ only in whether the bridge is drawn before the ball arrives: undrawn,
    /// the scale must fall below 0.9; drawn, it must not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheChainEnteringACueSlowsTimeOnlyWhileItsBridgeIsStillToDraw(bool drawnFirst, bool slows)
    {
        // The sandbox's start pad is at (0, 0, 2); a cue like the tiles' sits beside it.
        using var f = new GameFixture(sandbox: true);
        f.AcceptWelcome();
        f.StepSeconds(1.5f);
        f.Game.OnStart();
        f.StepSeconds(1);
        SceneObject cue = f.Scene.CreateObject("SlowCue");
        cue.Layer = GameScene.ZONE_LAYER;
        cue.SetParent(f.Find("Sandbox"));
        cue.Position = new Vector3(-4, 1, 2);
        cue.AddComponent<BoxCollider>().IsTrigger = true;
        cue.AddComponent<SlowMotionCue>();
        if (drawnFirst)
        {
            var stroke = new ScriptPlayer(InputScript.Parse("""
                down world 0 0 2
                move world -1.9 0 5.5 12
                move world -2.0 0 10.5 15
                move world 0.5 0 13.2 12
                move world 2.5 0 15 8
                up
                """));
            // Input is fed before the frame that reads it. The limit of 120 frames keeps a script
            // that never finishes from hanging the test.
            for (int i = 0; i < 120 && !stroke.Finished; i++)
            {
                stroke.BeforeFrame(f.Scene);
                f.Step();
            }
        }
        // Neither the drawing nor the cue's presence may have changed the scale, so a later drop
        // comes from the ball entering.
        f.StepSeconds(1);
        Assert.Equal(1f, f.Scene.Time.TimeScale);

        // Something the chain set moving arrives in the zone.
        SceneObject ball = f.Scene.CreateObject("Ball");
        ball.Layer = Domino.HIT_LAYER;
        ball.Position = new Vector3(-4, 1, 2);
        // Kinematic, so gravity does not pull the ball out of the zone during the second that
        // follows.
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<SphereCollider>();
        f.StepSeconds(1);

        Assert.Equal(slows, f.Scene.Time.TimeScale < 0.9f);
    }
}
