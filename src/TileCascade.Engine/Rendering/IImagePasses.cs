namespace TileCascade.Engine.Rendering;

/// <summary>What an <see cref="ImageEffect"/> draws with during its pass; the host supplies it.</summary>
public interface IImagePasses
{
    /// <summary>Borrows an image for this pass; give it back with <see cref="ReleaseTemporary"/> before the pass ends.</summary>
    RenderImage GetTemporary(int width, int height, int depth = 0, RenderImageFormat format = RenderImageFormat.Rgba8);

    void ReleaseTemporary(RenderImage image);

    /// <summary>An image kept across frames, until <see cref="Release"/>.</summary>
    RenderImage Create(int width, int height, int depth, RenderImageFormat format);

    void Release(RenderImage image);

    /// <summary>
    /// One full-screen pass: draws <paramref name="source"/> into <paramref name="destination"/>
    /// through <paramref name="material"/>'s shader, or copies it when the material is null.
    /// </summary>
    void Blit(RenderImage source, RenderImage destination, Material? material = null);
}
