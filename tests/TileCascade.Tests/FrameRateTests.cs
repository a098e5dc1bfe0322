using System.Text.Json;
using TileCascade.Chain;
using TileCascade.Desktop;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Progress;
using TileCascade.Tests.Chain;
using TileCascade.Tools.Checks;

namespace TileCascade.Tests;

/// <summary>A run must not depend on how fast the machine draws: the game moves in fixed ticks, and a recording plays the same run again.</summary>
[LongRunning]
public class FrameRateTests
{
    [Theory]
    [InlineData(20, 60)]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(144, 60)]
    [InlineData(1000, 60)]
    public void EveryFrameRateRunsSixtyTicksASecond(int fps, int ticks)
    {
        var clock = new FrameClock();
        int ran = 0;
        for (int frame = 0; frame < fps; frame++)
            ran += clock.Advance(1f / fps);
        Assert.Equal(ticks, ran);
    }

    [Fact]
    public void AStallCatchesUpAQuarterOfASecondAndDropsTheRest()
    {
        var clock = new FrameClock();
        Assert.Equal(15, clock.Advance(0.5f));
        Assert.Equal(1, clock.Advance(1f / 60));
        Assert.Equal(0, clock.Advance(float.NaN));
    }

    // Level 3 was lost at 30 frames a second, and levels 1 to 3 at 20, when frames were the game's steps.
    [Fact]
    public void ALevelPlaysTheSameAtEveryFrameRateAndAfterAnotherLevel()
    {
        LevelCheck.Outcome at60 = LevelCheck.PlayLevel(3);
        Assert.True(at60.Won, at60.ToString());
        Assert.Equal(at60, LevelCheck.PlayLevel(3, new VirtualFrames(30)));
        Assert.Equal(at60, LevelCheck.PlayLevel(3, new VirtualFrames(20, StallEvery: 97)));
        LevelCheck.PlayLevel(1);
        Assert.Equal(at60, LevelCheck.PlayLevel(3));
    }

    [Fact]
    public void ARecordedStrokePlaysBackToTheSameBridge()
    {
        string recording = Path.Combine(Path.GetTempPath(), "tile-cascade-record-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            (IReadOnlyList<Vector3> anchors, int placed) = DrawRoundTheWall(f =>
            {
                Recording.Start(f.App, recording, seed: 7);
                return new ScriptPlayer(InputScript.Parse(TouchControllerTests.AroundTheWall));
            });
            Assert.True(placed > 0);

            // The recorder closed its file with the game.

            InputScript replay = InputScript.Load(recording);
            Assert.Equal(7, replay.Seed);
            string text = File.ReadAllText(recording);
            Assert.Contains("screen 540 960", text);
            Assert.Matches(@"down world \S+ \S+ \S+ px ", text);
            Assert.Contains("move world ", text);

            (IReadOnlyList<Vector3> again, int placedAgain) = DrawRoundTheWall(_ => new ScriptPlayer(replay));
            Assert.Equal(placed, placedAgain);
            Assert.Equal(anchors.Count, again.Count);
            // On the screen it was recorded on, the stroke replays to the same bit.
            Assert.Equal(anchors, again);
        }
        finally
        {
            File.Delete(recording);
        }
    }

    /// <summary>
    /// A player at the window loses the first level, retries it from the checkpoint with a sponsored
    /// break, and presses CLOSE two seconds after its countdown; the break waits for them. Replayed
    /// headless, the break must wait for the recorded CLOSE too: closed at its countdown instead, the
    /// run would restart two seconds early and the CLOSE would land on the run's pause control.
    /// </summary>
    [Fact]
    public void ARecordedSponsoredBreakReplaysHeadlessToTheSameRun()
    {
        const string hands = """
            wait 40
            click 270 578
            wait 10
            click 270 877
            wait 16s
            click 270 518
            wait 7s
            click 431 61
            wait 3s
            """;
        string recording = Path.Combine(Path.GetTempPath(), "tile-cascade-record-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            string profile = Path.Combine(AppContext.BaseDirectory, "scripts", "rewarded.json");
            List<string> played = Play(InputScript.Parse(hands), headless: false, record: recording, settings: d => ProfileSeed.Load(profile).SeedNew(d));
            Assert.Contains("ad_complete retry", played);
            Assert.Equal(2, played.Count(e => e.EndsWith(" start", StringComparison.Ordinal)));

            List<string> replayed = Play(InputScript.Load(recording), headless: true, record: null,
                settings: d => File.Copy(recording + Recording.PROFILE_SUFFIX, d));
            Assert.Equal(played, replayed);
        }
        finally
        {
            File.Delete(recording);
            File.Delete(recording + Recording.PROFILE_SUFFIX);
        }
    }

    /// <summary>Plays a script through a game of its own, as the window (not headless) or the headless run plays it, and returns what happened, tick by tick.</summary>
    static List<string> Play(InputScript script, bool headless, string? record, Action<string> settings)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var trace = new List<string>();
        try
        {
            settings(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: headless, Seed: script.Seed ?? 7));
            app.Scene.RethrowErrors = true;
            if (record != null)
                Recording.Start(app, record, seed: 7);
            Scene scene = app.Scene;
            Game game = Game.instance!;
            game.onGameStart.Add(() => trace.Add($"{scene.Time.FrameCount} start"));
            game.onGameLost.Add(() => trace.Add($"{scene.Time.FrameCount} lost"));
            var player = new ScriptPlayer(script, ownsScreen: headless);
            var host = new GameHost(app, player);
            for (int i = 0; i < 60 * 60 && !player.Finished; i++)
                host.Frame(GameFixture.FRAME);
            Assert.True(player.Finished);
            trace.AddRange(scene.GetSystem<Analytics>()!.Written.Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("kind").GetString() == "ad")
                .Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("placement").GetString()}"));
            trace.Add($"coins {SaveManager.Instance.Coins}, paused {scene.FindComponent<PauseScreen>()!.IsPaused}, run {scene.Roots.First(r => r.Name == "Canvas").Find("Run")!.ActiveInHierarchy}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return trace;
    }

    /// <summary>In the sandbox, ready to draw: plays the script the setup makes, then lets the dominoes settle.</summary>
    static (IReadOnlyList<Vector3> Anchors, int Placed) DrawRoundTheWall(Func<GameFixture, ScriptPlayer> setUp)
    {
        // As the game does for a recording: the camera's tremble, for one, draws on the randomness.
        using GameFixture f = TouchControllerTests.Ready(seed: 7);
        ScriptPlayer player = setUp(f);
        for (int i = 0; i < 600 && !player.Finished; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        f.StepSeconds(2);
        TouchController touch = f.Find("Drawing").GetComponent<TouchController>()!;
        int placed = Pools.instance!.pools[(int)Pools.PoolType.DominoAnimatedTemplate].Count(d => d.ActiveSelf);
        return ([.. touch.StrokeAnchors], placed);
    }
}
