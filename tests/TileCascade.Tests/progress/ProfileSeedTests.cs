/*
 * Checks the JSON seed that fills a new data directory's profile, from parsing, through loading in
 * the game, to the command line. The loading tests write the seed from GameFixture's prepare
 * callback, before the game opens its store, and read the outcome through SaveManager. The refusal
 * test starts the built game as a child process to see its exit status and error text, while the
 * bad-file test stops at CommandLine.Parse. Both command-line tests get their seed file from
 * Write.
 */
using System.Diagnostics;
using TileCascade.Desktop;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Progress;

public class ProfileSeedTests
{
    /// <summary>
    /// Each case pairs a bad seed with a fragment its error must contain. The last one is refused
    /// although skinsUnlocked3 is a valid key, so an item's index has one accepted spelling,
    /// without leading zeros.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "a JSON object")]
    [InlineData("{\"Coins\": ", "not JSON")]
    [InlineData("{\"Coinz\": 5}", "\"Coinz\" is not a profile key")]
    [InlineData("{\"Coins\": 1.5}", "\"Coins\" needs a whole number, not 1.5")]
    [InlineData("{\"Consent\": \"yes\"}", "\"Consent\" needs true or false")]
    [InlineData("{\"Xp\": \"one\"}", "\"Xp\" needs a number")]
    [InlineData("{\"Version\": 2}", "\"Version\" needs a text")]
    [InlineData("{\"skinsUnlocked03\": true}", "\"skinsUnlocked03\" is not a profile key")]
    public void ABadProfileNamesWhatIsWrong(string json, string message)
    {
        var error = Assert.Throws<FormatException>(() => ProfileSeed.Parse(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void ASeededProfileLoadsThroughTheSameRulesAsAStoredOne()
    {
        ProfileSeed seed = ProfileSeed.Parse("""
            { "Coins": 500, "Keys": 5, "Level": 10, "Xp": 0.25, "Consent": true, "Music": false,
              "skinsUnlocked3": true, "goalSpawncurrent": 7, "CurrentGoal": 40, "Version": "0.0" }
            """);
        using var f = new GameFixture(prepare: dir => seed.SeedNew(Path.Combine(dir, DataDirectory.SETTINGS_FILE)));
        SaveManager p = f.Profile;
        // The seed goes through the setters' limits: 5 keys become 3, and 0.25 is a tie that
        // rounds to the even tenth, 0.2. Coins and Level are in range and stay.
        Assert.Equal((500, 3, 10, 0.2f), (p.Coins, p.Keys, p.Level, p.Xp));
        Assert.False(p.Music);
        Assert.True(p.skinsUnlocked[3]);
        Assert.Equal(7, p.goalSpawn.current);
        Assert.Equal(16, p.CurrentGoal);
        // An old version asks for consent again, as after any update.
        Assert.False(p.Consent);
    }

    /// <summary>A seed that gives consent needs no second answer: it is of this release unless it names another.</summary>
    [Theory]
    [InlineData("{\"Consent\": true}", false)]
    [InlineData("{\"Consent\": true, \"Version\": \"0.0\"}", true)]
    [InlineData("{\"Coins\": 5}", true)]
    public void TheWelcomeShowsOnlyWhereTheSeedLeavesConsentToGive(string json, bool welcome)
    {
        ProfileSeed seed = ProfileSeed.Parse(json);
        using var f = new GameFixture(prepare: dir => seed.SeedNew(Path.Combine(dir, DataDirectory.SETTINGS_FILE)));
        f.Step(2);
        // Scene and profile must agree. The second case does seed consent, but its version 0.0 is
        // not the running one, so loading withdraws the consent and the welcome shows.
        Assert.Equal(welcome, f.Find("Canvas/Consent").ActiveSelf);
        Assert.Equal(!welcome, f.Profile.Consent);
    }

    [Fact]
    public void ADirectoryThatHoldsAProfileIsRefusedAndLeftAsItIs()
    {
        using var first = new GameFixture();
        first.Profile.Coins = 55;
        string dir = first.DataDir;
        // The first game has to be closed here, so that it no longer writes to the directory while
        // the bytes are compared and the child process runs.
        first.App.Dispose();
        byte[] before = File.ReadAllBytes(Path.Combine(dir, DataDirectory.SETTINGS_FILE));

        (int status, string errors) = Run(["--headless", "--frames", "1", "--data-dir", dir, "--profile", Write("{\"Coins\": 900}")]);

        Assert.Equal(CommandLine.USAGE_ERROR, status);
        Assert.Equal($"error: --profile seeds a new data directory, but {Path.Combine(dir, DataDirectory.SETTINGS_FILE)} already holds a profile", errors.TrimEnd());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, DataDirectory.SETTINGS_FILE)));
        first.Relaunch();
    }

    [Fact]
    public void ABadProfileFileIsAUsageError()
    {
        ParsedCommandLine parsed = CommandLine.Parse(["--profile", Write("{\"Keys\": true}")]);
        Assert.Null(parsed.Options);
        Assert.Equal(CommandLine.USAGE_ERROR, parsed.ExitCode);
        Assert.Contains("\"Keys\" needs a whole number, not true", parsed.Message);
    }

    static string Write(string json)
    {
        string path = Path.Combine(Path.GetTempPath(), "tile-cascade-profile-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    static (int, string) Run(string[] args)
    {
        // When the tests themselves run under the dotnet host, that same executable starts the
        // game; otherwise dotnet is looked up by name.
        string dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TileCascade.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process game = Process.Start(start)!;
        // Error output is drained in the background while standard output is read to its end. Read
        // one after the other, the child could block on a full error pipe while this method waits
        // for its output to close.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        return (game.ExitCode, errors.Result);
    }
}
