/*
 * Copies the source into one temporary image, then bounces it through a second and back, one
 * material per hop, before writing the destination.
 */
namespace TileCascade.Presentation;

/// <summary>Posterizes the camera's picture, then pixelates it, while <see cref="isOn"/>; switched by <see cref="PixelArtActivator"/>.</summary>
public sealed class PixelArtShaders : ImageEffect
{
    public bool isOn;
    public Material? pixelate;
    public Material? posterize;

    public override bool ChangesPicture => isOn;

    public override void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes)
    {
        if (!isOn)
        {
            // Even when off, the destination still needs the picture, so it is copied unchanged.
            passes.Blit(source, destination);
            return;
        }
        RenderImage a = passes.GetTemporary(source.Width, source.Height);
        passes.Blit(source, a);
        RenderImage b = passes.GetTemporary(a.Width, a.Height, a.Depth, a.Format);
        passes.Blit(a, b, posterize);
        // Overwriting a is fine here: b already holds its posterized content, so no third image is
        // needed.
        passes.Blit(b, a, pixelate);
        passes.Blit(a, destination);
        passes.ReleaseTemporary(a);
        passes.ReleaseTemporary(b);
    }
}
