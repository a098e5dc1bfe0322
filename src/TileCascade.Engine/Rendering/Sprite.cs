using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// A picture for the interface or a flat object in the scene: a region of a texture, with an optional
/// nine-part border (left, bottom, right, top, in pixels) that stays unscaled when the sprite is stretched.
/// </summary>
public sealed class Sprite(string name, Texture texture)
{
    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    /// <summary>The region of the texture in pixels; the whole texture by default.</summary>
    public RectangleF Region { get; init; } = new(0, 0, texture.Width, texture.Height);

    /// <summary>Nine-part border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public bool IsSliced => Border != Vector4.Zero;
}

/// <summary>A rectangle with float coordinates: X, Y its corner, then its width and height.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
