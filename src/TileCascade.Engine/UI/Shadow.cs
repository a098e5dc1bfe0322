using System.Numerics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>
/// A drop shadow: the graphic on the same object drawn once more behind it (and behind its outline),
/// moved by <see cref="EffectDistance"/>, in <see cref="EffectColor"/>. An image with a
/// <see cref="Sprite"/> here casts that shape instead, sliced and grown by <see cref="Spread"/> on
/// every side: a soft-edged shape gives a card a blurred shadow.
/// </summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>In canvas units, y up: a shadow below has a negative y.</summary>
    public Vector2 EffectDistance { get; set; } = new(0, -3);

    public Sprite? Sprite { get; set; }

    /// <summary>Canvas units the cast shape reaches beyond the image's rectangle on every side.</summary>
    public float Spread { get; set; }
}
