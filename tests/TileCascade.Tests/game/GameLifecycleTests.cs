/*
 * Drives the game through its states (menu, run, loss, win and the dialogs after them) and checks
 * what each one shows, pays and stores. Most tests begin with Started, call OnStart, OnWin, OnLost
 * or OnMenu, and then step time, because screens, payments and time scaling follow over later
 * frames. Tests that depend on what a launch finds on disk write a profile or remote settings in
 * the fixture's prepare step, before the game starts. StepUntil returns the seconds it took, which
 * the timing tests compare with a range.
 */
using System.Globalization;
using TileCascade.Engine;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Tests.Services;

namespace TileCascade.Tests.Flow;

[LongRunning]
public class GameLifecycleTests
{
    /// <summary>The game at its menu, on the sandbox: nothing knocks a domino unless a test does.</summary>
    static GameFixture Started()
    {
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2); // the menu and the camera's move to its pose settle
        return f;
    }

    /// <summary>
    /// A window's first frame reads as taking no time. Its picture must already hold the level behind
    /// the menu and the menu as it settles: the offered coin goal's row alone, progress texts, and no
    /// collect control before its bar has run full; a reached goal's control pops up once it has.
    /// </summary>
    [Theory]
    [InlineData("{}", new string[0])]
    [InlineData("{\"Coins\": 120, \"goalLevelscurrent\": 1}", new[] { "New colours", "Levels" })]
    public void TheFirstPictureShowsTheLevelAndTheMenuAsItSettles(string profile, string[] reached)
    {
        // The second profile has met two goals, coins and levels, so two collect controls are
        // expected to appear later; the empty one has met none.
        ProfileSeed seed = ProfileSeed.Parse(profile);
        using var f = new GameFixture(prepare: d => seed.SeedNew(Path.Combine(d, TileCascade.Engine.Storage.DataDirectory.SETTINGS_FILE)));
        SceneObject goals = f.Find("Canvas/Menu/Goals");
        string[] rows = ["New colours", "New costume", "Levels", "Taps", "Dominoes"];
        // Stays -1 if the draw callback never runs and becomes 0 if there is no level holder, so
        // the one check for more than 0 catches both.
        int tiles = -1;
        var shownRows = new List<string>();
        var collectShown = new List<string>();
        var texts = new List<string>();
        // The state is read inside the draw callback because that is what this picture holds;
        // after the frame it could already have moved on.
        f.App.Frame(0, draw: () =>
        {
            tiles = f.Scene.Roots.FirstOrDefault(r => r.Name == "Level Holder")?.Children.Count ?? 0;
            foreach (string row in rows)
            {
                SceneObject o = goals.Find(row)!;
                if (!o.ActiveSelf)
                    continue;
                shownRows.Add(row);
                texts.Add(o.Find("Progress")!.GetComponent<Label>()!.Text);
                // A collect control is hidden by a scale of 0, not by being inactive, so its scale
                // is what tells whether it can be seen.
                if (o.Find("Collect")!.LocalScale.X > 0)
                    collectShown.Add(row);
            }
        });
        Assert.True(tiles > 0, "no level behind the first picture's menu");
        Assert.Equal(["New colours", "Levels", "Taps", "Dominoes"], shownRows);
        Assert.All(texts, t => Assert.Matches(@"^\d+ / \d+$", t));
        Assert.Empty(collectShown);

        f.StepSeconds(1);
        // The same rows are looked at a second later, when the bars have filled: the controls of
        // the reached goals have grown and the others have not.
        Assert.Equal(reached, shownRows.Where(r => goals.Find(r)!.Find("Collect")!.LocalScale.X > 0.5f));
    }

    /// <summary>
    /// The run is lost after 6 seconds of game time, the grace of 3 plus 3 without a hit. At a
    /// tenth of the speed the same 6 take 60 real seconds, which shows the count follows scaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(0.1f, 60f)]
    public void WithoutAnyHitTheRunIsLostAfterTheGracePlusThreeSecondsOfGameTime(float timeScale, float expectedReal)
    {
        using GameFixture f = Started();
        bool lost = false;
        f.Game.onGameLost.Add(() => lost = true);
        f.Game.OnStart();
        // Set after OnStart so that starting the run cannot overwrite it.
        f.Scene.Time.TimeScale = timeScale;
        float took = f.StepUntil(() => lost);
        Assert.InRange(took, expectedReal - 0.1f, expectedReal + 0.15f);
        Assert.True(f.Find("Canvas/Lost").ActiveSelf);
    }

    /// <summary>
    /// The first level, played with nothing drawn: its chain runs to the first gap and stops there. Where
    /// the front is taken away just before the loss, as a catch zone under a drop does, it fell off.
    /// </summary>
    [Theory]
    [InlineData(false, LossCause.Cause.NoBridge)]
    [InlineData(true, LossCause.Cause.FellOff)]
    public void TheLostScreenSaysWhyTheFirstLevelsChainStopped(bool takeFront, LossCause.Cause cause)
    {
        using var f = new GameFixture();
        f.AcceptWelcome();
        f.StepSeconds(2);
        bool lost = false;
        f.Game.onGameLost.Add(() => lost = true);
        f.Game.OnStart();
        // Two seconds without a hit means the chain has stopped, yet leaves time before the loss
        // at three to take the front domino away.
        f.StepUntil(() => f.Game.timeWithoutHits > 2f && RunProgressBar.StruckFront() != null);
        if (takeFront)
            RunProgressBar.StruckFront()!.SetActive(false);
        f.StepUntil(() => lost);
        Assert.Equal(LossCause.Line(cause), f.Find("Canvas/Lost/Panel/Cause").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Each hit starts the count again: eight waits of 2.9 seconds make 23.2 in all without a loss,
    /// and the run then ends about 3 seconds after the last hit.
    /// </summary>
    [Fact]
    public void HitsLessThanThreeSecondsApartKeepTheRunGoing()
    {
        using GameFixture f = Started();
        bool lost = false;
        f.Game.onGameLost.Add(() => lost = true);
        f.Game.OnStart();
        for (int i = 0; i < 8; i++)
        {
            f.StepSeconds(2.9f);
            Assert.False(lost);
            f.Game.ReportEvent(GameEvents.Hit);
        }
        float took = f.StepUntil(() => lost);
        Assert.InRange(took, 2.95f, 3.1f);
    }

    /// <summary>
    /// The slowing is measured in real time, since game time itself is dying away: about half speed
    /// after 0.5 seconds, done after 1.1.
    /// </summary>
    [Fact]
    public void TheLossSlowsTimeToANearStopOverOneRealSecond()
    {
        using GameFixture f = Started();
        f.Game.OnLost();
        f.StepSeconds(0.5f);
        Assert.InRange(f.Scene.Time.TimeScale, 0.4f, 0.6f);
        f.StepSeconds(0.6f);
        // Time is left creeping and not at zero; the menu puts it back to 1 within one frame.
        Assert.Equal(0.000001f, f.Scene.Time.TimeScale);
        f.Game.OnMenu();
        f.Step();
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    /// <summary>
    /// The three delays fall early, midway and late in the one-second slowdown. In each case the
    /// menu must win: a slowdown still running afterwards would pull the time scale away from 1
    /// again.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void TheMenuComesUpWhenPressedWhileTheLossIsStillSlowingTime(float after)
    {
        using GameFixture f = Started();
        bool menu = false;
        f.Game.onMenu.Add(() => menu = true);
        f.Game.OnStart();
        f.Game.OnLost();
        f.StepSeconds(after);
        f.Game.OnMenu();
        f.StepSeconds(0.6f);
        Assert.True(menu);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.True(f.Find("Canvas/Menu").ActiveSelf);
        Assert.False(f.Find("Canvas/Lost").ActiveSelf);
    }

    /// <summary>
    /// 12 coins become 15 and the triple offer 45; 15 is already a multiple of five and stays; 0
    /// stays 0, so an empty run pays nothing.
    /// </summary>
    [Theory]
    [InlineData(12, "15 <sprite=1>", "45 <sprite=1>", 15)]
    [InlineData(15, "15 <sprite=1>", "45 <sprite=1>", 15)]
    [InlineData(0, "0 <sprite=1>", "0 <sprite=1>", 0)]
    public void AWinPaysTheRunsCoinsRoundedUpToFive(int runCoins, string label, string bonus, int paid)
    {
        using GameFixture f = Started();
        f.Game.OnStart();
        f.Profile.RunCoins = runCoins;
        f.Game.OnWin();
        f.StepSeconds(1.1f);
        // The pay-out is made as the coins begin counting up on the win screen.
        f.StepSeconds(Game.COIN_COUNT_TIME / 2);
        // Halfway through the count the label must be between a quarter and three quarters of the
        // sum, for 15 coins 3 to 11 in whole numbers, while the profile already holds the full
        // amount. For 0 the range is 0 to 0.
        Assert.InRange(Shown(f.Game.collectCoinsText!), paid / 4, paid * 3 / 4);
        Assert.Equal(paid, f.Profile.Coins);
        f.StepSeconds(Game.COIN_COUNT_TIME / 2 + 0.1f);
        Assert.Equal(label, f.Game.collectCoinsText!.Text);
        Assert.Equal(bonus, f.Game.collectCoinsBonusText!.Text);
        Assert.Equal(paid, f.Profile.Coins);
        Assert.Equal(1, f.Profile.Level);
        Assert.Equal(0.2f, f.Profile.Xp);
        Assert.Equal(1, f.Profile.goalLevels.current);
        Assert.True(f.Find("Canvas/Win").ActiveSelf);
    }

    /// <summary>The count is only shown: ×3 or CONTINUE pressed while it runs pays what it pays once it has ended.</summary>
    [Theory]
    [InlineData("Triple", 45)]
    [InlineData("Continue", 15)]
    public void APressDuringTheCoinCountPaysAsAfterIt(string control, int coins)
    {
        using GameFixture f = Started();
        f.AcceptWelcome();
        f.Game.OnStart();
        f.Profile.RunCoins = 12;
        f.Game.OnWin();
        // The count begins about 1 second after the win, so this lands at four fifths of it, where
        // the label is still short of 15.
        f.StepSeconds(1f + 0.8f * Game.COIN_COUNT_TIME);
        Assert.InRange(Shown(f.Game.collectCoinsText!), 1, 14);
        f.Click("Canvas/Win/Panel/" + control);
        f.StepSeconds(8);
        // CONTINUE leaves the 15 already paid, and the triple offer brings the total to 3 × 15 =
        // 45. Paying by the number on the label at the press would give less.
        Assert.Equal(coins, f.Profile.Coins);
        Assert.Equal("15 <sprite=1>", f.Game.collectCoinsText!.Text);
    }

    /// <summary>
    /// Takes the number before the space, so "15 &lt;sprite=1&gt;" gives 15.
    /// </summary>
    static int Shown(Label coins) => int.Parse(coins.Text.Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// Keys held before the run and keys found in it count together: 2 + 1 opens the room, 1 + 1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 1, false)]
    public void ThreeKeysAfterAWinOpenTheChestRoom(int held, int collected, bool opens)
    {
        using GameFixture f = Started();
        f.Profile.Keys = held;
        f.Game.OnStart();
        f.Profile.RunKeys = collected;
        f.Game.OnWin();
        f.StepSeconds(1.1f);
        Assert.Equal(opens, f.Find("Canvas/Chest").ActiveSelf);
    }

    [Fact]
    public void TheRateScreenIsShownOnceFromLevelTen()
    {
        using GameFixture f = Started();
        f.AcceptWelcome();
        SceneObject rate = f.Find("Canvas/Rate");
        f.Profile.Level = 9;
        // The case just below the limit comes first: at level 9 the menu must neither ask nor note
        // that it has asked.
        f.Game.OnMenu();
        f.StepSeconds(0.6f);
        Assert.False(rate.ActiveSelf);
        Assert.False(f.Profile.RatingScreenShown);

        // The win on level 9 leads to level 10, and the way back to the menu asks.
        f.Game.OnStart();
        f.Game.OnWin();
        f.StepSeconds(1.1f);
        Assert.Equal(10, f.Profile.Level);
        f.Game.OnMenu();
        f.StepSeconds(0.6f);
        Assert.True(rate.ActiveSelf);
        Assert.True(f.Profile.RatingScreenShown);
        // A second store opened on the same file reads what was saved, so this proves the flag
        // reached the disk and not only the profile in memory.
        Assert.Equal("True", new TileCascade.Engine.Storage.SettingsStore(f.App.Store.FilePath).GetString("RatingScreenShown"));

        // The level is still 10 here, so only the stored flag can keep the screen from coming
        // back.
        rate.SetActive(false);
        f.Game.OnMenu();
        f.StepSeconds(0.6f);
        Assert.False(rate.ActiveSelf);
    }

    /// <summary>
    /// A launch at level 10 that has never asked for a rating asks at once, unless the remote
    /// settings say not to: the first menu waits for their answer. A file that cannot be used leaves
    /// the request allowed.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{\"showRatingRequest\": true}", true)]
    [InlineData("{\"showRatingRequest\": false}", false)]
    [InlineData("not json {", true)]
    public void AtALaunchTheRateScreenHeedsTheRemoteSwitch(string? remote, bool shown)
    {
        ProfileSeed seed = ProfileSeed.Parse("{\"Level\": 10, \"Consent\": true}");
        using var f = new GameFixture(prepare: d =>
        {
            seed.SeedNew(Path.Combine(d, TileCascade.Engine.Storage.DataDirectory.SETTINGS_FILE));
            // With null no file is written, which is the case of a launch without any remote
            // settings.
            if (remote != null)
                File.WriteAllText(Path.Combine(d, RemoteConfig.FILE_NAME), remote);
        });
        f.StepSeconds(1);
        Assert.Equal(shown, f.Find("Canvas/Rate").ActiveSelf);
        Assert.Equal(shown, f.Profile.RatingScreenShown);
    }

    [Theory]
    [InlineData("Store", true)]
    [InlineData("Later", false)]
    public void TheRateScreensButtonsOpenTheStorePageOrWait(string button, bool opens)
    {
        var opened = new List<string>();
        using GameFixture f = Started();
        // The opener is replaced by one that only records the address and reports success, so the
        // test opens nothing on the machine it runs on.
        AppInfo.Opener = a => { opened.Add(a); return true; };
        f.AcceptWelcome();
        f.Profile.Level = 10;
        f.Game.OnMenu();
        f.StepSeconds(0.6f);
        f.Find("Canvas/Rate/Panel/" + button).GetComponent<Button>()!.OnPointerClick(new PointerEvent(Vector2.Zero, 0));
        Assert.Equal(opens ? ["market://details?id=com.tilecascade.game"] : [], opened);
        // Either button closes the screen; they differ only in whether an address was opened.
        Assert.False(f.Find("Canvas/Rate").ActiveSelf);
    }

    /// <summary>
    /// The menu pose lies 5 further along z than the start position. It must be worked out from
    /// that fixed start: adding 5 to wherever the camera stands would push it on with each return
    /// to the menu.
    /// </summary>
    [Fact]
    public void MenuTwiceRebuildsButTheCameraStaysInItsMenuPose()
    {
        using GameFixture f = Started();
        SceneObject cam = f.Game.followCamera.Object;
        Assert.True(f.Game.cameraMenu);
        System.Numerics.Vector3 pose = cam.Position;
        Assert.Equal(f.Game.cameraStartPosition.Z + 5, pose.Z, 2);
        f.Game.OnMenu();
        f.StepSeconds(2);
        Assert.Equal(pose, cam.Position);

        f.Game.OnStart();
        f.StepSeconds(1);
        Assert.Equal(f.Game.cameraStartPosition.Z, cam.Position.Z, 2);
    }

    /// <summary>
    /// Four sparks are reported, one more than the limit, so the last must leave the count at 3.
    /// </summary>
    [Fact]
    public void SparkAddsAKeyUpToThree()
    {
        using GameFixture f = Started();
        for (int i = 0; i < 4; i++)
            f.Game.ReportEvent(GameEvents.Spark);
        Assert.Equal(3, f.Profile.Keys);
    }

    [Fact]
    public void ARunEndCountsTheRunAndItsPlayTimeIncludingTheMenu()
    {
        using GameFixture f = Started();
        f.Game.OnStart();
        f.StepSeconds(1);
        f.Game.OnLost();
        Assert.Equal(1, f.Profile.TotalRunsCount);
        // Started spends 2 seconds at the menu and the run lasts 1, so 3 in all shows that menu
        // time is counted too.
        Assert.InRange(f.Profile.TotalPlaytime, 2.9f, 3.1f);
        Assert.Contains(f.Scene.GetSystem<Analytics>()!.Written, l => l.Contains("\"total_playtime\""));
    }
}
