namespace TileCascade.Engine;

/// <summary>
/// The game's log: ordinary lines and warnings. Every line goes to each registered sink; the host
/// registers standard error and the log file, a test may register its own list.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> Sinks = [];
    static readonly Lock Gate = new();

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

    static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Gate)
            sinks = [.. Sinks];
        foreach (ILogSink sink in sinks)
            sink.Write(level, message);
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

/// <summary>Writes lines to a text stream (standard error, a log file) with a level prefix on warnings and errors.</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink, IDisposable
{
    readonly Lock gate = new();

    public void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    public void Dispose() => writer.Dispose();
}
