using TileCascade.Engine;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests;

/// <summary>The whole game, headless, in a fresh data directory; stepped with a virtual clock at 60 frames a second.</summary>
sealed class GameFixture : IDisposable
{
    public const float FRAME = 1f / 60f;

    /// <param name="sandbox">Open on the chain's test ground (a start pad, an end pad past a wall, a laid path, a tappable hammer) instead of the levels.</param>
    /// <param name="clock">The local date and time the game sees; the machine's when null.</param>
    /// <param name="disk">Where the settings and reminders are written; the real disk when null.</param>
    /// <param name="seed">Seeds the game's randomness; the clock does when null.</param>
    /// <param name="tile">Build every level of this one tile alone, as the tile check plays it.</param>
    public GameFixture(string? dataDir = null, Action<string>? prepare = null, bool sandbox = false, Func<DateTime>? clock = null, TileCascade.Engine.Storage.Disk? disk = null, int? seed = null, string? tile = null)
    {
        Sandbox = sandbox;
        Clock = clock;
        Disk = disk;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tile-cascade-test-" + Guid.NewGuid().ToString("N"));
        OwnsDir = dataDir == null;
        Directory.CreateDirectory(DataDir);
        prepare?.Invoke(DataDir);
        App = GameApp.Start(new GameOptions(DataDir, Headless: true, Sandbox: sandbox, Clock: clock, Disk: disk, Seed: seed, Tile: tile));
        App.Scene.RethrowErrors = true;
    }

    public bool Sandbox { get; }

    public Func<DateTime>? Clock { get; }

    public TileCascade.Engine.Storage.Disk? Disk { get; }

    public string DataDir { get; }
    bool OwnsDir { get; }
    public GameApp App { get; private set; }
    public Scene Scene => App.Scene;
    public Game Game => Game.instance!;
    public SaveManager Profile => SaveManager.Instance;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            App.Frame(FRAME);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the real seconds it took, or fails after <paramref name="limit"/> seconds.</summary>
    public float StepUntil(Func<bool> condition, float limit = 120f)
    {
        float start = Scene.Time.RealTime;
        while (!condition())
        {
            Assert.True(Scene.Time.RealTime - start < limit, $"condition not met within {limit} s");
            Step();
        }
        return Scene.Time.RealTime - start;
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FRAME));

    public SceneObject Find(string path)
    {
        string[] parts = path.Split('/', 2);
        SceneObject root = Scene.Roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new InvalidOperationException($"no object {path}");
    }

    /// <summary>Presses OK on the first launch's welcome dialog, as a new player does before playing: while it is up the level takes no strokes or taps.</summary>
    public void AcceptWelcome()
    {
        Profile.Consent = true;
        Find("Canvas/Consent").SetActive(false);
    }

    /// <summary>Ends this launch (saving as a quit does) and starts the next one on the same data, its randomness seeded by <paramref name="seed"/> (the clock when null).</summary>
    public void Relaunch(int? seed = null)
    {
        App.Dispose();
        App = GameApp.Start(new GameOptions(DataDir, Headless: true, Sandbox: Sandbox, Clock: Clock, Disk: Disk, Seed: seed));
        App.Scene.RethrowErrors = true;
    }

    public void Dispose()
    {
        App.Dispose();
        if (OwnsDir)
            Directory.Delete(DataDir, recursive: true);
    }
}
