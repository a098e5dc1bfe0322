using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>
/// The root of an interface drawn over the scene. Its children are laid out with
/// <see cref="RectTransform"/>s in canvas units: a canvas of <see cref="ReferenceResolution"/> is
/// scaled to fit the screen.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the interface is authored for: a portrait phone screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);

    /// <summary>Canvases with a higher order are drawn over, and receive the pointer before, lower ones.</summary>
    public int SortingOrder { get; set; }
}
