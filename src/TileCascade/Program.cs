using TileCascade;
using TileCascade.Desktop;
using TileCascade.Engine;
using TileCascade.Engine.Content;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;

ParsedCommandLine parsed = CommandLine.Parse(args);
if (parsed.Options is not HostOptions options)
{
    (parsed.ExitCode == 0 ? Console.Out : Console.Error).Write(parsed.Message);
    return parsed.ExitCode;
}

Log.AddSink(new ConsoleLogSink());
// The tools make their own games in temporary data directories.
if (options.Bench == "frame")
    return FrameBench.Run(Console.Out);
if (options.IsTool)
{
    try
    {
        return Tools.Run(options, Console.Out);
    }
    catch (ContentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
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
    dataDir = DataDirectory.Resolve(AppInfo.DATA_NAME, options.DataDir);
}
catch (IOException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

if (options.Profile != null)
{
    string settings = Path.Combine(dataDir, DataDirectory.SETTINGS_FILE);
    // A seed is for a new player only: it never overwrites a profile.
    if (File.Exists(settings))
    {
        Console.Error.WriteLine($"error: --profile seeds a new data directory, but {settings} already holds a profile");
        return CommandLine.USAGE_ERROR;
    }
    options.Profile.WriteTo(new SettingsStore(settings));
}

// Caught here so that the game is disposed, and saves, even when a frame throws.
try
{
    using var stop = new StopSignal();
    using GameApp app = GameApp.Start(new GameOptions(dataDir, options.Headless, options.Sandbox));
    if (!options.Headless)
        return new WindowHost(app, options, stop.Token).Run();
    var script = options.Script == null ? null : new ScriptPlayer(options.Script);
    AutoPlayer? autoplayer = options.Autoplay ? new AutoPlayer() : null;
    using var done = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
    HeadlessHost.Run(delta =>
    {
        script?.BeforeFrame(app.Scene);
        autoplayer?.BeforeFrame(app.Scene);
        app.Frame(delta);
        // A script without a frame limit ends the run when it is over.
        if (script is { QuitRequested: true } || (script is { Finished: true } && options.Frames == null))
            done.Cancel();
    }, options.Frames, stop: done.Token);
    return 0;
}
// The player's own mistakes and refusals are one line, without a stack trace.
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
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
