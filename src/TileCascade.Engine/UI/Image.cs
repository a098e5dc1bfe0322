using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>A rectangle filled with a colour, or with a sprite tinted by the colour (stretched in nine parts when the sprite has a border).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
