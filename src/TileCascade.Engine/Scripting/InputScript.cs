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
/// </code>
/// </summary>
public sealed class InputScript
{
    InputScript(string name, List<Command> commands)
    {
        Name = name;
        Commands = commands;
    }

    public string Name { get; }

    internal List<Command> Commands { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads a script; a line that is not a command throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string name = "script")
    {
        var commands = new List<Command>();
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
                commands.Add(ParseCommand(words));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name}, line {i + 1}: {e.Message} ('{lines[i].Trim()}')", e);
            }
        }
        return new InputScript(name, commands);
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
            default:
                throw new FormatException($"unknown command '{w[0]}'");
        }
    }

    static (Target, int) ParseTarget(string[] w, int at)
    {
        if (w.Length > at && w[at].Equals("world", StringComparison.OrdinalIgnoreCase))
        {
            if (w.Length < at + 4)
                throw new FormatException("a world position needs x y z");
            return (new Target(true, new Vector3(Number(w[at + 1]), Number(w[at + 2]), Number(w[at + 3]))), 4);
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

    static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"'{text}' is not a number");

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
    }

    internal readonly record struct Target(bool World, Vector3 Point);

    // Names only: Enum.TryParse would also take numbers ("99999", "-3") and lists ("A,B").
    static Key ParseKey(string name)
    {
        foreach (Key key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return key;
        throw new FormatException($"unknown key '{name}'");
    }

    internal readonly record struct Command(CommandKind Kind, Target Target, int Frames, float Seconds, bool HasTarget = true, Key Key = Key.None, string? Path = null);
}
