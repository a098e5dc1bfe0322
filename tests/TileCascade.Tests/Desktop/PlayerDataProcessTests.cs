/*
 * Runs the game and a store-writing program as child processes, and starts games in this process
 * too, to check that a data directory has one user at a time, that a refused start leaves it as it
 * was, and that a killed process leaves it usable. StartChild launches a dll with its output
 * passed to callbacks; RunGame builds on it to run one headless frame and return the exit status
 * with the error text. StoreKillTests borrows these helpers to kill a writer repeatedly and read
 * its file back after each kill. A child has to have exited before its directory is examined or
 * deleted.
 */
using System.Diagnostics;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Tests.Desktop;

/// <summary>The player's data across processes: games killed mid-save, and two games on one directory.</summary>
[LongRunning]
public class PlayerDataProcessTests
{
    [Fact]
    public void ASecondGameOnADirectoryInUseRefusesInOneLineAndTouchesNothing()
    {
        using var first = new GameFixture();
        first.Profile.Coins = 55;
        first.App.Store.Flush();
        // The flush has put the coins on disk first, so these bytes are a real save, and a write
        // by the second game that changed them would show.
        byte[] before = File.ReadAllBytes(first.App.Store.FilePath);

        (int status, string errors) = RunGame(first.DataDir);

        // A start that fails exits with status 1, unlike a bad command line, which gives 2.
        Assert.Equal(1, status);
        Assert.Equal($"error: The data directory {first.DataDir} is in use by another running game; close it first, or pass another --data-dir.", errors.TrimEnd());
        Assert.Equal(before, File.ReadAllBytes(first.App.Store.FilePath));
    }

    [Fact]
    public void AKilledGameLeavesNoStaleLock()
    {
        string dir = NewDirectory();
        try
        {
            using (Process game = StartChild(GamePath, ["--headless", "--data-dir", dir], _ => { }))
            {
                // The game claims the directory before it opens its log.
                string log = Path.Combine(dir, GameApp.LOG_FILE);
                var clock = Stopwatch.StartNew();
                // Polls every 20 ms, and fails after 60 seconds or as soon as the game has exited,
                // so a start that goes wrong cannot hang the test.
                while (!(File.Exists(log) && File.ReadAllText(log).Contains("started")))
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not start");
                    Thread.Sleep(20);
                }
                // The child's claim is visible from this process while it lives. That makes the
                // later start meaningful: the claim was there and ended with the child.
                Assert.Throws<StoreUnavailableException>(() => DataDirectory.Claim(dir));
                game.Kill();
                // Kill does not wait for the process to end, so without this line the next start
                // could still meet the dying game's claim.
                game.WaitForExit();
            }
            // The lock file outlives the killed game, so its presence alone must not count as a
            // claim: the start below has to succeed beside it.
            Assert.True(File.Exists(Path.Combine(dir, DataDirectory.LOCK_FILE)));

            using var next = new GameFixture(dataDir: dir);
            Assert.Equal(0, next.Profile.Level);
        }
        finally
        {
            // The fixture above has been disposed of by now, and the directory may already be gone
            // with it; deleting it again would throw.
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void InOneProcessTooASecondClaimIsRefusedUntilTheFirstGameEnds()
    {
        var first = new GameFixture();
        try
        {
            var error = Assert.Throws<StoreUnavailableException>(() => GameApp.Start(new GameOptions(first.DataDir, Headless: true)));
            Assert.Contains("in use", error.Message);
            // The relaunch follows a refused start, so it also shows that the refusal has not left
            // a claim behind.
            first.Relaunch();
            Assert.NotNull(first.Profile);
        }
        finally
        {
            first.Dispose();
        }
    }

    [Fact]
    public void ASettingsFileThatIsADirectoryStopsTheStartInOneLine()
    {
        string dir = NewDirectory();
        try
        {
            string settings = Path.Combine(dir, DataDirectory.SETTINGS_FILE);
            // The inner directory makes interference visible: had the start removed or replaced
            // the settings path, the check for "inside" below would fail.
            Directory.CreateDirectory(Path.Combine(settings, "inside"));

            (int status, string errors) = RunGame(dir);

            Assert.Equal(1, status);
            Assert.Equal($"error: Cannot read the settings file {settings}: it is a directory.", errors.TrimEnd());
            Assert.True(Directory.Exists(Path.Combine(settings, "inside")));
            // Nothing else either: no lock file, no log.
            Assert.Equal([settings], Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("a directory as settings.json")]
    [InlineData("a profile to seed a directory that has one")]
    public void ARefusedStartLeavesTheDirectoryAsItFoundIt(string refusal)
    {
        string dir = NewDirectory();
        try
        {
            string settings = Path.Combine(dir, DataDirectory.SETTINGS_FILE);
            // Stays null in the first case, where the settings path itself stops the start. In the
            // other case settings.json is well formed, and it is the seed that cannot be applied
            // to a directory that already has a profile.
            ProfileSeed? seed = null;
            if (refusal == "a directory as settings.json")
            {
                Directory.CreateDirectory(settings);
            }
            else
            {
                File.WriteAllText(settings, """{ "format": 1, "values": {} }""");
                string json = Path.Combine(dir, "seed.json");
                File.WriteAllText(json, """{ "Coins": 5 }""");
                seed = ProfileSeed.Load(json);
            }
            // Taken after seed.json is written, so that file counts among the entries that must
            // remain, and a leftover lock or log file would show as an extra one.
            string[] before = Directory.GetFileSystemEntries(dir);

            // ThrowsAny also accepts derived exceptions, so the two refusals need not throw the
            // same type.
            Assert.ThrowsAny<Exception>(() => GameApp.Start(new GameOptions(dir, Headless: true, Profile: seed)));

            Assert.Equal(before, Directory.GetFileSystemEntries(dir));
            // And it is let go: a game that can start here does.
            if (seed != null)
                GameApp.Start(new GameOptions(dir, Headless: true)).Dispose();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AStartRecordsWhatItCompiledInTheCacheAndStartsWithoutOneThatCannotBeWritten()
    {
        string dir = NewDirectory();
        try
        {
            string cache = Path.Combine(dir, "cache");
            // The second argument becomes the child's XDG_CACHE_HOME, which is why the record is
            // looked for under it below. The pair stands for exit status 0 and nothing on the
            // error stream.
            Assert.Equal((0, ""), RunGame(Path.Combine(dir, "data"), cache));
            Assert.True(new FileInfo(Path.Combine(cache, AppInfo.DATA_NAME, "headless.jitprofile")).Length > 0);

            // A file where the cache directory would be: no record, and the game starts as usual.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            Assert.Equal((0, ""), RunGame(Path.Combine(dir, "data2"), blocked));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Both dlls are looked for in the tests' own output directory, so the build has to place them
    /// there.
    /// </summary>
    static string GamePath => Path.Combine(AppContext.BaseDirectory, "TileCascade.dll");

    internal static string StoreWriterPath => Path.Combine(AppContext.BaseDirectory, "TileCascade.StoreWriter.dll");

    /// <summary>
    /// The caller owns the new directory and has to delete it, which the tests do in a finally
    /// block.
    /// </summary>
    internal static string NewDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-process-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Returns the exit status and the error lines joined by newlines; ordinary output is dropped.
    /// A game still running after 60 seconds fails the test.
    /// </summary>
    static (int Status, string Errors) RunGame(string dataDir, string? cacheHome = null)
    {
        var errors = new List<string>();
        using Process game = StartChild(GamePath, ["--headless", "--frames", "1", "--data-dir", dataDir], _ => { }, line =>
        {
            // Error lines arrive on another thread than the test's, so both the adding and the
            // reading take this lock.
            lock (errors)
                errors.Add(line);
        }, cacheHome);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        // The overload with a timeout can return before the redirected output has been handled.
        // This one waits for that as well, so the last error lines are not missed.
        game.WaitForExit();
        lock (errors)
            return (game.ExitCode, string.Join("\n", errors));
    }

    /// <summary>
    /// Returns a running process that the caller must end and dispose of. Both streams are read as
    /// they come, since a child blocks on writing once an unread pipe is full.
    /// </summary>
    internal static Process StartChild(string dll, string[] args, Action<string> output, Action<string>? errors = null, string? cacheHome = null)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cacheHome != null)
            start.Environment["XDG_CACHE_HOME"] = cacheHome;
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream; an empty line arrives as an empty string.
            if (e.Data != null)
                output(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                errors?.Invoke(e.Data);
        };
        // The handlers are attached before the start, and reading begins after it, because
        // BeginOutputReadLine throws when the process has not been started.
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // The host running the tests runs the children too, so they find the same runtime.
    static string Dotnet =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
}

/// <summary>A store killed mid-save, forty times: a class of its own, which takes seconds, so that the other tests of the player's data run beside it.</summary>
[LongRunning]
public class StoreKillTests
{
    [Fact]
    public void AStoreKilledWhileSavingAlwaysLoadsAsOneWholeSaveAndNeverGoesBack()
    {
        string dir = PlayerDataProcessTests.NewDirectory();
        string path = Path.Combine(dir, DataDirectory.SETTINGS_FILE);
        // The fixed seed repeats the same delays in each run of the test, though where in a save a
        // kill lands still depends on the machine.
        var random = new Random(10);
        // The number found in the file after the last kill, which the next run must not fall
        // below.
        int previous = 0;
        try
        {
            for (int kill = 0; kill < 40; kill++)
            {
                var printed = new List<int>();
                using Process child = PlayerDataProcessTests.StartChild(PlayerDataProcessTests.StoreWriterPath, [path], line =>
                {
                    lock (printed)
                        printed.Add(int.Parse(line));
                });
                // At a random moment once it is saving; some kills land before its first save.
                Thread.Sleep(random.Next(30, 250));
                child.Kill();
                child.WaitForExit();
                int lastDone;
                // Each printed number stands for a finished save. If 17 came last, the file may
                // hold 17, or 18 when that save reached the disk but was not yet reported. With
                // nothing printed, the count goes on from the previous run.
                lock (printed)
                    lastDone = printed.Count == 0 ? previous : printed[^1];

                var store = new SettingsStore(path);
                // With the search for "*.corrupt-*" at the end, this shows that no load had to set
                // the file aside.
                Assert.Null(store.MovedAsideTo);
                int saved = store.GetInt("Saved");
                // Old or new: the last save it finished, or the one it was writing.
                Assert.InRange(saved, lastDone, lastDone + 1);
                Assert.True(saved >= previous, $"kill {kill}: the store went back from {previous} to {saved}");
                // All values of a save derive from one number, so a mixture of two saves would
                // fail: for 17, Xp is 1.7, Version is "save 17" and all 200 padding entries are
                // 17.
                Assert.Equal(saved / 10f, store.GetFloat("Xp"));
                Assert.Equal("save " + saved, store.GetString("Version"));
                for (int i = 0; i < 200; i++)
                    Assert.Equal(saved, store.GetInt("padding" + i));
                previous = saved;
            }
            // If all the kills came too early, the checks above would have had no save to judge.
            Assert.True(previous > 0, "no save finished in any run");
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
