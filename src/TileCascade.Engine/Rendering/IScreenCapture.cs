namespace TileCascade.Engine.Rendering;

/// <summary>How the game takes a picture of the screen; the host supplies it (<see cref="Scene.ScreenCapture"/>).</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Draws the scene as it stands now, the interface over it, and returns that picture as a
    /// texture the size of the screen. It may be called from any callback; what the call has just
    /// hidden or shown is what the picture holds. The window refills one texture at every capture,
    /// so a picture lasts until the next.
    /// </summary>
    Texture Capture();
}

/// <summary>The capture of a host that draws nothing: a clear texture the size of the screen.</summary>
public sealed class BlankScreenCapture(Scene scene) : IScreenCapture
{
    public Texture Capture() =>
        new("screen", Math.Max(1, (int)scene.ScreenSize.X), Math.Max(1, (int)scene.ScreenSize.Y));
}
