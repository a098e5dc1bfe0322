using TileCascade.Chain;
using TileCascade.Engine;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;
using TileCascade.Platform;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--record FILE</c>: the input the game receives goes to FILE as a script, and the profile the
/// game started from to FILE.settings.json beside it; with both, <c>--headless --script FILE</c> on
/// a data directory holding that profile plays the same run again.
/// </summary>
public static class Recording
{
    public const string PROFILE_SUFFIX = ".settings.json";

    /// <summary>Keeps the profile the game starts from beside the recording, and records from the next tick on.</summary>
    /// <exception cref="IOException">The recording or the profile beside it cannot be made, or exists already; nothing is written over.</exception>
    /// <exception cref="UnauthorizedAccessException">The recording or the profile beside it may not be written.</exception>
    public static void Start(GameApp app, string recordPath, int seed)
    {
        KeepProfile(app, recordPath);
        Scene scene = app.Scene;
        string[] header =
        [
            $"Tile Cascade {AppInfo.Version}: input recorded {DateTime.Now:yyyy-MM-dd HH:mm}, screen {scene.ScreenSize.X}x{scene.ScreenSize.Y}.",
            "One line a tick (1/60 s); strokes are world points and their pixels. To play it again: copy the file ending in",
            $"'{PROFILE_SUFFIX}' (if there is one) to settings.json in a new data directory, then run",
            "--data-dir DIR --headless --script THIS-FILE",
        ];
        InputRecorder recorder = InputRecorder.Create(recordPath, header, seed);
        TouchController? touch = scene.FindComponent<TouchController>(includeInactive: true);
        recorder.WorldPoint = (screen, begin) => touch?.StrokePoint(screen, begin);
        scene.AddSystem(recorder);
    }

    /// <summary>Copies the profile as loaded (repaired or seeded, if it was), before the first tick changes it.</summary>
    static void KeepProfile(GameApp app, string recordPath)
    {
        string copy = Path.GetFullPath(recordPath) + PROFILE_SUFFIX;
        app.Store.Flush();
        string store = Path.Combine(app.Options.DataDirectory, DataDirectory.SETTINGS_FILE);
        if (File.Exists(store))
            File.Copy(store, copy, overwrite: false);
    }
}
