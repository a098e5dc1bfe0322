using System.Numerics;
using TileCascade.Engine.Animation;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// A flat picture in the scene: the sprite drawn in its object's local x–y plane, centred, <see cref="Size"/>
/// units across before the object's scale; a sprite with a border is stretched in nine parts, so its
/// edges keep their width in units whatever the size.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawn size in local units; the border's pixels count as one unit per <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float PixelsPerUnit { get; set; } = 100f;

    protected internal override void OnActivate() => Scene.Sprites.Add(this);

    protected internal override void OnDeactivate() => Scene.Sprites.Remove(this);
}
