/*
 * Checks the two controls that share the scene's TimeScale: the speed button, which raises it
 * while held, and the slow motion, which lowers it until it completes or is broken off. Each test
 * adds its component to a running game, steps one frame, then drives it by direct calls and reads
 * the scale between steps.
 */
namespace TileCascade.Tests.Game;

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
        // The scale must stay put for 300 frames, although the button is held throughout.
        f.StepSeconds(5);
        Assert.Equal(0.1f, f.Scene.Time.TimeScale);
        f.Scene.Time.TimeScale = 1f;
        f.Step();
        // A press from rest gives at most 1.45 after 0.3 s, so 1.6 after one frame shows that the
        // button's own value rose meanwhile.
        Assert.InRange(f.Scene.Time.TimeScale, 1.6f, 2.5f);
    }

    [Fact]
    public void TheSlowMotionStoresItsEndOnlyWhenItCompletes()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        SlowdownActivator slow = f.Scene.CreateObject("Slowdown").AddComponent<SlowdownActivator>();
        f.Step();
        slow.Slowdown();
        f.StepSeconds(1);
        // Broken off after one second, the slow motion must leave NeedsSlowdown set.
        slow.RegularSpeed();
        Assert.True(f.Profile.NeedsSlowdown);
        float from = f.Scene.Time.TimeScale;
        Assert.InRange(from, 0.1f, 0.95f);
        f.StepSeconds(1.5f);
        Assert.Equal(1f, f.Scene.Time.TimeScale);

        slow.Slowdown();
        f.StepUntil(() => !f.Profile.NeedsSlowdown, 30);
        Assert.InRange(f.Scene.Time.TimeScale, 0.1f, 0.12f);
        Assert.Equal("False", f.App.Store.GetString("NeedsSlowdown"));

        float before = f.Scene.Time.TimeScale;
        // With NeedsSlowdown cleared, a further call must not move the scale.
        slow.Slowdown();
        f.Step();
        Assert.Equal(before, f.Scene.Time.TimeScale);
    }
}
