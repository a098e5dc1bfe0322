using System.Diagnostics;
using System.Runtime;
using TileCascade.Engine;
using TileCascade.Levels;
using TileCascade.Tools.Benches;
using TileCascade.Tools.Checks;

namespace TileCascade.Desktop;

/// <summary>The command line's tools: they make their own headless games, print, and give the exit status.</summary>
public static class ToolCommands
{
    /// <summary>Set for a run of the program with the server collector.</summary>
    const string SERVER_COLLECTOR = "DOTNET_gcServer";

    /// <param name="args">The command line, for a report run again in a process of its own.</param>
    public static int Run(HostOptions options, TextWriter output, IReadOnlyList<string> args)
    {
        if (options.CheckPicture is string picture)
            return PictureCheck.Run(picture, output, Console.Error);
        int jobs = options.Jobs ?? Environment.ProcessorCount;
        // The games of a report on several jobs allocate side by side, and the workstation collector
        // the game keeps for its window stops every job at each collection: such a report runs again
        // with the server collector, a heap for each core (on 15 cores 5.6 s against 10 s, at 500 MB
        // of memory against 290). The person's report spreads over processes of its own instead.
        if (jobs > 1 && (options.VerifyLevels != null && !options.Human || options.VerifyTiles)
            && !GCSettings.IsServerGC && Environment.GetEnvironmentVariable(SERVER_COLLECTOR) == null)
            return OnServerCollector(args);
        if (options.VerifyLevels is LevelRange range)
            return options.Human ? HumanReport.Run(range, options, output, jobs) : LevelCheck.VerifyLevels(range.From, range.To, output, options.Clock, jobs);
        if (options.VerifyTiles)
            return LevelCheck.VerifyTiles(output, options.Clock, jobs, options.Tile);
        if (options.ProveTile is string tile)
            return TileProof.Run(tile, output, Console.Error);
        if (options.PrintLevels)
            return PrintLevels(output);
        if (options.Bench == "physics")
        {
            // The physics alone, no game: the tables the world's settings and the domino spacing were chosen by.
            output.Write(PhysicsBench.Report());
            return 0;
        }
        return Bench(output);
    }

    /// <summary>Runs this program again with <paramref name="args"/> and the server collector, its output and errors passed through.</summary>
    static int OnServerCollector(IReadOnlyList<string> args)
    {
        ProcessStartInfo start = GameProcess.StartInfo(args);
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        start.Environment[SERVER_COLLECTOR] = "1";
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the report could not start again");
        child.WaitForExit();
        return child.ExitCode;
    }

    static int PrintLevels(TextWriter output)
    {
        string dir = TemporaryDirectory();
        try
        {
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true));
            output.Write(LevelSpawner.instance!.GetLevelListAsText());
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static int Bench(TextWriter output)
    {
        string dir = TemporaryDirectory();
        try
        {
            foreach (string line in ChainBenchmark.Run(dir))
            {
                output.WriteLine(line);
                output.Flush();
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static string TemporaryDirectory() => Directory.CreateTempSubdirectory("tile-cascade-").FullName;
}
