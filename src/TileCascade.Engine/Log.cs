namespace TileCascade.Engine;

/// <summary>
/// The game's log: ordinary lines and warnings. Every line goes to each sink of the process (the
/// host registers standard error), to those of the scene the line is written in (a game's log file,
/// which so gets its own game's lines while other games run in the process), and to those listening
/// to the flow of work that writes it (a test's, while other tests run beside it).
/// </summary>
public static class Log
{
    static readonly List<ILogSink> Sinks = [];
    static readonly Lock Gate = new();
    static readonly AsyncLocal<ILogSink[]?> Listeners = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Remove(sink);
    }

    /// <summary>Sends <paramref name="sink"/> the lines written while <paramref name="scene"/> is the current one (<see cref="Scene.Current"/>).</summary>
    public static void AddSink(ILogSink sink, Scene scene)
    {
        lock (Gate)
            scene.LogSinks = [.. scene.LogSinks, sink];
    }

    public static void RemoveSink(ILogSink sink, Scene scene)
    {
        lock (Gate)
            scene.LogSinks = [.. scene.LogSinks.Where(s => s != sink)];
    }

    /// <summary>
    /// Sends <paramref name="sink"/> the lines written by this flow of work (this thread, and the
    /// tasks and threads it starts from here on) until the returned scope ends; lines that other
    /// threads write for themselves do not reach it.
    /// </summary>
    public static Listening Listen(ILogSink sink)
    {
        ILogSink[]? before = Listeners.Value;
        Listeners.Value = [.. before ?? [], sink];
        return new Listening(before);
    }

    static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Gate)
            sinks = [.. Sinks];
        foreach (ILogSink sink in sinks)
            sink.Write(level, message);
        if (Scene.Current is Scene scene)
            foreach (ILogSink sink in scene.LogSinks)
                sink.Write(level, message);
        foreach (ILogSink sink in Listeners.Value ?? [])
            sink.Write(level, message);
    }

    /// <summary>The scope of <see cref="Listen"/>: ending it takes the sink away from the flow again.</summary>
    public readonly struct Listening : IDisposable
    {
        readonly ILogSink[]? before;

        internal Listening(ILogSink[]? before) => this.before = before;

        public void Dispose() => Listeners.Value = before;
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps the lines in memory: for tests, and for an on-screen console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = [];
    readonly Lock gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
            lines.Add((level, message));
    }
}

/// <summary>
/// Writes lines to a text stream (standard error) with a level prefix on warnings and errors. A line
/// the stream cannot take (standard error sent to a full disk) is dropped: the log never stops the game.
/// </summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink, IDisposable
{
    readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        string line = Line(level, message);
        lock (gate)
        {
            try
            {
                writer.WriteLine(line);
                writer.Flush();
            }
            catch (IOException)
            {
            }
        }
    }

    internal static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };

    public void Dispose() => writer.Dispose();
}

/// <summary>
/// Appends lines to a log file, each in one unbuffered write, so nothing waits in a buffer to fail
/// later. A line the disk cannot take (it is full) is dropped, and the other sinks are told once, and
/// again only after a line that went in: the log never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly FileStream file;
    readonly Lock gate = new();
    bool failing;

    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public FileLogSink(string path) => file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);

    public void Write(LogLevel level, string message)
    {
        byte[] line = System.Text.Encoding.UTF8.GetBytes(TextLogSink.Line(level, message) + "\n");
        string? trouble = null;
        lock (gate)
        {
            try
            {
                file.Write(line);
                failing = false;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                if (!failing)
                    trouble = e.Message;
                failing = true;
            }
        }
        // Outside the lock: the warning comes back here too, and is dropped as the disk is still full.
        if (trouble != null)
            Log.Warning($"Cannot write the log file {file.Name}: {trouble.TrimEnd('.')}. Its lines are lost until it can.");
    }

    public void Dispose()
    {
        lock (gate)
            file.Dispose();
    }
}
