using System.Diagnostics;
using System.Runtime.ExceptionServices;
using TileCascade.Autoplay;
using TileCascade.Chain;
using TileCascade.Engine.Content;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tools.Checks;

/// <summary>
/// Proves levels winnable: each is played headless by the <see cref="AutoPlayer"/>, from a fresh
/// profile in a temporary data directory, on the virtual clock, with the game's randomness seeded
/// from the level, so that the same level always plays the same way. Each game is a scene of its
/// own, so levels play side by side on several threads and still play as they do one by one.
/// </summary>
public static partial class LevelCheck
{
    /// <summary>Game seconds from the start of the run after which a level fails.</summary>
    public const float TIME_LIMIT = 180f;

    /// <summary>Real seconds the autoplayer may spend at the menu before the run must have begun.</summary>
    const float START_LIMIT = 30f;

    /// <summary>How one play ended.</summary>
    /// <param name="Result">won, lost (the chain stopped) or timeout.</param>
    /// <param name="GameSeconds">From the start of the run to the win screen or the loss.</param>
    /// <param name="Dominoes">Dominoes stood up in the level, laid by the tiles and by the bridges, each counted once.</param>
    /// <param name="Coins">The run's coins (rounded up to five on a win, as paid).</param>
    /// <param name="Keys">The run's keys.</param>
    public sealed record Outcome(string Result, double GameSeconds, int Dominoes, int Coins, int Keys)
    {
        public bool Won => Result == "won";

        /// <summary>Why a lost run stopped, as the lost screen said it (<see cref="LossCause.Cause"/>); null otherwise.</summary>
        public LossCause.Cause? Cause { get; init; }

        public override string ToString() => $"result={Result} game_s={GameSeconds:0.0} dominoes={Dominoes} coins={Coins} keys={Keys}";
    }

    /// <summary>Plays level <paramref name="level"/> of the table on frames of <paramref name="frames"/>.</summary>
    public static Outcome PlayLevel(int level, VirtualFrames frames = default) => Play(level, SeedOf(level), null, frames, out _);

    /// <summary>Plays the one tile <paramref name="name"/> names alone, as the tile check does; with a <paramref name="humanSeed"/>, as that person.</summary>
    public static Outcome PlayTile(string name, VirtualFrames frames = default, int? humanSeed = null)
    {
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> all = TileChecks();
        (string, (LevelSpawner.Type, int)[] Tiles) check = TileAlone.Holding(all, name).Single();
        return humanSeed is int seed
            ? Play(0, seed, check.Tiles, frames, out _, new Human(seed))
            : Play(0, SeedOf(all.IndexOf(check)), check.Tiles, frames, out _);
    }

    static int SeedOf(int level) => 1000 + level;

    /// <summary>
    /// Plays each level from <paramref name="from"/> to <paramref name="to"/> in this process, on
    /// <paramref name="jobs"/> threads, and prints one line each in level order, then the tally, the
    /// process's peak memory and its managed memory as every tenth level's line and the last is
    /// printed (with several jobs, that of the games still playing too); 1 when any failed.
    /// </summary>
    public static int VerifyLevels(int from, int to, TextWriter output, VirtualFrames frames = default, int jobs = 1)
    {
        int passed = 0, failed = 0;
        var managed = new List<string>();
        InOrder(to - from + 1, jobs, i => (Outcome: Play(from + i, SeedOf(from + i), null, frames, out int pattern), Pattern: pattern), (i, played) =>
        {
            int level = from + i;
            output.WriteLine($"level={level} pattern={played.Pattern} {played.Outcome}");
            output.Flush();
            if (played.Outcome.Won)
                passed++;
            else
                failed++;
            if ((level - from + 1) % 10 == 0 || level == to)
                managed.Add($"{level}:{ManagedMegabytes():0.0}");
        });
        Summarise(output, passed, failed, managed);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays each tile of every kind alone (or only those whose file <paramref name="name"/> names),
    /// after a lead-in of fillers where the tile does not begin a level, then the finish, on
    /// <paramref name="jobs"/> threads; one line each naming the tile's file, in the order of the
    /// tiles, then the tally and the memory (managed as every tenth tile's line and the last is
    /// printed, by tiles played); 1 when any failed.
    /// </summary>
    public static int VerifyTiles(TextWriter output, VirtualFrames frames = default, int jobs = 1, string? name = null)
    {
        int passed = 0, failed = 0;
        var managed = new List<string>();
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> all = TileChecks();
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> checks = name == null ? all : TileAlone.Holding(all, name);
        // Seeded by its place among all the tiles, so that a tile plays alike whichever are played with it.
        InOrder(checks.Count, jobs, i => Play(0, SeedOf(all.IndexOf(checks[i])), checks[i].Tiles, frames, out _), (i, outcome) =>
        {
            output.WriteLine($"tile={checks[i].Name} {outcome}");
            output.Flush();
            if (outcome.Won)
                passed++;
            else
                failed++;
            if ((i + 1) % 10 == 0 || i == checks.Count - 1)
                managed.Add($"{i + 1}:{ManagedMegabytes():0.0}");
        });
        Summarise(output, passed, failed, managed);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A job's thread gets the stack the main thread has, where one job plays.</summary>
    const int JOB_STACK_BYTES = 8 << 20;

    /// <summary>
    /// Plays items 0 … <paramref name="count"/> − 1 on up to <paramref name="jobs"/> threads, each
    /// taking the next item not yet taken, and hands each result to <paramref name="report"/> on the
    /// calling thread in item order, as soon as it and those before it are done. One job plays them
    /// on the calling thread, one after the other. An item that throws ends the run once the items
    /// before it are reported, with that item's exception.
    /// </summary>
    internal static void InOrder<T>(int count, int jobs, Func<int, T> play, Action<int, T> report)
    {
        if (jobs <= 1 || count <= 1)
        {
            for (int i = 0; i < count; i++)
                report(i, play(i));
            return;
        }
        var results = new T[count];
        var done = new bool[count];
        var gate = new object();
        int next = -1;
        int failedAt = count;
        ExceptionDispatchInfo? failure = null;
        void Work()
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                lock (gate)
                {
                    if (i >= failedAt)
                        return;
                }
                try
                {
                    T result = play(i);
                    lock (gate)
                    {
                        results[i] = result;
                        done[i] = true;
                        Monitor.PulseAll(gate);
                    }
                }
                catch (Exception e)
                {
                    lock (gate)
                    {
                        if (i < failedAt)
                        {
                            failedAt = i;
                            failure = ExceptionDispatchInfo.Capture(e);
                        }
                        Monitor.PulseAll(gate);
                    }
                    return;
                }
            }
        }
        var threads = new Thread[Math.Min(jobs, count)];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(Work, JOB_STACK_BYTES) { IsBackground = true, Name = $"check job {t + 1}" };
            threads[t].Start();
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                T result;
                lock (gate)
                {
                    // Every item before the one that failed was taken before it, so it comes.
                    while (!done[i] && i < failedAt)
                        Monitor.Wait(gate);
                    if (!done[i])
                        break;
                    result = results[i];
                    results[i] = default!;
                }
                report(i, result);
            }
        }
        catch
        {
            // A report that fails takes no more items.
            lock (gate)
                failedAt = -1;
            throw;
        }
        finally
        {
            foreach (Thread thread in threads)
                thread.Join();
        }
        failure?.Throw();
    }

    static void Summarise(TextWriter output, int passed, int failed, List<string> managed)
    {
        output.WriteLine($"{passed} passed, {failed} failed");
        using (var self = Process.GetCurrentProcess())
            output.WriteLine($"peak_memory_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0}");
        output.WriteLine($"managed_memory_mb {string.Join(' ', managed)}");
        output.Flush();
    }

    /// <summary>The live managed heap: every collection stops the jobs that play meanwhile, so there are two, no more.</summary>
    static double ManagedMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
    }

    /// <summary>Every tile by its file, with the tiles to build for it, from a game of its own.</summary>
    static List<(string, (LevelSpawner.Type, int)[])> TileChecks()
    {
        string dir = FreshDirectory(0);
        try
        {
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true));
            return TileAlone.Every(LevelSpawner.instance!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <param name="won">Whether the profile has won a level before, as a person who reached it has: its slow motion is over.</param>
    static string FreshDirectory(int level, bool won = false)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
        store.SetInt("Level", level);
        if (won)
            store.SetString("NeedsSlowdown", "False");
        store.Flush();
        return dir;
    }

    /// <param name="pattern">The level's pattern in the table.</param>
    /// <param name="human">Who plays: a person, or the autoplayer at its best when null.</param>
    static Outcome Play(int level, int seed, (LevelSpawner.Type, int)[]? tiles, VirtualFrames frames, out int pattern, Human? human = null)
    {
        int played = 0;
        // The autoplayer's report keeps the fresh profile it was measured with.
        Outcome outcome = InFreshGame(level, won: human != null && level > 0, seed, app =>
        {
            LevelSpawner spawner = LevelSpawner.instance!;
            played = level % spawner.levelPatterns.Length;
            if (tiles != null)
                spawner.tilesOverride = tiles;
            return new Watch(app).Run(frames, new AutoPlayer(human));
        });
        pattern = played;
        return outcome;
    }

    /// <summary>Runs <paramref name="play"/> in a headless game of its own, from a fresh profile at <paramref name="level"/>, whose data goes with it.</summary>
    static T InFreshGame<T>(int level, bool won, int seed, Func<GameApp, T> play)
    {
        string dir = FreshDirectory(level, won);
        try
        {
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true, Seed: seed));
            return play(app);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs one game with the autoplayer until the run is won or lost or out of time, noting what the report says of it.</summary>
    sealed class Watch
    {
        readonly GameApp app;
        double startedAt = double.NaN;
        Outcome? outcome;

        public Watch(GameApp app)
        {
            this.app = app;
            Game game = Game.instance!;
            Time time = app.Scene.Time;
            game.onGameStart.Add(() => startedAt = time.GameTimeAsDouble);
            game.onGameWin.Add(() => End("won"));
            game.onGameLost.Add(() => End("lost"));
        }

        void End(string result)
        {
            SaveManager profile = SaveManager.Instance;
            outcome ??= new Outcome(result, app.Scene.Time.GameTimeAsDouble - startedAt, Dominoes(), profile.RunCoins, profile.RunKeys)
            {
                Cause = result == "lost" ? ToldCause() : null,
            };
        }

        /// <summary>The cause the lost screen gives: it has told it by the time the loss reaches here, as it was added to the loss first.</summary>
        LossCause.Cause? ToldCause()
        {
            string? told = app.Scene.FindComponent<LossCause>(includeInactive: true)?.text?.Text;
            foreach (LossCause.Cause cause in Enum.GetValues<LossCause.Cause>())
                if (LossCause.Line(cause) == told)
                    return cause;
            return null;
        }

        public Outcome Run(VirtualFrames frames, AutoPlayer player)
        {
            Time time = app.Scene.Time;
            var host = new GameHost(app, autoplayer: player);
            for (int frame = 1; outcome == null; frame++)
            {
                host.Frame(frames.Length(frame));
                bool started = !double.IsNaN(startedAt);
                if ((started && time.GameTimeAsDouble - startedAt > TIME_LIMIT) || (!started && time.RealTime > START_LIMIT))
                {
                    SaveManager profile = SaveManager.Instance;
                    outcome = new Outcome("timeout", started ? time.GameTimeAsDouble - startedAt : 0, Dominoes(), profile.RunCoins, profile.RunKeys);
                }
            }
            return outcome;
        }

        /// <summary>Every domino the pools have handed out in this game.</summary>
        static int Dominoes() => Pools.instance is { } pools ? Pools.Dominoes.Sum(kind => pools.HandedOut((int)kind)) : 0;
    }
}
