using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>A rectangle filled with a colour, or with a sprite tinted by the colour (stretched in nine parts when the sprite has a border).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Draws the sprite through this material's image program (named like its shader) with its
    /// properties, instead of plainly; the sprite's texture is the program's picture.
    /// </summary>
    public Material? Material { get; set; }
}
