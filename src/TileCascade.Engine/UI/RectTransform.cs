using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>
/// The rectangle of an interface object, placed relative to its parent's rectangle. Anchors are
/// fractions of the parent's rectangle, (0, 0) its lower-left corner and (1, 1) its upper-right;
/// <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span (a bar filled by its upper-right
/// anchor's x keeps a size delta of zero).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
