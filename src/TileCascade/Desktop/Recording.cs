using TileCascade.Engine;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--record FILE</c>: the input the game receives goes to FILE as a script, and the profile the
/// game started from to FILE.settings.json beside it; with both, <c>--headless --script FILE</c> on
/// a data directory holding that profile plays the same run again.
/// </summary>
public static class Recording
{
    public const string PROFILE_SUFFIX = ".settings.json";

    /// <summary>Copies the profile as it is before the game starts (none: a new player's game, nothing to copy).</summary>
    public static void KeepProfile(string dataDir, string recordPath)
    {
        string store = Path.Combine(dataDir, DataDirectory.SETTINGS_FILE);
        string copy = Path.GetFullPath(recordPath) + PROFILE_SUFFIX;
        if (File.Exists(store))
            File.Copy(store, copy, overwrite: true);
        else if (File.Exists(copy))
            File.Delete(copy);
    }

    public static void Start(GameApp app, string recordPath, int seed)
    {
        Scene scene = app.Scene;
        string[] header =
        [
            $"Tile Cascade {AppInfo.Version}: input recorded {DateTime.Now:yyyy-MM-dd HH:mm}, screen {scene.ScreenSize.X}x{scene.ScreenSize.Y}.",
            "One line a tick (1/60 s); strokes are world points. To play it again: copy the file beside it ending in",
            $"'{PROFILE_SUFFIX}' (if there is one) to settings.json in a new data directory, then run",
            "--data-dir DIR --headless --script THIS-FILE",
        ];
        InputRecorder recorder = InputRecorder.Create(recordPath, header, seed);
        TouchController? touch = scene.FindComponent<TouchController>(includeInactive: true);
        recorder.WorldPoint = (screen, begin) => touch?.StrokePoint(screen, begin);
        scene.AddSystem(recorder);
    }
}
