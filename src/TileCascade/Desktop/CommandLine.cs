using System.Globalization;
using System.Text;
using TileCascade.Autoplay;
using TileCascade.Engine;
using TileCascade.Engine.Scripting;
using TileCascade.Levels;
using TileCascade.Progress;
using TileCascade.Tools.Checks;

namespace TileCascade.Desktop;

/// <summary>What the command line asks of a run of the desktop game.</summary>
public sealed record HostOptions
{
    /// <summary>Where the store, log and analytics file live; null lets the game choose.</summary>
    public string? DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame drawn.</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window: a virtual clock, as fast as the machine runs.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames a second: headless, the virtual clock's; in the window, the most it draws. Null: 60, as the game asks.</summary>
    public int? Fps { get; init; }

    /// <summary>Headless: every this many frames, one frame of half a second instead (0: never).</summary>
    public int StallEvery { get; init; }

    /// <summary>Where to write the input the game receives, as a script that plays the same run again.</summary>
    public string? Record { get; init; }

    /// <summary>The headless clock these options ask for.</summary>
    public VirtualFrames Clock => new(Fps ?? 0, StallEvery);

    /// <summary>Timed input to play instead of the mouse.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Open on the chain's test ground instead of the levels.</summary>
    public bool Sandbox { get; init; }

    /// <summary>The profile to seed a new data directory with; null when not asked.</summary>
    public ProfileSeed? Profile { get; init; }

    /// <summary>The game plays itself, from the menu, level after level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Play these levels headless with the autoplayer and report each; null when not asked.</summary>
    public LevelRange? VerifyLevels { get; init; }

    /// <summary>The autoplayer plays as a person would: with a reaction before it acts, a hand's speed and unsteadiness.</summary>
    public bool Human { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the person's seed, which replays a trial of the report; null picks one.</summary>
    public int? HumanSeed { get; init; }

    /// <summary>With <see cref="VerifyLevels"/> and <see cref="Human"/>: trials a level; null for the usual number.</summary>
    public int? Trials { get; init; }

    /// <summary>Play every tile alone headless with the autoplayer and report each.</summary>
    public bool VerifyTiles { get; init; }

    /// <summary>How many levels or tiles the reports play at once, each on a thread of its own; null: as many as the machine has cores.</summary>
    public int? Jobs { get; init; }

    /// <summary>The tiles whose files this names: the only ones the tile check plays, or the one tile every level is built of; null for all, and for the levels.</summary>
    public string? Tile { get; init; }

    /// <summary>A tile file to prove winnable at every frame rate, headless; null when not asked.</summary>
    public string? ProveTile { get; init; }

    /// <summary>A tile's file to open in the editor (made when it does not exist yet); null when not asked.</summary>
    public string? Edit { get; init; }

    /// <summary>A tile's file to play alone in the window: the autoplayer plays its first run, then the mouse has it; null when not asked.</summary>
    public string? PlayTile { get; init; }

    /// <summary>Print the table of levels and quit.</summary>
    public bool PrintLevels { get; init; }

    /// <summary>Run this benchmark headless, print its figures and quit; null when not asked.</summary>
    public string? Bench { get; init; }

    /// <summary>A PNG to check for a drawn (not blank) picture, then quit; null when not asked.</summary>
    public string? CheckPicture { get; init; }

    /// <summary>The autoplayer these options ask for, playing as a person with <see cref="Human"/>; null without <see cref="Autoplay"/>.</summary>
    public AutoPlayer? NewAutoPlayer() => Autoplay ? new AutoPlayer(Human ? new TileCascade.Autoplay.Human(HumanSeed ?? 0) : null) : null;

    /// <summary>Whether the run is one of the tools, which do not play: they make their own headless games in temporary data directories, or none.</summary>
    public bool IsTool => VerifyLevels != null || VerifyTiles || ProveTile != null || PrintLevels || Bench != null || CheckPicture != null;
}

/// <summary>Levels <see cref="From"/> to <see cref="To"/> of the table, both included.</summary>
public readonly record struct LevelRange(int From, int To)
{
    public static LevelRange Whole => new(0, LevelSpawner.LEVEL_COUNT - 1);
}

/// <summary>
/// Either the options to run with, or text to print and the status to exit with: the usage on
/// standard output for --help, an error and the usage on standard error otherwise.
/// </summary>
public sealed record ParsedCommandLine(HostOptions? Options, int ExitCode = 0, string Message = "");

/// <summary>Reads the desktop game's command line; free of the window so that it runs anywhere.</summary>
public static class CommandLine
{
    public const int USAGE_ERROR = 2;

    /// <param name="Optional">The value may be left out (it then reads as empty).</param>
    sealed record Option(string Name, string? Value, string Help, Func<HostOptions, string, HostOptions> Apply, bool Optional = false);

    // Before the options, whose help names them.
    public static readonly IReadOnlyList<string> Benches = ["chain", "physics", "frame", "startup"];

    /// <summary>The benchmarks that time the real window.</summary>
    public static readonly IReadOnlyList<string> WindowBenches = ["frame"];

    // An option is one line: its name, the placeholder of its value (null for a switch), its help, how it sets the options.
    static readonly Option[] Options =
    [
        new("--data-dir", "DIR", "where the store, log and analytics file live", (o, v) => o with { DataDir = NotEmpty(v) }),
        new("--frames", "N", "quit after N frames (N >= 1)", (o, v) => o with { Frames = Count(v) }),
        new("--screenshot", "FILE", "write a PNG of the last frame drawn before quitting", (o, v) => o with { Screenshot = Png(v) }),
        new("--headless", null, "no window: a virtual clock (60 fps unless --fps), as fast as the machine allows", (o, _) => o with { Headless = true }),
        new("--fps", "N", $"frames a second (1 to {VirtualFrames.MAX_FPS}): headless, the virtual clock's; in the window, the most it draws",
            (o, v) => o with { Fps = Count(v, VirtualFrames.MAX_FPS) }),
        new("--stall-every", "K", "headless: every K frames, one frame of half a second (a stall)", (o, v) => o with { StallEvery = Count(v) }),
        new("--record", "FILE", "write the input the game receives to FILE, a new file, as a script that replays the run", (o, v) => o with { Record = NewFile(v) }),
        new("--sandbox", null, "open on the chain's test ground instead of the levels", (o, _) => o with { Sandbox = true }),
        new("--script", "FILE", "play timed input from FILE instead of the mouse (format in the README)", (o, v) => o with { Script = LoadScript(v) }),
        new("--profile", "FILE", "seed a data directory that holds no profile yet from FILE, a JSON object of profile keys and values",
            (o, v) => o with { Profile = ProfileSeed.Load(NotEmpty(v)) }),
        new("--autoplay", null, "the game plays itself, level after level (watch it, or add --headless)", (o, _) => o with { Autoplay = true }),
        new("--verify-levels", "[FROM..TO]", $"play levels FROM to TO (default 0..{LevelSpawner.LEVEL_COUNT - 1}) headless with the autoplayer, one line each",
            (o, v) => o with { VerifyLevels = Range(v) }, Optional: true),
        new("--human", "[SEED]", "with --autoplay or --verify-levels: play as a person would (a reaction, a hand's speed and wobble); SEED replays a trial",
            (o, v) => o with { Human = true, HumanSeed = v.Length == 0 ? null : Seed(v) }, Optional: true),
        new("--trials", "N", $"with --verify-levels --human: trials a level (default {LevelCheck.DEFAULT_TRIALS}, at most {LevelCheck.MAX_TRIALS})",
            (o, v) => o with { Trials = Count(v, LevelCheck.MAX_TRIALS) }),
        new("--verify-tiles", "[NAME]", "play every tile alone (or those whose file names NAME) headless with the autoplayer, one line each",
            (o, v) => o with { VerifyTiles = true, Tile = v.Length == 0 ? null : v }, Optional: true),
        new("--tile", "NAME", "build every level of the one tile whose file names NAME (tiles/unique/points.yaml, unique/points or points), alone as the tile check plays it",
            (o, v) => o with { Tile = NotEmpty(v) }),
        new("--jobs", "N", "with --verify-levels or --verify-tiles: play N at once (default: the machine's cores); the lines come in the same order",
            (o, v) => o with { Jobs = Count(v) }),
        new("--prove-tile", "FILE", "play the tile in FILE alone headless at 20, 30, 60 and 144 fps, one line each (status 0 all won, 1 not, 3 it does not load)",
            (o, v) => o with { ProveTile = NotEmpty(v) }),
        new("--edit", "FILE", "open the tile in FILE (new or existing) in the editor", (o, v) => o with { Edit = NotEmpty(v) }),
        new("--play-tile", "FILE", "play the tile in FILE alone in the window: the autoplayer plays it once, then the mouse has it", (o, v) => o with { PlayTile = NotEmpty(v) }),
        new("--print-levels", null, "print the table of levels, one a line: index, pattern, each slot's kind and tile", (o, _) => o with { PrintLevels = true }),
        new("--bench", "NAME", $"run a benchmark and print its figures ({string.Join(", ", Benches)}; frame opens the window)", (o, v) => o with { Bench = Bench(v) }),
        new("--check-picture", "FILE", "check that a PNG is a drawn picture, not blank or one colour (status 1 if it is)", (o, v) => o with { CheckPicture = Png(v) }),
    ];

    // The tools make their own games, headless, in temporary data directories; the reports play on any clock.
    static readonly (string Tool, string[] Allowed)[] Tools =
    [
        ("--verify-levels", ["--headless", "--fps", "--stall-every", "--jobs", "--human", "--trials"]),
        ("--verify-tiles", ["--headless", "--fps", "--stall-every", "--jobs"]),
        ("--prove-tile", ["--headless"]),
        ("--edit", ["--data-dir", "--frames", "--screenshot", "--fps"]),
        ("--play-tile", ["--data-dir", "--frames", "--screenshot", "--fps"]),
        ("--print-levels", ["--headless"]),
        ("--bench", ["--headless"]),
        ("--check-picture", ["--headless"]),
    ];

    public static string Usage { get; } = BuildUsage();

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var given = new List<string>();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string arg = args[i];
                if (arg is "--help" or "-h")
                    return new ParsedCommandLine(null, 0, Usage);
                Option option = Array.Find(Options, o => o.Name == arg) ?? throw new UsageException($"unknown option '{Quote.Cut(arg)}'");
                given.Add(option.Name);
                string value = "";
                if (option.Value != null)
                {
                    // A following option means the value was forgotten, not that it starts with dashes.
                    bool present = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                    if (present)
                        value = args[++i];
                    else if (!option.Optional)
                        throw new UsageException($"{option.Name} needs a value {option.Value}");
                }
                try
                {
                    options = option.Apply(options, value);
                }
                catch (FormatException e)
                {
                    throw new UsageException($"{option.Name} '{Quote.Cut(value)}': {e.Message}");
                }
            }
            if (options.Headless && options.Screenshot != null)
                throw new UsageException("--screenshot needs a window");
            if (!options.Headless && options.StallEvery > 0 && !options.IsTool)
                throw new UsageException("--stall-every is for the headless clock (add --headless)");
            if (options.Jobs != null && options.VerifyLevels == null && !options.VerifyTiles)
                throw new UsageException("--jobs is for --verify-levels and --verify-tiles");
            if (options.Headless && options.Bench is string bench && WindowBenches.Contains(bench))
                throw new UsageException($"--bench {bench} times the window, so it needs one: leave out --headless (on a machine without a screen, run it under xvfb-run)");
            if (options.Headless && (options.Edit ?? options.PlayTile) != null)
                throw new UsageException($"{(options.Edit != null ? "--edit" : "--play-tile")} needs a window; --prove-tile proves a tile headless");
            if (options.Human && !options.Autoplay && options.VerifyLevels == null)
                throw new UsageException("--human is for --autoplay or --verify-levels");
            if (options.Trials != null && !(options.Human && options.VerifyLevels != null))
                throw new UsageException("--trials is for --verify-levels --human");
            if (options.HumanSeed != null && options.VerifyLevels != null)
                throw new UsageException("--verify-levels --human seeds every trial itself: a SEED is for --autoplay --human");
            foreach ((string tool, string[] allowed) in Tools)
                if (given.Contains(tool) && given.Find(g => g != tool && !allowed.Contains(g)) is string other)
                    throw new UsageException(tool is "--edit" or "--play-tile"
                        ? $"{tool} takes only {string.Join(", ", allowed)}, not {other}"
                        : $"{tool} runs on its own (headless, in temporary data directories), not with {other}");
        }
        catch (UsageException e)
        {
            return new ParsedCommandLine(null, USAGE_ERROR, $"error: {e.Message}\n\n{Usage}");
        }
        return new ParsedCommandLine(options);
    }

    static string NotEmpty(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException("the value is empty") : value;

    static int Count(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : throw new FormatException("it is a whole number, 1 or more");

    static int Seed(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException("SEED is a whole number, 0 or more");

    static int Count(string value, int most) =>
        Count(value) is int n && n <= most ? n : throw new FormatException($"it is a whole number from 1 to {most}");

    // The image writer picks the format from the file name.
    static string Png(string value) =>
        NotEmpty(value).EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? value : throw new FormatException("FILE must end in .png");

    /// <summary>"FROM..TO", both levels of the table and FROM no later than TO; empty for the whole table.</summary>
    static LevelRange Range(string value)
    {
        if (value.Length == 0)
            return LevelRange.Whole;
        string[] ends = value.Split("..");
        int last = LevelSpawner.LEVEL_COUNT - 1;
        if (ends.Length != 2
            || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
            || !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
            || from > to || to > last)
            throw new FormatException($"the range is FROM..TO with 0 <= FROM <= TO <= {last}");
        return new LevelRange(from, to);
    }

    static string Bench(string value) =>
        Benches.Contains(value) ? value : throw new FormatException($"NAME is one of: {string.Join(", ", Benches)}");

    /// <summary>
    /// A recording goes to a new file, and its profile beside it: an existing one is never written
    /// over (there is no option to), and a place that cannot be written is refused before the game
    /// starts rather than once it runs.
    /// </summary>
    static string NewFile(string value)
    {
        string path = Path.GetFullPath(NotEmpty(value));
        foreach (string taken in (string[])[path, path + Recording.PROFILE_SUFFIX])
            if (Path.Exists(taken))
                throw new FormatException($"{taken} exists already; a recording goes to a new file");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Made and taken away again: the recording itself is made once the game has started.
            new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"it cannot be written: {e.Message}", e);
        }
        return value;
    }

    static InputScript LoadScript(string path)
    {
        try
        {
            return InputScript.Load(NotEmpty(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    static string BuildUsage()
    {
        var text = new StringBuilder("Usage: TileCascade [options]\n\nOptions:\n");
        foreach (Option o in Options)
            Line(text, o.Value == null ? o.Name : $"{o.Name} {o.Value}", o.Help);
        Line(text, "-h, --help", "print this help and exit");
        return text.ToString();
    }

    static void Line(StringBuilder text, string name, string help) => text.Append("  ").Append(name.PadRight(28)).Append(help).Append('\n');

    sealed class UsageException(string message) : Exception(message);
}
