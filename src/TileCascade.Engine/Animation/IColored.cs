namespace TileCascade.Engine.Animation;

/// <summary>Anything whose colour an animation can drive: interface images and texts, sprites.</summary>
public interface IColored
{
    Color Color { get; set; }
}
