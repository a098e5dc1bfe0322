using System.Diagnostics;

namespace TileCascade.Desktop;

/// <summary>Another run of this same program, for the tools that time or spread their work over processes.</summary>
public static class GameProcess
{
    /// <summary>How to start this program again with <paramref name="args"/>, its output read by the caller.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the program is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return start;
    }
}
