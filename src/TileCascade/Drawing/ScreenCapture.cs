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
    // Only the newest picture is ever on show, so each capture refills the same one. A new texture
    // for each change of scene left a screen-sized array on the large-object heap every time, which
    // the window's rare full collections let pile up in fragments.
    Texture? picture;

    public Texture Capture()
    {
        Rlgl.LoadIdentity();
        drawFrame();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (picture == null || picture.Width != image.Width || picture.Height != image.Height)
            {
                if (picture != null)
                    textures.Release(picture);
                picture = new Texture("screen", image.Width, image.Height) { Repeat = false };
            }
            new ReadOnlySpan<byte>(image.Data, picture.Pixels.Length).CopyTo(picture.Pixels);
            picture.MarkChanged();
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
