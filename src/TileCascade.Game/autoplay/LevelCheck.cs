using System.Diagnostics;
using TileCascade.Engine.Content;
using TileCascade.Engine.Storage;

namespace TileCascade;

/// <summary>
/// Proves levels winnable: each is played headless by the <see cref="AutoPlayer"/>, from a fresh
/// profile in a temporary data directory, on the virtual clock, with the game's randomness seeded
/// from the level, so that the same level always plays the same way.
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

    static int SeedOf(int level) => 1000 + level;

    /// <summary>
    /// Plays each level from <paramref name="from"/> to <paramref name="to"/> in this process, one line
    /// each, then the tally, the process's peak memory and the managed memory after every tenth level
    /// and the last (by level); 1 when any failed.
    /// </summary>
    public static int VerifyLevels(int from, int to, TextWriter output, VirtualFrames frames = default)
    {
        int passed = 0, failed = 0;
        var managed = new List<string>();
        for (int level = from; level <= to; level++)
        {
            Outcome outcome = Play(level, SeedOf(level), null, frames, out int pattern);
            output.WriteLine($"level={level} pattern={pattern} {outcome}");
            output.Flush();
            if (outcome.Won)
                passed++;
            else
                failed++;
            if ((level - from + 1) % 10 == 0 || level == to)
                managed.Add($"{level}:{ManagedMegabytes():0.0}");
        }
        Summarise(output, passed, failed, managed);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays each tile of every kind alone, after a lead-in of fillers where the tile does not begin a
    /// level, then the finish; one line each naming the tile's file, then the tally and the memory
    /// (managed after every tenth tile and the last, by tiles played); 1 when any failed.
    /// </summary>
    public static int VerifyTiles(TextWriter output, VirtualFrames frames = default)
    {
        int passed = 0, failed = 0;
        var managed = new List<string>();
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> checks = TileChecks();
        for (int i = 0; i < checks.Count; i++)
        {
            Outcome outcome = Play(0, SeedOf(i), checks[i].Tiles, frames, out _);
            output.WriteLine($"tile={checks[i].Name} {outcome}");
            output.Flush();
            if (outcome.Won)
                passed++;
            else
                failed++;
            if ((i + 1) % 10 == 0 || i == checks.Count - 1)
                managed.Add($"{i + 1}:{ManagedMegabytes():0.0}");
        }
        Summarise(output, passed, failed, managed);
        return failed == 0 ? 0 : 1;
    }

    static void Summarise(TextWriter output, int passed, int failed, List<string> managed)
    {
        output.WriteLine($"{passed} passed, {failed} failed");
        using (var self = Process.GetCurrentProcess())
            output.WriteLine($"peak_memory_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0}");
        output.WriteLine($"managed_memory_mb {string.Join(' ', managed)}");
        output.Flush();
    }

    static double ManagedMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    /// <summary>Every tile by its file, with the tiles to build for it: kinds that never begin a level get fillers before them.</summary>
    static List<(string, (LevelSpawner.Type, int)[])> TileChecks()
    {
        var checks = new List<(string, (LevelSpawner.Type, int)[])>();
        string dir = FreshDirectory(0);
        try
        {
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true));
            LevelSpawner spawner = LevelSpawner.instance!;
            foreach (LevelSpawner.Type kind in (LevelSpawner.Type[])[LevelSpawner.Type.Pre, LevelSpawner.Type.Curve, LevelSpawner.Type.Unique,
                LevelSpawner.Type.Epic, LevelSpawner.Type.Interactive, LevelSpawner.Type.Filler])
            {
                SceneObject[] templates = spawner.TemplatesOf(kind);
                for (int t = 0; t < templates.Length; t++)
                {
                    string name = templates[t].GetComponent<TemplateInfo>()?.Source ?? $"{kind}/{templates[t].Name}";
                    checks.Add((name, TileSetUp(spawner, (kind, t))));
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return checks;
    }

    static string FreshDirectory(int level)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
        store.SetInt("Level", level);
        store.Flush();
        return dir;
    }

    /// <param name="pattern">The level's pattern in the table.</param>
    /// <param name="human">Who plays: a person, or the autoplayer at its best when null.</param>
    static Outcome Play(int level, int seed, (LevelSpawner.Type, int)[]? tiles, VirtualFrames frames, out int pattern, Human? human = null)
    {
        string dir = FreshDirectory(level);
        try
        {
            Rng.Reseed(seed);
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true));
            LevelSpawner spawner = LevelSpawner.instance!;
            pattern = level % spawner.levelPatterns.Length;
            if (tiles != null)
                spawner.tilesOverride = tiles;
            return new Watch(app).Run(frames, new AutoPlayer(human));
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
            Action<int, int> beforeTick = (_, _) => player.BeforeFrame(app.Scene);
            for (int frame = 1; outcome == null; frame++)
            {
                app.Frame(frames.Length(frame), beforeTick);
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
        static int Dominoes() => Pools.instance is { } pools
            ? pools.HandedOut((int)Pools.PoolType.DominoTemplate) + pools.HandedOut((int)Pools.PoolType.DominoAnimatedTemplate)
            : 0;
    }
}
