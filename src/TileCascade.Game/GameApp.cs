using TileCascade.Engine;

namespace TileCascade;

/// <summary>What the command line decides about a run of the game.</summary>
public sealed record GameOptions(string DataDirectory, bool Headless = false);

/// <summary>
/// The running game without its window: the scene with everything in it, the player's data and the
/// desktop services. A host (the window, the headless loop, a test) feeds it input and calls
/// <see cref="Frame"/>; disposing it saves and shuts down.
/// </summary>
public sealed class GameApp : IDisposable
{
    GameApp(GameOptions options, Scene scene)
    {
        Options = options;
        Scene = scene;
    }

    public GameOptions Options { get; }

    public Scene Scene { get; }

    public static GameApp Start(GameOptions options)
    {
        Directory.CreateDirectory(options.DataDirectory);
        var scene = new Scene();
        return new GameApp(options, scene);
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds; <paramref name="draw"/> draws it.</summary>
    public void Frame(float realDelta, Action? draw = null) => Scene.Step(realDelta, draw);

    public void Dispose() => Scene.Dispose();
}
