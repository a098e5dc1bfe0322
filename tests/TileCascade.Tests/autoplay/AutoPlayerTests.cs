using TileCascade.Autoplay;
using TileCascade.Chain;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Tools.Checks;
using Barrier = TileCascade.Chain.Barrier;
namespace TileCascade.Tests.Autoplay;

public class AutoPlayerTests
{
    /// <summary>From the menu, through the PLAY button, the strokes and the taps, to the win: and the same way both times.</summary>
    [Fact]
    public void TheFirstLevelIsWonAndReportedTheSameWayTwice()
    {
        LevelCheck.Outcome first = LevelCheck.PlayLevel(0);
        LevelCheck.Outcome second = LevelCheck.PlayLevel(0);

        Assert.Equal(first.ToString(), second.ToString());
        Assert.True(first.Won, first.ToString());
        // Paid as a win pays: coins rounded up to five.
        Assert.Equal(0, first.Coins % 5);
    }
}

public class AutoPlayerContraptionTests
{
    /// <summary>
    /// The autoplayer works the newer contraptions through taps as a player would: points thrown to
    /// the branch with the coins, the drawbridge lowered before the chain comes, the catapult whose
    /// run has the coins, the sweeping cannon fired as it points at the gap.
    /// </summary>
    [Theory]
    [InlineData("tiles/unique/points.yaml", 3)]
    [InlineData("tiles/unique/drawbridge.yaml", 0)]
    [InlineData("tiles/unique/catapult.yaml", 2)]
    [InlineData("tiles/unique/cannon-wall.yaml", 0)]
    public void ItWinsTheTileTheWayItsIdeaAsks(string tile, int coins)
    {
        LevelCheck.Outcome outcome = LevelCheck.PlayTile(tile);
        Assert.True(outcome.Won, outcome.ToString());
        Assert.True(outcome.Coins >= coins, outcome.ToString());
    }

    /// <summary>
    /// A person taps a moving carriage ahead of its coming into line, by about the time a tap takes,
    /// and goes through with the tap once decided: waiting for it to be in line and then reacting
    /// would stop it a reaction too late every time.
    /// </summary>
    [Fact]
    public void APersonStopsTheCarriageInLine()
    {
        int[] seeds = [11, 12, 13, 14, 15, 16];
        string[] results = [.. seeds.Select(seed => LevelCheck.PlayTile("tiles/unique/shuttle.yaml", humanSeed: seed).Result)];
        Assert.All(results, r => Assert.Equal("won", r));
    }

    /// <summary>Of the two catapults, only the one whose run has the coins is tapped: the other keeps its ball.</summary>
    [Fact]
    public void ItTapsOnlyTheCatapultWhoseRunHasTheCoins()
    {
        using var f = new GameFixture(tile: "tiles/unique/catapult.yaml");
        f.AcceptWelcome();
        var player = new AutoPlayer();
        bool won = false;
        f.Game.onGameWin.Add(() => won = true);
        for (int i = 0; i < 60 * 60 && !won; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        Assert.True(won);
        Catapult[] both = [.. f.Scene.FindComponents<Catapult>().OrderBy(c => c.Object.Position.X)];
        Assert.Equal([false, true], both.Select(c => c.cannonBall!.IsKinematic));
    }

    /// <summary>Points that already lead to the coins are left as they are: the autoplayer chooses, it does not tap whatever comes near.</summary>
    [Fact]
    public void ItLeavesPointsAloneThatAlreadyLeadToTheCoins()
    {
        using var f = new GameFixture(tile: "tiles/unique/points.yaml");
        f.AcceptWelcome();
        SceneObject points = LevelSpawner.instance!.uniques.Single(u => u.Name == "Points");
        points.Find("LeftGate")!.GetComponent<Barrier>()!.open = true;
        points.Find("RightGate")!.GetComponent<Barrier>()!.open = false;
        var player = new AutoPlayer();
        bool won = false;
        f.Game.onGameWin.Add(() => won = true);
        for (int i = 0; i < 60 * 60 && !won; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        Assert.True(won);
        Assert.Equal(0, f.Scene.FindComponent<Switch>()!.taps);
        Assert.True(f.Profile.RunCoins >= 3, $"{f.Profile.RunCoins} coins");
    }
}

public class AutoPlayerChestRoomTests
{
    /// <summary>Playing on and on, the autoplayer meets the chest room after a win with three keys: it opens three chests and collects.</summary>
    [Fact]
    public void AWinWithThreeKeysIsFollowedThroughTheChestRoomBackToTheMenu()
    {
        var seed = ProfileSeed.Parse("{\"Keys\": 3, \"Consent\": true}");
        using var f = new GameFixture(prepare: d => seed.SeedNew(Path.Combine(d, TileCascade.Engine.Storage.DataDirectory.SETTINGS_FILE)));
        var player = new AutoPlayer();
        bool roomOpened = false;
        for (int i = 0; i < 60 * 120 && !(roomOpened && f.Profile.Keys == 0 && f.Find("Canvas/Menu").ActiveInHierarchy); i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
            roomOpened |= f.Find("Canvas/Chest").ActiveSelf;
        }
        Assert.True(roomOpened);
        Assert.Equal(0, f.Profile.Keys);
        Assert.Equal(1, f.Profile.Level);
        Assert.Equal(3, f.Find("Canvas/Chest/Chests").Children.Count(c => !c.Find("Closed")!.ActiveSelf));
        Assert.False(f.Find("Canvas/Chest").ActiveSelf);
    }
}

public class AutoPlayerScreenTests
{
    /// <summary>Steps the game with the autoplayer at the pointer until <paramref name="done"/> holds; false when <paramref name="limit"/> real seconds pass first.</summary>
    static bool PlayUntil(GameFixture f, AutoPlayer player, Func<bool> done, float limit)
    {
        float end = f.Scene.Time.RealTime + limit;
        while (!done())
        {
            if (f.Scene.Time.RealTime > end)
                return false;
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        return true;
    }

    static bool Running(GameFixture f) => f.Find("Canvas/Run").ActiveInHierarchy;

    /// <summary>
    /// Whatever stands over the menu (the welcome, the rating request, the question before quitting,
    /// the shop, the XP reward) or over the run (the pause), the autoplayer presses its way past it
    /// and a run is on.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Consent", false)]
    [InlineData("Canvas/Rate", false)]
    [InlineData("Canvas/Quit", false)]
    [InlineData("Canvas/Shop", false)]
    [InlineData("Canvas/XpReward", false)]
    [InlineData("Canvas/Paused", true)]
    public void AScreenInTheWayIsPressedPastAndARunIsOn(string screen, bool duringRun)
    {
        using var f = new GameFixture();
        var player = new AutoPlayer();
        f.Step();
        if (duringRun)
        {
            Assert.True(PlayUntil(f, player, () => Running(f), 30));
            f.Scene.Input.PressKey(Key.Escape);
            f.Step();
        }
        else
        {
            f.Find(screen).SetActive(true);
        }
        Assert.True(f.Find(screen).ActiveSelf);

        Assert.True(PlayUntil(f, player, () => !f.Find(screen).ActiveSelf && Running(f), 30), $"still at {screen}");
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    /// <summary>The XP reward's throwable comes through a sponsored break; where placements are switched off, NO THANKS lets the game go on.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{\"placementsAvailable\": false}", false)]
    public void TheXpRewardIsTakenThroughABreakOrDeclinedWhenNoneComes(string? remote, bool unlocked)
    {
        using var f = new GameFixture(prepare: d =>
        {
            if (remote != null)
                File.WriteAllText(Path.Combine(d, RemoteConfig.FILE_NAME), remote);
        });
        var player = new AutoPlayer();
        f.Step();
        int before = f.Profile.ThrowablesUnlocking;
        f.Find("Canvas/XpReward").SetActive(true);

        Assert.True(PlayUntil(f, player, () => !f.Find("Canvas/XpReward").ActiveSelf && Running(f), 30));
        Assert.Equal(unlocked, f.Profile.throwablesUnlocked[before]);
    }

    /// <summary>A break that waits for its close control (as in the window) is watched to the end and closed, not skipped.</summary>
    [Fact]
    public void ASponsoredBreakIsWatchedToTheEndAndClosed()
    {
        using var f = new GameFixture();
        var player = new AutoPlayer();
        f.Step();
        ShowResult? ended = null;
        f.Scene.FindComponent<SponsoredBreak>(includeInactive: true)!.Open(rewarded: true, closesItself: false, r => ended = r);

        Assert.True(PlayUntil(f, player, () => ended != null, 15), "the break is still open");
        Assert.Equal(ShowResult.Finished, ended);
    }
}
