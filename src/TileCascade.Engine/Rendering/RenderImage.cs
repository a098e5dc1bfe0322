namespace TileCascade.Engine.Rendering;

/// <summary>The pixel layout of a render image.</summary>
public enum RenderImageFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    Rgba8,
}

/// <summary>
/// A picture drawn on the graphics device: the camera's picture, a pass's output, a temporary
/// borrowed for one pass or a persistent one kept across frames. The host holds its pixels.
/// </summary>
public sealed class RenderImage(int width, int height, int depth, RenderImageFormat format, bool persistent) : ITexture
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int Depth { get; } = depth;

    public RenderImageFormat Format { get; } = format;

    /// <summary>Kept until released, rather than borrowed for one pass.</summary>
    public bool Persistent { get; } = persistent;

    /// <summary>The host's own handle for the image's pixels.</summary>
    public object? Handle { get; set; }
}
