using Raylib_cs;
using TileCascade.Engine.Rendering;
using Texture = TileCascade.Engine.Rendering.Texture;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// The window's pictures of the screen: a capture draws the frame there and then (between two of
/// the window's frames, into the back buffer, which the next frame clears anyway) and reads it back.
/// Drawing it anew, rather than keeping the last frame shown, puts in the picture exactly what the
/// caller has just hidden or shown, at the price of one extra frame's drawing per capture.
/// </summary>
public sealed unsafe class ScreenCapture(Action drawFrame, TextureCache textures) : IScreenCapture
{
    // Only the newest picture is ever on show; the one before goes from the graphics memory.
    Texture? last;

    public Texture Capture()
    {
        Rlgl.LoadIdentity();
        drawFrame();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture("screen", image.Width, image.Height) { Repeat = false };
            new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
            texture.MarkChanged();
            if (last != null)
                textures.Release(last);
            last = texture;
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
