using TileCascade.Engine.Storage;
using TileCascade.Levels;
using TileCascade.Platform;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade;

/// <summary>What the command line decides about a run of the game.</summary>
/// <param name="Sandbox">Open on the chain's test ground instead of the levels.</param>
/// <param name="Clock">The local date and time; the machine's when null.</param>
/// <param name="Profile">A starting profile for a data directory that holds none yet.</param>
/// <param name="Disk">Where the settings and reminders are written; the real disk unless a test says otherwise.</param>
/// <param name="Seed">Seeds the game's randomness, so that the run can be played again (a recording, a level check); null seeds it from the clock.</param>
/// <param name="Tile">Build every level of the one tile whose file this names, alone as the tile check plays it.</param>
public sealed record GameOptions(string DataDirectory, bool Headless = false, bool Sandbox = false, Func<DateTime>? Clock = null, ProfileSeed? Profile = null, Disk? Disk = null, int? Seed = null, string? Tile = null);

/// <summary>
/// The running game without its window: the scene with everything in it, the player's data and the
/// desktop services. A host (the window, the headless loop, a test) calls <see cref="Frame"/> with
/// each of its frames and feeds input tick by tick; disposing it saves and shuts down. The game's
/// state is its scene's, so several games may run side by side, each on a thread of its own.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const string LOG_FILE = "game.log";

    readonly DataDirectory.Claimed claim;
    readonly FileLogSink? fileLog;
    readonly FrameClock clock = new();
    bool disposed;

    GameApp(GameOptions options, Scene scene, SettingsStore store, DataDirectory.Claimed claim, FileLogSink? fileLog)
    {
        Options = options;
        Scene = scene;
        Store = store;
        this.claim = claim;
        this.fileLog = fileLog;
    }

    public GameOptions Options { get; }

    public Scene Scene { get; }

    /// <summary>The player's settings store; written to disk shortly after changes and on every clean exit.</summary>
    public SettingsStore Store { get; }

    /// <exception cref="StoreUnavailableException">The data directory is in use by another game, cannot be written, or its settings file cannot be read; nothing in it was touched.</exception>
    /// <exception cref="ProfileSeed.DirectoryHasProfileException">A profile to seed was given, but the directory already holds one; nothing was touched.</exception>
    public static GameApp Start(GameOptions options)
    {
        string dir = options.DataDirectory;
        Directory.CreateDirectory(dir);
        DataDirectory.Claimed claim = DataDirectory.Claim(dir);
        FileLogSink? fileLog = null;
        Scene? scene = null;
        SettingsStore store;
        try
        {
            string settings = Path.Combine(dir, DataDirectory.SETTINGS_FILE);
            // Seeded only once the directory is ours, and only when it holds no profile yet.
            options.Profile?.SeedNew(settings);
            store = new SettingsStore(settings, options.Disk);
        }
        catch
        {
            // Refused (no profile could be read or seeded): the directory is left as it was found.
            claim.Refuse();
            throw;
        }
        try
        {
            // The scene is the thread's current one from here on: building it and what follows reach its single instances.
            scene = new Scene(options.Seed);
            fileLog = OpenLogFile(Path.Combine(dir, LOG_FILE), scene);
            // Started before the scene is built: loading the profile already reports the play time.
            scene.AddSystem(new Analytics(Path.Combine(dir, Analytics.FILE_NAME))).Initialize();
            scene.AddSystem(new SocialService());
            scene.AddSystem(new RemoteConfig(Path.Combine(dir, RemoteConfig.FILE_NAME)));
            scene.AddSystem(new LocalAdvertising(AdsManager.ALL_PLACEMENTS, AdsManager.PLACEMENTS, options.Headless));
            LocalClock clock = scene.AddSystem(new LocalClock(options.Clock));
            // The headless game has no desktop to show reminders on: it logs them.
            INotificationPoster poster = options.Headless ? new LogPoster() : new DBusPoster();
            scene.AddSystem(new DesktopNotifications(Path.Combine(dir, DesktopNotifications.FILE_NAME), poster, () => clock.Now, options.Disk));
            GameScene.Build(scene, store, options.Sandbox);
            if (options.Tile != null && LevelSpawner.instance is LevelSpawner spawner)
                spawner.tilesOverride = TileAlone.Named(spawner, options.Tile);
            // As on a phone, a game that has just started hears that it is resumed.
            scene.SetApplicationPaused(false);
            return new GameApp(options, scene, store, claim, fileLog);
        }
        catch
        {
            // A content error, say: the analytics file and the lock must not stay open behind it.
            scene?.Dispose();
            CloseLog(fileLog, scene);
            claim.Dispose();
            throw;
        }
    }

    static void CloseLog(FileLogSink? fileLog, Scene? scene)
    {
        if (fileLog == null || scene == null)
            return;
        Log.RemoveSink(fileLog, scene);
        fileLog.Dispose();
    }

    /// <summary>The game's log file, which gets the lines written in its scene.</summary>
    static FileLogSink? OpenLogFile(string path, Scene scene)
    {
        try
        {
            var sink = new FileLogSink(path);
            Log.AddSink(sink, scene);
            Log.Info($"Tile Cascade {AppInfo.Version} started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot write the log file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs a host frame that took <paramref name="realDelta"/> seconds: the ticks it holds, each one
    /// scene step of <see cref="FrameClock.TICK"/>, then <paramref name="draw"/> once. Whatever feeds
    /// the game input (the window's mouse, a script, the autoplayer, a recorder) does it per tick in
    /// <paramref name="beforeTick"/>, which gets the tick's number in this frame and how many it holds.
    /// </summary>
    /// <returns>How many ticks ran; a frame shorter than a tick may run none and only draw, except the first, which always runs one.</returns>
    public int Frame(float realDelta, Action<int, int>? beforeTick = null, Action? draw = null)
    {
        // The input fed before each tick and the drawing run in the game's scene too.
        using Scene.Entered entered = Scene.Enter();
        int ticks = clock.Advance(realDelta);
        // A window's first frame reads as taking no time; drawn unstepped, it would show the scene
        // before any first-frame callback ran: no menu settled, no level, controls before their animators pose them.
        if (ticks == 0 && Scene.Time.FrameCount == 0)
            ticks = 1;
        for (int i = 0; i < ticks; i++)
        {
            beforeTick?.Invoke(i, ticks);
            Scene.Step(FrameClock.TICK, i == ticks - 1 ? draw : null);
            Store.Tick(Scene.Time.RealTimeAsDouble);
        }
        if (ticks == 0)
            draw?.Invoke();
        return ticks;
    }

    /// <summary>Saves and shuts the game down; the scene's components see their deactivation as on a quit.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Scene.Dispose();
        // What the last save has to say still goes to the game's log file.
        using (Scene.Enter())
            Store.Flush();
        CloseLog(fileLog, Scene);
        claim.Dispose();
    }
}
