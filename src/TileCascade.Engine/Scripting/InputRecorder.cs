using System.Globalization;
using System.Numerics;

namespace TileCascade.Engine.Scripting;

/// <summary>
/// Writes the pointer and key input each tick receives as an <see cref="InputScript"/>, one line a
/// tick at most, so that playing the file gives the game the same input on the same ticks: a run a
/// player lost becomes a run anyone can replay. It reads the input after it is latched, so it
/// records what the game saw, whoever wrote it (the mouse, a script, the autoplayer).
/// </summary>
/// <remarks>
/// Pointer positions are screen pixels, except where <see cref="WorldPoint"/> gives a world point
/// (the game gives one where the pointer draws on the level), so that a stroke lands on the same
/// ground when replayed in a window of another size. Every line is flushed at once, so a recording
/// survives the game being killed.
/// </remarks>
public sealed class InputRecorder : SceneSystem
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    readonly TextWriter output;
    // Set when the file could not be written (a full disk): the game plays on unrecorded.
    bool stopped;
    int idle;
    bool held;
    Vector2 last;
    Vector2 screen;

    /// <param name="output">Where the script goes; the recorder owns it.</param>
    /// <param name="header">Comment lines to begin the script with, without the '#'.</param>
    /// <param name="seed">The seed the game's randomness was given before the game was built.</param>
    public InputRecorder(TextWriter output, IEnumerable<string> header, int seed)
    {
        this.output = output;
        foreach (string line in header)
            output.WriteLine("# " + line);
        output.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
        output.Flush();
    }

    /// <summary>
    /// The world point the game would use for a pointer at a screen position this tick, when it would
    /// use one (the pointer pressed or dragged over the level); null records the screen position.
    /// The flag is whether the pointer goes down this tick.
    /// </summary>
    public Func<Vector2, bool, Vector3?>? WorldPoint { get; set; }

    public static InputRecorder Create(string path, IEnumerable<string> header, int seed)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);
        // A new file: a recording never writes over another file.
        return new InputRecorder(new StreamWriter(new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.Read)), header, seed);
    }

    protected internal override void OnInput()
    {
        Input input = Scene.Input;
        if (Scene.ScreenSize != screen)
        {
            screen = Scene.ScreenSize;
            Write($"screen {Number(screen.X)} {Number(screen.Y)}");
        }
        foreach (Key key in AllKeys)
            if (input.GetKeyDown(key))
                Write($"key {key}");

        bool down = input.GetMouseButton(0);
        Vector2 at = input.MousePosition;
        if (down && !held)
            Write($"down {Position(at, begin: true)}");
        else if (!down && held)
            Write($"up {Position(at, begin: false)}");
        else if (down && at != last)
            Write($"move {Position(at, begin: false)}");
        else
            idle++;
        held = down;
        last = at;
    }

    string Position(Vector2 at, bool begin)
    {
        if (WorldPoint?.Invoke(at, begin) is Vector3 w)
            return $"world {Number(w.X)} {Number(w.Y)} {Number(w.Z)} px {Number(at.X)} {Number(at.Y)}";
        return $"{Number(at.X)} {Number(at.Y)}";
    }

    static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes a line after the idle ticks before it.</summary>
    void Write(string line) => Guard(() =>
    {
        FlushIdle();
        output.WriteLine(line);
        output.Flush();
    });

    void FlushIdle()
    {
        if (idle == 0)
            return;
        output.WriteLine($"wait {idle}");
        idle = 0;
    }

    void Guard(Action write)
    {
        if (stopped)
            return;
        try
        {
            write();
        }
        catch (IOException e)
        {
            stopped = true;
            Log.Warning($"The input recording stops here: {e.Message}");
        }
    }

    public override void Dispose()
    {
        Guard(() =>
        {
            FlushIdle();
            output.Flush();
        });
        // Closing flushes again what a full disk left in the buffer: told of above, and no reason to fail the quit.
        try
        {
            output.Dispose();
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
