using TileCascade.Engine;

namespace TileCascade.Desktop;

/// <summary>The game's warnings and errors on standard error: a normal run prints nothing, trouble stays visible.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "It writes to the process's standard error, which is not its to close.")]
public sealed class ConsoleLogSink : ILogSink
{
    readonly TextLogSink errors = new(Console.Error);

    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning)
            errors.Write(level, message);
    }
}
