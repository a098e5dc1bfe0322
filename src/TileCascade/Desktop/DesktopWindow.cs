using Raylib_cs;
using TileCascade.Desktop.Drawing;

namespace TileCascade.Desktop;

/// <summary>
/// The native window and what draws into it: the fonts, the texture cache, the scene renderer, the
/// image passes and the interface painter. It needs no game, so it opens while the game builds on
/// another thread (each takes a few hundred milliseconds of a start). Drawing happens on the thread
/// that opened it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    const int WIDTH = 540;
    const int HEIGHT = 960;
    const string TITLE = "Tile Cascade";

    /// <summary>What raylib itself prints: its warnings and errors.</summary>
    public const TraceLogLevel TRACE_LEVEL = TraceLogLevel.Warning;

    public Fonts Fonts { get; }
    public TextureCache Textures { get; }
    public SceneRenderer Renderer { get; }
    public ImagePasses Passes { get; }
    public UiPainter Painter { get; }

    DesktopWindow()
    {
        Fonts = new Fonts();
        Textures = new TextureCache();
        Renderer = new SceneRenderer(Textures);
        Passes = new ImagePasses(Textures);
        Painter = new UiPainter(Fonts, Textures, Passes);
    }

    /// <summary>The window, opened without vertical sync (a game that wants it switches it on); null when none could be opened.</summary>
    public static DesktopWindow? Open()
    {
        NativeHeap.HoldLargeBlocksApart();
        Raylib.SetTraceLogLevel(TRACE_LEVEL);
        // Left to itself raylib blocks while minimised, and the minimise and the restore both pass unseen.
        // No multisampling: the picture always goes through the image passes, whose last step smooths
        // the edges, which costs the software renderer about 2 ms a frame against 5 ms for four samples.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(WIDTH, HEIGHT, TITLE);
        if (!Raylib.IsWindowReady())
            return null;
        // Escape belongs to the game (the pause screen, the question before quitting); closing the window still quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        return new DesktopWindow();
    }

    public void Dispose()
    {
        Passes.Dispose();
        Renderer.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
