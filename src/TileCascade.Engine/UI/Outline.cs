using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>Draws the graphic on the same object once more, offset in four directions in <see cref="EffectColor"/>, behind it.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1, -1);
}
