/*
 * Plays a whole game in a GameFixture and checks what Escape and the pause screen's own methods do
 * during a run, on the menu, under a sponsored break and on the lost screen. Each test builds its
 * own fixture, steps frames until the game is in the wanted state, then acts and reads the time
 * scale, the dialogs and the scene's quit request. The order matters, because the same key means
 * something different in each state.
 */
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Tests.Services;

namespace TileCascade.Tests.Flow;

public class PauseScreenTests
{
    /// <summary>
    /// The frame stepped after the press lets the scene react to it, so a caller can assert
    /// straight away.
    /// </summary>
    static void Escape(GameFixture f)
    {
        f.Scene.Input.PressKey(Key.Escape);
        f.Step();
    }

    /// <summary>
    /// Looks below the object that carries the PauseScreen; closed dialogs must be found too, since
    /// the tests read ActiveSelf as false on them.
    /// </summary>
    static SceneObject Dialog(GameFixture f, string name) => f.Scene.FindComponent<PauseScreen>()!.Object.Find(name)!;

    [Fact]
    public void EscapeDuringARunStopsTimeUntilEscapeOrResumeAndTheMenuChoiceLeavesTheRun()
    {
        using var f = new GameFixture();
        f.Step(60);
        f.Game.OnStart();
        f.Step(30);
        PauseScreen pause = f.Scene.FindComponent<PauseScreen>()!;
        // Below normal speed, where nothing else in the run sets the time scale each frame.
        f.Scene.Time.TimeScale = 0.5f;

        Escape(f);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        // Compared for exact equality after 30 more frames: at scale 0 no frame may add even a
        // fraction to game time.
        double gameTime = f.Scene.Time.GameTimeAsDouble;
        f.Step(30);
        Assert.Equal(gameTime, f.Scene.Time.GameTimeAsDouble);

        Escape(f);
        Assert.False(pause.IsPaused);
        Assert.False(Dialog(f, "Paused").ActiveSelf);
        Assert.Equal(0.5f, f.Scene.Time.TimeScale);

        pause.Pause();
        pause.Resume();
        Assert.Equal(0.5f, f.Scene.Time.TimeScale);

        // Leaving for the menu sets the scale to 1, not back to the 0.5 that resuming restores.
        pause.Pause();
        pause.ToMenu();
        f.Step(60);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.True(f.Scene.Roots.First(r => r.Name == "Canvas").Find("Menu")!.ActiveInHierarchy);
        Assert.False(f.Scene.QuitRequested);
    }

    [Fact]
    public void EscapeOnTheMenuAsksBeforeQuittingAndOnlyTheQuitChoiceEndsTheGame()
    {
        using var f = new GameFixture();
        f.Step(60);
        PauseScreen pause = f.Scene.FindComponent<PauseScreen>()!;

        Escape(f);
        Assert.True(Dialog(f, "Quit").ActiveSelf);
        Assert.False(pause.IsPaused);
        Assert.False(f.Scene.QuitRequested);

        Escape(f);
        Assert.False(Dialog(f, "Quit").ActiveSelf);
        Assert.False(f.Scene.QuitRequested);

        // Outside a run the pause control does nothing.
        pause.Pause();
        Assert.False(pause.IsPaused);

        // Opens the question a second time, since the previous Escape closed it; Quit is then what
        // raises the request.
        Escape(f);
        pause.Quit();
        Assert.True(f.Scene.QuitRequested);
    }

    /// <summary>A sponsored break over the menu keeps Escape to itself: no question about quitting opens behind it.</summary>
    [Fact]
    public void EscapeDuringASponsoredBreakDoesNothing()
    {
        using var f = new GameFixture();
        f.Consent();
        f.StepSeconds(1);
        f.Click("Canvas/Menu/FreeCoins");
        SponsoredBreak sponsored = f.Scene.FindComponent<SponsoredBreak>(includeInactive: true)!;
        f.StepUntil(() => sponsored.IsOpen, 5);

        Escape(f);
        Assert.False(Dialog(f, "Quit").ActiveSelf);
        Assert.True(sponsored.IsOpen);

        // With the break gone the same key opens the question, which proves the break had been
        // holding it back.
        f.StepUntil(() => !sponsored.IsOpen, 10);
        Escape(f);
        Assert.True(Dialog(f, "Quit").ActiveSelf);
    }

    /// <summary>On the lost screen Escape is TRY AGAIN; a sponsored break opened over it keeps Escape to itself.</summary>
    [Fact]
    public void EscapeOnTheLostScreenTriesAgainUnlessABreakIsOverIt()
    {
        using var f = new GameFixture();
        f.AcceptWelcome();
        f.Step(60);
        // Subscribed once the menu is already up, so the count holds only later returns to it: 0
        // under the break, 1 after it.
        int menus = 0;
        f.Game.onMenu.Add(() => menus++);
        SceneObject lost = f.Find("Canvas/Lost");

        f.Game.OnStart();
        f.Step(30);
        f.Game.OnLost();
        f.Step(60);
        // closesItself: false keeps the break up through the 60 frames below, until Skip ends it.
        f.Scene.GetSystem<LocalAdvertising>()!.screen!.Open(rewarded: true, closesItself: false, _ => { });
        f.Step();
        Escape(f);
        f.Step(60);
        Assert.True(lost.ActiveSelf);
        Assert.True(f.Find("Canvas/SponsoredBreak").ActiveSelf);
        Assert.Equal(0, menus);

        f.Find("Canvas/SponsoredBreak").GetComponent<SponsoredBreak>()!.Skip();
        f.Step();
        Escape(f);
        f.Step(60);
        Assert.False(lost.ActiveSelf);
        Assert.True(f.Find("Canvas/Menu").ActiveInHierarchy);
        Assert.Equal(1, menus);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.False(f.Scene.QuitRequested);
    }
}
