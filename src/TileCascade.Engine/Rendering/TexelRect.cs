namespace TileCascade.Engine.Rendering;

/// <summary>A rectangle of texels: its lower left corner and its size.</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height);
