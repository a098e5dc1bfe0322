using TileCascade;
using TileCascade.Desktop;
using TileCascade.Editor;
using TileCascade.Engine;
using TileCascade.Engine.Content;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;
using TileCascade.Levels;
using TileCascade.Platform;
using TileCascade.Progress;

StartupBench.Entered();
ParsedCommandLine parsed = CommandLine.Parse(args);
if (parsed.Options is not HostOptions options)
{
    (parsed.ExitCode == 0 ? Console.Out : Console.Error).Write(parsed.Message);
    return parsed.ExitCode;
}
JitProfile.Start(window: !options.Headless && !options.IsTool);

Log.AddSink(new ConsoleLogSink());
// The tools make their own games in temporary data directories.
if (options.Bench == "frame")
    return FrameBench.Run(Console.Out);
if (options.Bench == "startup")
    return StartupBench.Run(Console.Out);
if (options.IsTool)
{
    try
    {
        return ToolCommands.Run(options, Console.Out, args);
    }
    catch (ContentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    catch (UnknownTileException e)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        return CommandLine.USAGE_ERROR;
    }
}
if (!options.Headless && Display.Problem() is string noWindow)
{
    Console.Error.WriteLine(noWindow);
    return 1;
}
string dataDir;
try
{
    // A tile being made is played from a profile of its own, never the player's.
    dataDir = (options.Edit ?? options.PlayTile) != null && options.DataDir == null
        ? Directory.CreateTempSubdirectory("tile-cascade-edit-").FullName
        : DataDirectory.Resolve(AppInfo.DATA_NAME, options.DataDir);
}
catch (IOException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

// Caught here so that the game is disposed, and saves, even when a frame throws.
try
{
    if (options.Edit != null)
        return TileCascade.Desktop.Editor.EditorHost.Run(options, dataDir);
    using var stop = new StopSignal();
    // A person's play replays from its seed, which seeds the game's randomness too, as a trial of the report does.
    if (options.Autoplay && options.Human && options.HumanSeed == null)
    {
        options = options with { HumanSeed = Environment.TickCount & int.MaxValue };
        Console.WriteLine($"The autoplayer plays as a person with seed {options.HumanSeed}: --human {options.HumanSeed} plays the same again from the same profile.");
    }
    // A recording replays only with the randomness it was made with, so it is seeded here and says so.
    int? seed = options.Script?.Seed ?? options.HumanSeed ?? (options.Record != null ? Environment.TickCount : null);
    var gameOptions = new GameOptions(dataDir, options.Headless, options.Sandbox, Profile: options.Profile, Seed: seed, Tile: options.Tile);
    // The window opens while the game builds on another thread: each takes a few hundred milliseconds.
    Task<GameApp>? building = options.Headless ? null : Task.Run(() => GameApp.Start(gameOptions));
    using DesktopWindow? window = building == null ? null : DesktopWindow.Open();
    // Disposed before the window: the game saves, whatever became of the window.
    using GameApp app = building?.GetAwaiter().GetResult() ?? GameApp.Start(gameOptions);
    // Built on another thread or not, the game runs on this one.
    using Scene.Entered running = app.Scene.Enter();
    StartupBench.Built();
    if (options.PlayTile is string tile)
    {
        LevelSpawner spawner = LevelSpawner.instance!;
        spawner.tilesOverride = TileAlone.SetUp(spawner, TileFile.Install(tile, spawner, SkinManager.instance!));
    }
    if (!options.Headless && window == null)
    {
        Console.Error.WriteLine("error: cannot open a window");
        return 1;
    }
    if (options.Record != null)
    {
        try
        {
            Recording.Start(app, options.Record, seed!.Value);
        }
        // Checked before the start, so only a file made or a disk filled meanwhile comes here.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --record '{Quote.Cut(options.Record)}': {e.Message}");
            return CommandLine.USAGE_ERROR;
        }
    }
    if (window != null)
        return new WindowHost(app, window, options, stop.Token).Run();
    var host = new GameHost(app, options.Script == null ? null : new ScriptPlayer(options.Script, ownsScreen: true), options.NewAutoPlayer());
    using var done = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
    bool first = true;
    HeadlessHost.Run(delta =>
    {
        host.Frame(delta);
        if (first)
            StartupBench.FirstFrame();
        first = false;
        // A script without a frame limit ends the run when it is over.
        if (host.QuitRequested || (host.Script is { Finished: true } && options.Frames == null))
            done.Cancel();
    }, options.Frames, options.Clock, done.Token);
    return 0;
}
// The player's own mistakes and refusals are one line, without a stack trace.
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (UnknownTileException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return CommandLine.USAGE_ERROR;
}
catch (ProfileSeed.DirectoryHasProfileException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return CommandLine.USAGE_ERROR;
}
catch (StoreUnavailableException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
catch (Exception e)
{
    Console.Error.WriteLine($"error: {e}");
    return 1;
}
