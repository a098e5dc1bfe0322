using System.Numerics;
using System.Runtime;
using Raylib_cs;
using TileCascade.Autoplay;
using TileCascade.Desktop.Audio;
using TileCascade.Desktop.Drawing;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using TileCascade.Engine.Scripting;
using TileCascade.Flow;

namespace TileCascade.Desktop;

/// <summary>
/// The game in a desktop window: each frame reads the mouse and keyboard into the scene's input,
/// runs the game's frame and draws it. Closing the window, the game's own quit, a stop signal or the
/// frame limit ends the loop; the caller then disposes the game, which saves, and the window.
/// </summary>
public sealed class WindowHost(GameApp app, DesktopWindow window, HostOptions options, CancellationToken stop, FrameMeter? meter = null)
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    static readonly Dictionary<KeyboardKey, Key> Keys = MapKeys();

    readonly Scene scene = app.Scene;
    // A tile played from the editor is the autoplayer's until its first run ends, then the mouse's.
    readonly GameHost host = new(app, options.Script == null ? null : new ScriptPlayer(options.Script),
        options.PlayTile != null ? new AutoPlayer() : options.NewAutoPlayer(), new PointerFeed(Buttons.Length));
    readonly SceneRenderer renderer = window.Renderer;
    readonly ImagePasses passes = window.Passes;
    Action? drawScene;
    bool capture;
    Image? shot;
    int frameRate = int.MinValue;
    // The window opens without vertical sync.
    int vSync;
    bool focused = true;
    bool minimised;

    /// <returns>The exit status: 0, or 1 when the screenshot failed.</returns>
    public int Run()
    {
        try
        {
            using RaylibAudioBackend? sound = RaylibAudioBackend.Open(scene);
            if (options.PlayTile != null && Game.instance is Game game)
            {
                game.onGameWin.Add(host.HandOver);
                game.onGameLost.Add(host.HandOver);
            }
            drawScene = () => renderer.Draw(scene);
            scene.ScreenCapture = new ScreenCapture(DrawFrame, window.Textures);
            Action draw = Draw;
            int frame = 0;
            while (frame != options.Frames && !stop.IsCancellationRequested && !Raylib.WindowShouldClose() && !host.QuitRequested)
            {
                NoticeWindowState();
                if (minimised)
                {
                    // Like a phone game in the background, a minimised one gets no frames; it only listens for the window.
                    Raylib.WaitTime(0.1);
                    Raylib.PollInputEvents();
                    continue;
                }
                frame++;
                meter?.BeginFrame();
                // Without a frame limit any frame may be the last, so each one is kept.
                capture = options.Screenshot != null && (options.Frames == null || frame == options.Frames);
                ApplyTiming();
                ReadInput();
                // Timed, the game runs a fixed number of ticks a frame so that every run plays the same ticks.
                host.Frame(meter != null ? meter.Step : Raylib.GetFrameTime(), draw);
                if (scene.CollectionDue)
                    CollectGarbage();
                if (frame == 1)
                    StartupBench.FirstFrame();
                if (meter != null)
                {
                    meter.EndFrame();
                    meter.AfterFrame?.Invoke(frame);
                    if (meter.Done)
                        break;
                }
            }
            return options.Screenshot == null ? 0 : SaveShot(options.Screenshot);
        }
        finally
        {
            scene.ScreenCapture = new BlankScreenCapture(scene);
            if (shot is Image image)
                Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A full, compacting collection, large objects too. The game allocates little while a level
    /// runs, so left alone a full collection comes only every few levels, and meanwhile the dead
    /// levels' objects and the large-object heap's holes are all memory the session holds.
    /// </summary>
    void CollectGarbage()
    {
        scene.CollectionDue = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    void Draw()
    {
        meter?.BeginDraw();
        Raylib.BeginDrawing();
        try
        {
            DrawFrame();
            if (capture)
                Capture();
            if (host.Script is { } script)
            {
                foreach (string path in script.Screenshots)
                    SaveScriptShot(path);
                script.Screenshots.Clear();
            }
        }
        finally
        {
            Raylib.EndDrawing();
            meter?.EndDraw(renderer.Calls, renderer.Triangles);
        }
    }

    /// <summary>The scene, through its effects when any changes the picture, and the interface over it.</summary>
    void DrawFrame()
    {
        passes.Run(passes.Effects(scene), drawScene!);
        window.Painter.Draw(scene);
    }

    void Capture()
    {
        // Read the back buffer before EndDrawing swaps it away.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        if (shot is Image old)
            Raylib.UnloadImage(old);
        shot = image;
    }

    void SaveScriptShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
            Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, full))
            Log.Warning($"The script's screenshot {full} could not be written.");
        Raylib.UnloadImage(image);
    }

    int SaveShot(string path)
    {
        if (shot is not Image image)
        {
            Console.Error.WriteLine("error: no frame was drawn, so there is no screenshot");
            return 1;
        }
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write the screenshot {full}: {e.Message}");
            return 1;
        }
        if (Raylib.ExportImage(image, full))
            return 0;
        Console.Error.WriteLine($"error: cannot write the screenshot {full}");
        return 1;
    }

    void ApplyTiming()
    {
        Time time = scene.Time;
        // --fps caps the window below what the game asks, to try a slow machine's frame rate.
        int wanted = options.Fps ?? time.TargetFrameRate;
        if (wanted != frameRate)
        {
            frameRate = wanted;
            // Timed frames run unthrottled, to show what a frame costs.
            Raylib.SetTargetFPS(meter != null ? 0 : Math.Max(frameRate, 0));
        }
        if (time.VSyncCount != vSync)
        {
            vSync = time.VSyncCount;
            if (vSync > 0)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    void ReadInput()
    {
        Input input = scene.Input;
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var screen = new Vector2(Math.Max(Raylib.GetScreenWidth(), 1), Math.Max(Raylib.GetScreenHeight(), 1));
        scene.ScreenSize = render;
        Span<bool> down = stackalloc bool[Buttons.Length];
        Span<bool> pressed = stackalloc bool[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            down[i] = Raylib.IsMouseButtonDown(Buttons[i]);
            pressed[i] = Raylib.IsMouseButtonPressed(Buttons[i]);
        }
        // The mouse comes in window units; on a high-density display the picture has more pixels.
        host.Hand!.Read(Raylib.GetMousePosition() * render / screen, down, pressed);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Keys.TryGetValue((KeyboardKey)k, out Key key))
                input.PressKey(key);
        foreach ((KeyboardKey raylibKey, Key key) in Keys)
            input.SetKeyHeld(key, Raylib.IsKeyDown(raylibKey));
    }

    // A window out of focus or minimised is a phone game sent to the background: paused.
    void NoticeWindowState()
    {
        bool wasPaused = !focused || minimised;
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            scene.SetApplicationFocused(focused);
        }
        minimised = Raylib.IsWindowMinimized();
        bool paused = !focused || minimised;
        if (paused != wasPaused)
            scene.SetApplicationPaused(paused);
    }

    // The engine's keys carry raylib's names, but for the digits.
    static Dictionary<KeyboardKey, Key> MapKeys()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            KeyboardKey raylibKey = key is >= Key.Digit0 and <= Key.Digit9
                ? KeyboardKey.Zero + (key - Key.Digit0)
                : Enum.Parse<KeyboardKey>(key.ToString());
            map.Add(raylibKey, key);
        }
        return map;
    }
}
