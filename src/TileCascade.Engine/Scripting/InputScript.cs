using System.Globalization;
using System.Numerics;

namespace TileCascade.Engine.Scripting;

/// <summary>
/// A small text file of timed input, played through the scene's input as a player's would be. One
/// command a line; '#' starts a comment. Positions are screen pixels (origin top-left) or, after the
/// word <c>world</c>, a world point seen through the main camera.
/// <code>
/// wait 30                  # frames
/// wait 1.5s                # seconds of real time
/// down 270 480             # press the pointer there (a frame passes)
/// move world 2.5 0 15 0.8s # slide the pointer there over 0.8 s (or N frames), pressed or not
/// up                       # release (a frame passes)
/// click 270 800            # press and release, a frame each
/// key S                    # a key pressed for one frame
/// screenshot shot.png      # write a picture of the frame (in the window)
/// quit                     # end the run
/// seed 1234                # first line only: the seed of the game's randomness (recordings have it)
/// screen 540 960           # the screen the pixels below were seen on (headless takes that size)
/// </code>
/// </summary>
public sealed class InputScript
{
    InputScript(string name, List<Command> commands, int? seed)
    {
        Name = name;
        Commands = commands;
        Seed = seed;
    }

    public string Name { get; }

    /// <summary>
    /// The seed of the game's randomness the script was made with (a recording's first line,
    /// <c>seed N</c>); the host seeds the game with it before building it, so coins and keys fall as
    /// they did. Null: the game seeds itself as usual.
    /// </summary>
    public int? Seed { get; }

    internal List<Command> Commands { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads a script; a line that is not a command throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string name = "script")
    {
        var commands = new List<Command>();
        int? seed = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            string[] words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            try
            {
                if (words[0].Equals("seed", StringComparison.OrdinalIgnoreCase))
                    seed = ParseSeed(words, commands.Count > 0 || seed != null);
                else
                    commands.Add(ParseCommand(words));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name}, line {i + 1}: {e.Message} ('{Quote.Cut(lines[i].Trim())}')", e);
            }
        }
        return new InputScript(name, commands, seed);
    }

    static int ParseSeed(string[] w, bool late)
    {
        if (late)
            throw new FormatException("seed comes once, before every other command");
        Expect(w, 2);
        return int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
            ? seed
            : throw new FormatException($"'{Quote.Cut(w[1])}' is not a whole number");
    }

    static Command ParseCommand(string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                Expect(w, 2);
                (int waitFrames, float waitSeconds) = ParseDuration(w[1]) ?? throw new FormatException("wait needs a number of frames or seconds");
                return new Command(CommandKind.Wait, default, waitFrames, waitSeconds);
            case "down":
            case "up" when w.Length > 1:
            case "click":
            {
                (Target target, int used) = ParseTarget(w, 1);
                Expect(w, 1 + used);
                CommandKind kind = w[0].ToLowerInvariant() switch { "down" => CommandKind.Down, "up" => CommandKind.Up, _ => CommandKind.Click };
                return new Command(kind, target, 0, 0);
            }
            case "up":
                return new Command(CommandKind.Up, default, 0, 0, HasTarget: false);
            case "move":
            {
                (Target target, int used) = ParseTarget(w, 1);
                (int frames, float seconds) = (1, 0);
                if (w.Length == 2 + used)
                    (frames, seconds) = ParseDuration(w[1 + used]) ?? throw new FormatException("a move takes a number of frames or seconds");
                else
                    Expect(w, 1 + used);
                return new Command(CommandKind.Move, target, frames, seconds);
            }
            case "key":
                Expect(w, 2);
                return new Command(CommandKind.Key, default, 0, 0, Key: ParseKey(w[1]));
            case "screenshot":
                Expect(w, 2);
                return new Command(CommandKind.Screenshot, default, 0, 0, Path: w[1]);
            case "quit":
                Expect(w, 1);
                return new Command(CommandKind.Quit, default, 0, 0);
            case "screen":
                Expect(w, 3);
                return new Command(CommandKind.Screen, new Target(false, new Vector3(Size(w[1]), Size(w[2]), 0)), 0, 0);
            default:
                throw new FormatException($"unknown command '{Quote.Cut(w[0])}'");
        }
    }

    static (Target, int) ParseTarget(string[] w, int at)
    {
        if (w.Length > at && w[at].Equals("world", StringComparison.OrdinalIgnoreCase))
        {
            if (w.Length < at + 4)
                throw new FormatException("a world position needs x y z");
            var world = new Target(true, new Vector3(Number(w[at + 1]), Number(w[at + 2]), Number(w[at + 3])));
            // A recording adds the pixel the point was seen at: exact where the screen is the same.
            if (w.Length > at + 4 && w[at + 4].Equals("px", StringComparison.OrdinalIgnoreCase))
            {
                if (w.Length < at + 7)
                    throw new FormatException("px needs x y");
                return (world with { Pixel = new Vector2(Number(w[at + 5]), Number(w[at + 6])) }, 7);
            }
            return (world, 4);
        }
        if (w.Length < at + 2)
            throw new FormatException("a position needs x y");
        return (new Target(false, new Vector3(Number(w[at]), Number(w[at + 1]), 0)), 2);
    }

    /// <summary>"30" (frames) or "1.5s" (seconds).</summary>
    static (int Frames, float Seconds)? ParseDuration(string text)
    {
        if (text.EndsWith('s'))
            return float.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 ? (0, s) : null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0 ? (f, 0) : null;
    }

    static float Size(string text) =>
        Number(text) is float v && v >= 1 && v <= 100_000 ? v : throw new FormatException($"'{Quote.Cut(text)}' is not a screen size in pixels");

    static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"'{Quote.Cut(text)}' is not a number");

    static void Expect(string[] w, int count)
    {
        if (w.Length != count)
            throw new FormatException($"{w[0]} takes {count - 1} value{(count == 2 ? "" : "s")}");
    }

    internal enum CommandKind
    {
        Wait,
        Down,
        Up,
        Click,
        Move,
        Key,
        Screenshot,
        Quit,
        Screen,
    }

    /// <param name="Pixel">For a world point, where a recording saw it on a screen of the script's size.</param>
    internal readonly record struct Target(bool World, Vector3 Point, Vector2? Pixel = null);

    // Names only: Enum.TryParse would also take numbers ("99999", "-3") and lists ("A,B").
    static Key ParseKey(string name)
    {
        foreach (Key key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return key;
        throw new FormatException($"unknown key '{Quote.Cut(name)}'");
    }

    internal readonly record struct Command(CommandKind Kind, Target Target, int Frames, float Seconds, bool HasTarget = true, Key Key = Key.None, string? Path = null);
}
