using TileCascade.Engine;
using TileCascade.Levels;
using TileCascade.Tools.Benches;
using TileCascade.Tools.Checks;

namespace TileCascade.Desktop;

/// <summary>The command line's tools: they make their own headless games, print, and give the exit status.</summary>
public static class ToolCommands
{
    public static int Run(HostOptions options, TextWriter output)
    {
        if (options.CheckPicture is string picture)
            return PictureCheck.Run(picture, output, Console.Error);
        int jobs = options.Jobs ?? Environment.ProcessorCount;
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
