/*
 * Checks what the game exchanges with the world outside it: its event log, a remotely switched
 * rating request and the addresses that links may open. The first two run a whole headless game in
 * a GameFixture, whose data directory holds the file they read back or put there beforehand. The
 * last calls a static check and needs no game.
 */
using System.Text.Json;
using TileCascade.Engine;

namespace TileCascade.Tests.Game;

public class PlatformTests
{
    [Fact]
    public void AnalyticsAppendsOneJsonObjectPerLineAcrossLaunches()
    {
        using var f = new GameFixture();
        f.Step();
        f.Game.OnStart();
        // The data directory is kept, so the second launch has to append: the count of four below
        // needs the events of both.
        f.Relaunch();
        f.Step();
        // The second launch is still running here, so its events must reach the disk before it
        // ends.
        string[] lines = File.ReadAllLines(Path.Combine(f.DataDir, Analytics.FILE_NAME));
        JsonElement[] events = [.. lines.Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "progression"
            && e.GetProperty("status").GetString() == "Start"
            && e.GetProperty("progression02").GetString() == "Stage_0");
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "standard" && e.GetProperty("name").GetString() == "level_start");
        // Two a launch: when the social service is initialised, and on the resume notice every start brings.
        Assert.Equal(4, events.Count(e => e.GetProperty("kind").GetString() == "service" && e.GetProperty("name").GetString() == "app_activated"));
    }

    [Theory]
    [InlineData(null, true, null)]
    [InlineData("{\"showRatingRequest\": false}", false, null)]
    [InlineData("{\"other\": 1}", true, null)]
    [InlineData("not json {", true, "RemoveConfig response status: Failed")]
    public void TheRemoteRatingSwitchArrivesOnALaterFrame(string? file, bool expected, string? logged)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The file has to exist before the game starts; the null row leaves it out.
            using var f = new GameFixture(prepare: dir =>
            {
                if (file != null)
                    File.WriteAllText(Path.Combine(dir, RemoteConfig.FILE_NAME), file);
            });
            // Starting from true, only a file that says false shows a change; a missing, unrelated
            // or unreadable one must leave true.
            f.Game.showRatingRequest = true;
            f.Step();
            Assert.True(f.Game.showRatingRequest); // asked on the first frame, not yet answered
            f.Step();
            Assert.Equal(expected, f.Game.showRatingRequest);
            if (logged != null)
                Assert.Contains(log.Lines, l => l.Message == logged);
        }
        finally
        {
            // Runs after a failed assertion too, so the sink does not stay registered for later
            // tests.
            Log.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData("https://tilecascade.example/privacy", true)]
    [InlineData("http://tilecascade.example/terms?lang=en", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)] // would read as an option to the opener
    [InlineData("", false)]
    public void OnlyWebLinksInTextAreOpened(string address, bool opened)
    {
        Assert.Equal(opened, Hyperlink.IsWebAddress(address));
    }
}
