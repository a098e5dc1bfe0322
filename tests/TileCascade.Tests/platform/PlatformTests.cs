/*
 * Checks the game's dealings with the world outside it: the analytics and log files it writes, the
 * remote settings file it reads, and the links it agrees to open. The file tests run a real game
 * on a data directory, in some cases filled by the prepare callback before the game starts, then
 * read back the files or the captured log lines. A log sink has to be listening before the fixture
 * is created if it is to hear what is logged during start-up.
 */
using System.Text.Json;
using TileCascade.Engine;
using TileCascade.Flow;
using TileCascade.Platform;

namespace TileCascade.Tests.Platform;

public class PlatformTests
{
    /// <summary>
    /// Both launches share one data directory, so the second must append to the first one's file.
    /// Parsing line by line fails if an event is split or two share a line. The file is read while
    /// the second launch is still running, so events have to reach the disk without waiting for
    /// shutdown.
    /// </summary>
    [Fact]
    public void AnalyticsAppendsOneJsonObjectPerLineAcrossLaunches()
    {
        using var f = new GameFixture();
        f.Step();
        f.Game.OnStart();
        f.Relaunch();
        f.Step();
        string[] lines = File.ReadAllLines(Path.Combine(f.DataDir, Analytics.FILE_NAME));
        JsonElement[] events = [.. lines.Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "progression"
            && e.GetProperty("status").GetString() == "Start"
            && e.GetProperty("progression02").GetString() == "Stage_0");
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "standard" && e.GetProperty("name").GetString() == "level_start");
        // Two a launch: when the social service is initialised, and on the resume notice every start brings.
        Assert.Equal(4, events.Count(e => e.GetProperty("kind").GetString() == "service" && e.GetProperty("name").GetString() == "app_activated"));
    }

    /// <summary>
    /// The scene entered at the time of a Log call decides which game's file gets the line. Two
    /// games are therefore kept alive at once, and the lines are written from inside one scene or
    /// the other.
    /// </summary>
    [Fact]
    public void GamesSideBySideInOneProcessEachWriteTheirOwnLogFile()
    {
        using var first = new GameFixture();
        using var second = new GameFixture();
        first.Step();
        second.Step();
        using (first.Scene.Enter())
            Log.Warning("a line of the first game");
        using (second.Scene.Enter())
            Log.Warning("a line of the second game");
        // The first game closes its log file while the second plays on.
        first.App.Dispose();
        second.Step();
        using (second.Scene.Enter())
            Log.Info("the second game plays on");
        // A line written in the closed game's scene finds no file of its own to fail on.
        var heard = new MemoryLogSink();
        using (Log.Listen(heard))
        using (first.Scene.Enter())
            Log.Info("after the first game closed");
        Assert.Contains(heard.Lines, l => l.Message == "after the first game closed");
        Assert.DoesNotContain(heard.Lines, l => l.Message.Contains("Cannot write the log file"));

        string firstLog = File.ReadAllText(Path.Combine(first.DataDir, GameApp.LOG_FILE));
        string secondLog = File.ReadAllText(Path.Combine(second.DataDir, GameApp.LOG_FILE));
        Assert.Contains("warning: a line of the first game", firstLog);
        Assert.DoesNotContain("second game", firstLog);
        Assert.Contains("warning: a line of the second game", secondLog);
        Assert.Contains("the second game plays on", secondLog);
        // This also covers the line logged after the first game closed, whose text contains "first
        // game": it must not stray into the file of the game still running.
        Assert.DoesNotContain("first game", secondLog);
        Assert.DoesNotContain("Cannot write the log file", secondLog);
    }

    /// <summary>
    /// The prepared file ends in the middle of an object with no line break, as after an
    /// interrupted write. Simply appending would glue the next event to the fragment and spoil
    /// both, so the fragment must be closed off with a line break first.
    /// </summary>
    [Fact]
    public void ATornLastLineStaysALineOfItsOwnAndLaterEventsAreWhole()
    {
        const string whole = """{"time":"2026-01-01T00:00:00Z","kind":"service","service":"social","name":"app_activated"}""";
        const string torn = """{"time":"2026-01-01T00:00:01Z","ki""";
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, Analytics.FILE_NAME), whole + "\n" + torn));
            f.Step();
            f.Game.OnStart();
            f.Relaunch();
            f.Step();
            string path = Path.Combine(f.DataDir, Analytics.FILE_NAME);
            string[] lines = File.ReadAllLines(path);

            Assert.Equal([whole, torn], lines[..2]);
            // Two old lines and at least two new ones, so the check below has events to parse.
            Assert.True(lines.Length > 3);
            Assert.All(lines.Skip(2), l => JsonDocument.Parse(l).Dispose());
            Assert.EndsWith("\n", File.ReadAllText(path));
            // One warning for two launches: the first ends the torn line, and the second finds a
            // file that ends in a line break and has nothing to report.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
        }
    }

    /// <summary>
    /// The cases fail at different stages: broken syntax, valid JSON of the wrong shape, a
    /// directory in the file's place (null), a byte that is not UTF-8, and an escape for half a
    /// surrogate pair, which is valid UTF-8 but no valid string. In the fourth, the brace, the
    /// quote and "show" fill offsets 0 to 5, so the bad byte is at 6.
    /// </summary>
    [Theory]
    [InlineData("not json {", "invalid")]
    [InlineData("[true]", "it holds array, not a JSON object")]
    [InlineData(null, "directory")]
    [InlineData("{\"show\xFFRatingRequest\": false}", "not UTF-8 text (byte 0xFF at offset 6)")] // written byte for byte
    [InlineData("{\"\\ud800\": false}", "UTF-16")]
    public void AnUnusableRemoteSettingsFileIsOneWarningNamingItAndWhy(string? file, string reason)
    {
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(prepare: dir =>
            {
                string path = Path.Combine(dir, RemoteConfig.FILE_NAME);
                if (file == null)
                    Directory.CreateDirectory(path);
                else
                    File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(file));
            });
            f.Game.showRatingRequest = true;
            f.Step(2);
            // The switch was set to true beforehand, so a failed read has to leave the game's
            // value alone and not reset it to false.
            Assert.True(f.Game.showRatingRequest);
            string warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Path.Combine(f.DataDir, RemoteConfig.FILE_NAME))).Message;
            Assert.Contains(reason, warning, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain('\n', warning);
        }
    }

    /// <summary>
    /// A missing file, a missing key and broken JSON all keep the preset true; only a file that
    /// holds the key changes it. The third case starts with a byte order mark, which must not make
    /// the JSON unreadable.
    /// </summary>
    [Theory]
    [InlineData(null, true, null)]
    [InlineData("{\"showRatingRequest\": false}", false, null)]
    [InlineData("\uFEFF{\"showRatingRequest\": false}", false, null)]
    [InlineData("{\"other\": 1}", true, null)]
    [InlineData("not json {", true, "RemoveConfig response status: Failed")]
    public void TheRemoteRatingSwitchArrivesOnALaterFrame(string? file, bool expected, string? logged)
    {
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(prepare: dir =>
            {
                if (file != null)
                    File.WriteAllText(Path.Combine(dir, RemoteConfig.FILE_NAME), file);
            });
            // Set before the first frame, so a false seen later can only have come from the file.
            f.Game.showRatingRequest = true;
            f.Step();
            Assert.True(f.Game.showRatingRequest); // asked on the first frame, not yet answered
            f.Step();
            Assert.Equal(expected, f.Game.showRatingRequest);
            if (logged != null)
                Assert.Contains(log.Lines, l => l.Message == logged);
        }
    }

    /// <summary>
    /// Calls only the check, so no browser starts. The scheme decides: http and https pass, while
    /// other schemes, bare paths, options and empty text are refused.
    /// </summary>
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
