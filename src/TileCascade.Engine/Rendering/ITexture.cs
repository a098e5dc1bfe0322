namespace TileCascade.Engine.Rendering;

/// <summary>A picture a material can sample: a texture made in memory or a render image.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }
}
