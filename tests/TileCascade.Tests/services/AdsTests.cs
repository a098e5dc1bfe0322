/*
 * Checks rewarded placements, the interstitial and the banner, from asking for one to the payment
 * or the lack of it. Some tests hand a result straight to OnAdsFinish to check the payment alone;
 * others go through the sponsored break on screen, where a request waits until its placement is
 * ready, the break counts down, and closing it reports watched or skipped. The outcome is read
 * from the profile, from the screens and from the analytics events, whose order and number are
 * compared as a whole. A remote settings file in the data directory switches placements off or on.
 */
using System.Text.Json;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Tests.Services;

[LongRunning]
public class AdsTests
{
    const string BREAK = "Canvas/SponsoredBreak";

    /// <summary>
    /// Read from the static instance at each use, so it follows the fixture that is running and no
    /// test holds on to an earlier one's manager.
    /// </summary>
    static AdsManager Ads => AdsManager.instance!;

    /// <summary>
    /// Each analytics line is parsed as JSON, and those of kind ad are flattened to name,
    /// placement, rewarded flag and network, as in "ad_start coins True local". The order of
    /// writing is kept and nothing is merged, so a doubled or missing event fails the comparison.
    /// </summary>
    static string[] AdEvents(GameFixture f) =>
        [.. f.Scene.GetSystem<Analytics>()!.Written.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "ad")
            .Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("placement").GetString()} {e.GetProperty("rewarded").GetBoolean()} {e.GetProperty("network").GetString()}")];

    [Theory]
    [InlineData("reward", 100, 15, 1, 130, 1)] // the run's 15 were paid at the win: twice more
    [InlineData("keys", 100, 15, 1, 100, 3)] // set to three, not raised by three
    [InlineData("keys", 100, 15, 3, 100, 3)]
    [InlineData("coins", 100, 15, 1, 350, 1)]
    [InlineData("video", 100, 15, 1, 100, 1)] // no reward of its own, still reported as completed
    public void AWatchedPlacementPaysWhatItsTableSays(string placement, int coins, int runCoins, int keys, int coinsAfter, int keysAfter)
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.Coins = coins;
        f.Profile.RunCoins = runCoins;
        f.Profile.Keys = keys;
        // The result is handed over without a break being shown, so an ad_complete is written with
        // no ad_start before it. The sums are 100 + 2 * 15 = 130 for reward and 100 + 250 = 350
        // for coins.
        Ads.OnAdsFinish(placement, ShowResult.Finished);
        Assert.Equal((coinsAfter, keysAfter), (f.Profile.Coins, f.Profile.Keys));
        Assert.Equal([$"ad_complete {placement} True local"], AdEvents(f));
    }

    [Fact]
    public void TheChestRoomOffersThreeKeysOnceTheyRunOut()
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.Keys = 1;
        f.Find("Canvas/Chest").SetActive(true);
        f.Step();
        Assert.False(f.Find("Canvas/Chest/MoreKeys").ActiveSelf);
        f.Profile.Keys = 0;
        // The room follows the key count frame by frame, so one step after the change is enough to
        // swap the key display for the offer, and back again once the keys are paid.
        f.Step();
        Assert.True(f.Find("Canvas/Chest/MoreKeys").ActiveSelf);
        Assert.False(f.Find("Canvas/Chest/Keys").ActiveSelf);

        Ads.OnAdsFinish("keys", ShowResult.Finished);
        f.Step();
        Assert.Equal(3, f.Profile.Keys);
        Assert.False(f.Find("Canvas/Chest/MoreKeys").ActiveSelf);
        Assert.True(f.Find("Canvas/Chest/Keys").ActiveSelf);
    }

    [Theory]
    [InlineData(ShowResult.Finished, true)]
    [InlineData(ShowResult.Skipped, false)]
    public void OnlyAWatchedSkinPlacementUnlocksTheXpRewardsThrowable(ShowResult result, bool unlocked)
    {
        using var f = new GameFixture();
        f.Step();
        SceneObject screen = f.Find("Canvas/XpReward");
        // The reward screen is open and has had a frame before the result comes in. A watched
        // break unlocks kind 1 and closes the screen; a skipped one has to leave both as they
        // were.
        screen.SetActive(true);
        f.Step();
        Ads.OnAdsFinish("skin", result);
        Assert.Equal(unlocked, f.Profile.throwablesUnlocked[1]);
        Assert.Equal(unlocked ? 2 : 1, f.Profile.ThrowablesUnlocking);
        Assert.Equal(!unlocked, screen.ActiveSelf);
    }

    [Fact]
    public void AWatchedRetryRestartsTheRunFromTheCheckpointAndASkippedOneDoesNot()
    {
        using var f = new GameFixture();
        f.Step();
        f.StepSeconds(2); // the menu is in place
        int starts = 0;
        // The counter is hooked up before the first start, so that start counts as 1 and a retry
        // has to bring it to 2.
        f.Game.onGameStart.Add(() => starts++);
        f.Game.OnStart();
        f.Game.OnLost();
        f.StepSeconds(2);
        Assert.True(f.Find("Canvas/Lost").ActiveSelf);
        Assert.True(f.Scene.Time.TimeScale < 0.001f);
        // Time stands all but still after the loss; the control's wait runs on real time.
        Assert.True(f.Find("Canvas/Lost/Panel/RetryHere").GetComponent<Button>()!.Interactable);

        // Neither result may start a run or write an event. Both together leave the counter of
        // unwatched rewards at 1, not 2.
        Ads.OnAdsFinish("retry", ShowResult.Skipped);
        Ads.OnAdsFinish("retry", ShowResult.Failed);
        Assert.Equal(1, starts);
        Assert.Empty(AdEvents(f));
        Assert.Equal(1, f.Game.runsWithoutWatchingRewardingAds);

        Ads.OnAdsFinish("retry", ShowResult.Finished);
        Assert.Equal(2, starts);
        // The loss had slowed time almost to a stop, so the retry has to set the scale back to 1
        // or the new run would barely move.
        Assert.Equal(1, f.Scene.Time.TimeScale);
        Assert.True(f.Game.starter!.ActiveSelf); // the restart hammer stands at the checkpoint
        Assert.False(f.Find("Canvas/Lost").ActiveSelf);
    }

    [Fact]
    public void APlacementShowsTheSponsoredBreakOnceReadyAndPaysWhenItsCountdownEnds()
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.Coins = 10;
        f.Profile.RunCoins = 10;
        f.Game.runsWithoutWatchingRewardingAds = 2;
        Assert.False(Ads.IsReady(AdsManager.Ads.X3Reward)); // ready a second after the service starts
        // Asked for before the placement is ready: the request is kept and the break opens by
        // itself once it can. The counter of unwatched rewards drops to 0 at the request, before
        // anything has been watched.
        Ads.ShowRewardedVideo("reward", true);
        Assert.Equal(0, f.Game.runsWithoutWatchingRewardingAds);
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        Assert.Equal(["ad_start reward True local"], AdEvents(f));

        // The countdown ends between 4.5 and 5.5 seconds. The first check shows that nothing is
        // paid early, the second that the break closes by itself and pays 2 * 10 on top of the 10
        // coins.
        f.StepSeconds(4.5f);
        Assert.Equal(10, f.Profile.Coins);
        Assert.True(f.Find(BREAK).ActiveSelf);
        f.StepSeconds(1);
        Assert.False(f.Find(BREAK).ActiveSelf);
        Assert.Equal(30, f.Profile.Coins);
        Assert.Equal(["ad_start reward True local", "ad_complete reward True local"], AdEvents(f));
        Assert.False(Ads.IsReady(AdsManager.Ads.X3Reward)); // again a second after the showing
        f.StepSeconds(1.1f);
        Assert.True(Ads.IsReady(AdsManager.Ads.X3Reward));
    }

    [Fact]
    public void TheMenusCoinsControlPaysTwoHundredAndFiftyForAWatchedBreak()
    {
        using var f = new GameFixture();
        // Click presses the control as a player would, so the first launch's consent has to be out
        // of the way.
        f.Consent();
        f.StepSeconds(1);
        f.Click("Canvas/Menu/FreeCoins");
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        f.StepUntil(() => !f.Find(BREAK).ActiveSelf, 6);
        Assert.Equal(250, f.Profile.Coins);
        Assert.Equal(["ad_start coins True local", "ad_complete coins True local"], AdEvents(f));
        // The coin goal on offer, 50 for new colours, is reached at once and offers its collect control.
        Goals goals = Goals.instance!;
        f.StepSeconds(Goals.AnimationTime + 0.2f);
        // The purse holds 250, but the goal's text stops at its target of 50 and does not read 250
        // / 50.
        Assert.Equal("50 / 50", goals.paintGoalText!.Text);
        Assert.Equal("Collect", goals.paintAnimator!.CurrentState);
    }

    [Fact]
    public void ASkippedBreakPaysNothing()
    {
        using var f = new GameFixture();
        f.Consent();
        f.Profile.Coins = 10;
        Ads.ShowRewardedVideo("coins", true);
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        // One frame passes between the break opening and the press on its Skip control.
        f.Step();
        f.Click(BREAK + "/Skip");
        Assert.False(f.Find(BREAK).ActiveSelf);
        // Six seconds is longer than the whole countdown, so a payment still pending after the
        // skip would have shown up by now.
        f.StepSeconds(6);
        Assert.Equal(10, f.Profile.Coins);
        Assert.Equal(["ad_start coins True local"], AdEvents(f));
        Assert.Equal(1, f.Game.runsWithoutWatchingRewardingAds);
    }

    [Fact]
    public void InTheWindowTheBreakClosesAsWatchedOnlyFromItsCloseControlAfterTheCountdown()
    {
        using var f = new GameFixture();
        f.Consent();
        SponsoredBreak screen = f.Find(BREAK).GetComponent<SponsoredBreak>()!;
        var results = new List<ShowResult>();
        // With closesItself off, the end of the countdown only brings up the Close control. The
        // callback collects every result, so a second report would show in the list as well.
        screen.Open(rewarded: true, closesItself: false, results.Add);
        f.StepSeconds(4);
        Assert.False(f.Find(BREAK + "/Close").ActiveSelf);
        screen.Close(); // too early: nothing
        // At 5.5 seconds the countdown is over, yet the break is still open and nothing has been
        // reported until the player presses Close.
        f.StepSeconds(1.5f);
        Assert.True(f.Find(BREAK).ActiveSelf);
        Assert.Empty(results);
        f.Click(BREAK + "/Close");
        Assert.Equal([ShowResult.Finished], results);
        Assert.False(f.Find(BREAK).ActiveSelf);
    }

    [Fact]
    public void TheInterstitialIsABreakThatPaysNothingAndLeavesTheRewardedCountersAlone()
    {
        using var f = new GameFixture();
        f.Consent();
        f.Profile.Coins = 10;
        f.Profile.RunCoins = 10;
        // Starting at 2 lets the last check catch a change either way: a reset to 0, as a rewarded
        // request does, or a rise to 3, as a skipped reward does.
        f.Game.runsWithoutWatchingRewardingAds = 2;
        f.StepSeconds(5);
        Assert.True(f.Game.timeWithoutAds > 4);
        f.Game.ShowAd();
        // Showing the interstitial restarts the time since the last one at once, before the break
        // is even on screen.
        Assert.Equal(0, f.Game.timeWithoutAds);
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        Assert.False(f.Find(BREAK + "/Hint").ActiveSelf); // it promises no reward
        f.StepUntil(() => !f.Find(BREAK).ActiveSelf, 6);

        // Skipped, it counts as no skipped reward either.
        f.Game.ShowAd();
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        f.Step();
        f.Click(BREAK + "/Skip");
        Assert.False(f.Find(BREAK).ActiveSelf);
        Assert.Equal(10, f.Profile.Coins);
        Assert.Equal(2, f.Game.runsWithoutWatchingRewardingAds);
        // The skipped second break has a start and no completion, so there are three events for
        // two breaks.
        Assert.Equal(["ad_start video True local", "ad_complete video True local", "ad_start video True local"], AdEvents(f));

        // A rewarded break after it still promises its reward.
        Ads.Show(AdsManager.Ads.Coins);
        // The same break screen is used again, so the hint hidden for the interstitial has to be
        // brought back for a rewarded placement.
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        Assert.True(f.Find(BREAK + "/Hint").ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheBannerIsAStripAlongTheBottomOnceItsPlacementIsReady(int width, int height)
    {
        using var f = new GameFixture();
        f.Step();
        // The size is set before the banner is asked for, so the strip is laid out for this
        // window, once upright and once wide.
        f.Scene.ScreenSize = new Vector2(width, height);
        SceneObject banner = f.Find("Canvas/Banner");
        f.Game.ShowBanner();
        f.StepSeconds(0.5f);
        Assert.False(banner.ActiveSelf); // ready a second after the service starts
        f.StepSeconds(0.6f);
        Assert.True(banner.ActiveSelf);
        RectangleF box = banner.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows downwards, so a bottom edge at the screen's height means the strip touches the
        // bottom. Its height may be at most an eighth of the screen: 120 for 960 and 90 for 720.
        Assert.Equal((0f, (float)width, (float)height), (box.X, box.Width, box.YMax));
        Assert.InRange(box.Height, 30, height / 8f);
        Assert.Empty(AdEvents(f));
    }

    [Fact]
    public void ASecondPressWhileAPlacementIsAskedForPaysOnce()
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.RunCoins = 10;
        Ads.Show(AdsManager.Ads.X3Reward);
        Ads.Show(AdsManager.Ads.X3Reward);
        // Fifteen seconds leaves room for two breaks one after the other, with a second of loading
        // before each. A second payment would have made the coins 40 and not 20.
        f.StepSeconds(15);
        Assert.Equal(20, f.Profile.Coins);
        Assert.False(f.Find("Canvas/Win/Panel/Triple").ActiveSelf); // tripled once: the control goes
    }

    [Fact]
    public void PlacementsSwitchedOffRemotelyAreNeverReadyAndNeverPay()
    {
        // The file is written before the game starts, so placements are off from the first frame
        // and do not have to be switched off later.
        using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, RemoteConfig.FILE_NAME), "{\"placementsAvailable\": false}"));
        f.Step();
        f.Profile.RunCoins = 10;
        Ads.ShowRewardedVideo("reward", true);
        Ads.AdBanner();
        f.StepSeconds(10);
        Assert.False(Ads.IsReady(AdsManager.Ads.X3Reward));
        Assert.False(f.Find(BREAK).ActiveSelf);
        Assert.False(f.Find("Canvas/Banner").ActiveSelf);
        Assert.Equal(0, f.Profile.Coins);
        Assert.Empty(AdEvents(f));
    }

    /// <summary>Writes the remote settings and fetches them again, as a later fetch switches the placements on or off.</summary>
    static void SwitchPlacements(GameFixture f, bool available)
    {
        File.WriteAllText(Path.Combine(f.DataDir, RemoteConfig.FILE_NAME), available ? "{\"placementsAvailable\": true}" : "{\"placementsAvailable\": false}");
        // Writing the file changes nothing by itself; the running game takes up the new value only
        // when it fetches again.
        f.Scene.GetSystem<RemoteConfig>()!.Fetch();
        f.Step(2);
    }

    /// <summary>Brings up the screen of a rewarded control as the game does and waits out the control's loading.</summary>
    static void ShowScreen(GameFixture f, string screen)
    {
        // The screens are reached through the game's own calls where it has them, and a run is
        // started before it is won or lost. The names match the first column of the theory below;
        // any other name would bring up nothing.
        switch (screen)
        {
            case "Win":
                f.Game.OnStart();
                f.Game.OnWin();
                break;
            case "Lost":
                f.Game.OnStart();
                f.Game.OnLost();
                break;
            case "Chest":
                // The visit's keys run out: +3 KEYS and COLLECT show together.
                f.Profile.Keys = 3;
                f.Find("Canvas/Chest").SetActive(true);
                f.Step();
                // Three chests use up the three keys, which brings the count to 0 and the offer of
                // more keys into view.
                foreach (ChestButtonScript chest in f.Find("Canvas/Chest/Chests").GetComponent<ChestsButtonSpawner>()!.Buttons.Take(3))
                    chest.OnClickAction();
                break;
            case "XpReward":
                f.Find("Canvas/XpReward").SetActive(true);
                break;
            case "Menu":
                f.Game.OnMenu();
                break;
        }
        // Two seconds covers the three quarters of a second for which a control shows itself as
        // loading before it can be pressed.
        f.StepSeconds(2);
    }

    /// <summary>
    /// A press while no break can come: the control shows it is waiting, the screen's other control
    /// still leads on, and once the player has gone on the break never opens later somewhere else
    /// (a retry on the menu, the XP reward after NO THANKS). Shown again once breaks can come, the
    /// same control opens its break.
    /// </summary>
    [Theory]
    [InlineData("Win", "Canvas/Win/Panel/Triple", "Canvas/Win/Panel/Continue", "reward")]
    [InlineData("Lost", "Canvas/Lost/Panel/RetryHere", "Canvas/Lost/Panel/Retry", "retry")]
    [InlineData("Menu", "Canvas/Menu/FreeCoins", "Canvas/Menu/Play", "coins")]
    [InlineData("Chest", "Canvas/Chest/MoreKeys", "Canvas/Chest/Collect", "keys")]
    [InlineData("XpReward", "Canvas/XpReward/Panel/Unlock", "Canvas/XpReward/Panel/Close", "skin")]
    public void AControlWhoseBreakCannotComeSaysSoLetsThePlayerGoOnAndWorksOnceBreaksCome(string screen, string control, string goOn, string placement)
    {
        using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, RemoteConfig.FILE_NAME), "{\"placementsAvailable\": false}"));
        f.Consent();
        // The kind on offer is noted before anything is pressed, so the later check is about the
        // one a late break would have unlocked.
        int throwable = f.Profile.ThrowablesUnlocking;
        ShowScreen(f, screen);
        AdButton ad = f.Find(control).GetComponent<AdButton>()!;
        // The control becomes pressable even though no break can come. The player learns of it
        // only by pressing, when the control goes back to its loading icon and stops reacting.
        Assert.True(ad.button!.Interactable);
        f.Click(control);
        f.StepSeconds(2);
        Assert.False(f.Find(BREAK).ActiveSelf);
        Assert.Equal((false, ad.loadingIcon), (ad.button.Interactable, ad.icon!.Sprite));

        f.Click(goOn);
        f.StepSeconds(1);
        Assert.False(f.Find(control).ActiveInHierarchy);
        SwitchPlacements(f, true);
        // Three seconds is more than the second a placement needs to become ready. A request that
        // had outlived its screen would open its break here, over whatever the player is doing
        // now.
        f.StepSeconds(3);
        Assert.False(f.Find(BREAK).ActiveSelf);
        Assert.Empty(AdEvents(f));
        Assert.False(f.Profile.throwablesUnlocked[throwable]);

        // Bringing the screen up again has to clear the waiting state left by the first press, or
        // the control could not be pressed a second time.
        ShowScreen(f, screen);
        f.Click(control);
        // One frame is enough this time, because the placement became ready during the waits
        // above.
        f.Step();
        Assert.True(f.Find(BREAK).ActiveSelf);
        Assert.Equal([$"ad_start {placement} True local"], AdEvents(f));
    }

    [Fact]
    public void AControlStillWaitingWhenBreaksComeOpensItsBreakAndWorksAgainAfterIt()
    {
        using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, RemoteConfig.FILE_NAME), "{\"placementsAvailable\": false}"));
        f.Consent();
        f.StepSeconds(2);
        AdButton ad = f.Find("Canvas/Menu/FreeCoins").GetComponent<AdButton>()!;
        f.Click("Canvas/Menu/FreeCoins");
        f.StepSeconds(2);
        Assert.False(ad.button!.Interactable);

        SwitchPlacements(f, true);
        // Nothing is pressed again: the first press is still pending because its screen never went
        // away, so the break opens once placements come back.
        f.StepUntil(() => f.Find(BREAK).ActiveSelf, 2);
        f.Click(BREAK + "/Skip");
        f.Step();
        Assert.Equal((true, ad.adIcon), (ad.button.Interactable, ad.icon!.Sprite));
        // A placement needs about a second after a showing before it is ready again. Waiting it
        // out lets the next press open the break at once.
        f.StepSeconds(1.1f);
        f.Click("Canvas/Menu/FreeCoins");
        Assert.True(f.Find(BREAK).ActiveSelf);
        Assert.Equal(["ad_start coins True local", "ad_start coins True local"], AdEvents(f));
    }

    [Fact]
    public void AnAdControlWaitsThreeQuartersOfASecondFromItsLastAppearance()
    {
        using var f = new GameFixture();
        f.Step();
        SceneObject control = f.Find("Canvas/Menu/FreeCoins");
        AdButton ad = control.GetComponent<AdButton>()!;
        SceneObject menu = f.Find("Canvas/Menu");
        // The menu is hidden and shown again so that the wait starts at a moment the test knows
        // and not somewhere in the start of the game.
        menu.SetActive(false);
        f.Step();
        menu.SetActive(true);
        f.Step();
        Assert.False(ad.button!.Interactable);
        Assert.Same(ad.loadingIcon, ad.icon!.Sprite);
        Assert.False(ad.animator!.Enabled);
        f.StepSeconds(0.5f);
        menu.SetActive(false);
        f.Step();
        menu.SetActive(true);
        // A full second has now passed since the first appearance, more than 0.75, but only half a
        // second since the second one. The further 0.3 makes it about 0.8, and the control wakes
        // up.
        f.StepSeconds(0.5f);
        Assert.False(ad.button.Interactable); // the wait began again
        f.StepSeconds(0.3f);
        Assert.True(ad.button.Interactable);
        Assert.Same(ad.adIcon, ad.icon.Sprite);
        Assert.True(ad.animator.Enabled);
    }

    [Fact]
    public void TheShippedRewardedScriptTriplesTheWinAndRetriesFromTheCheckpoint()
    {
        string dir = AppContext.BaseDirectory;
        ProfileSeed seed = ProfileSeed.Load(Path.Combine(dir, "scripts", "rewarded.json"));
        // Here d is the fixture's own data directory, while dir is where the tests were built and
        // where the shipped scripts lie. The seed becomes the stored profile before the game
        // starts.
        using var f = new GameFixture(prepare: d => seed.WriteTo(new SettingsStore(Path.Combine(d, DataDirectory.SETTINGS_FILE))));
        var player = new ScriptPlayer(InputScript.Load(Path.Combine(dir, "scripts", "rewarded.txt")));
        int won = 0, runCoins = 0, starts = 0;
        // The run's coins are noted inside the win event, because the script plays on into a
        // second level before the sum is checked.
        f.Game.onGameWin.Add(() => { won++; runCoins = f.Profile.RunCoins; });
        f.Game.onGameStart.Add(() => starts++);
        // The limit of 60 * 180 = 10800 frames ends the loop if the script gets stuck. The check
        // on QuitRequested then fails, and the test does not hang.
        for (int i = 0; i < 60 * 180 && !player.Finished; i++)
        {
            // The script's input goes in before the step, so the frame that follows already sees
            // it.
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        Assert.True(player.QuitRequested);
        Assert.Equal(1, won);
        Assert.True(runCoins > 0);
        // The run's coins count three times, once paid at the win and twice more by the watched
        // reward; the other 100 do not come from the run.
        Assert.Equal(100 + 3 * runCoins, f.Profile.Coins);
        Assert.Equal(3, starts); // the first level, the second, and its retry
        Assert.Equal(["ad_start reward True local", "ad_complete reward True local", "ad_start retry True local", "ad_complete retry True local"], AdEvents(f));
    }
}
