using TileCascade.Engine.Animation;

namespace TileCascade.Engine.UI;

/// <summary>Something drawn in an interface rectangle, with a colour, that can catch the pointer.</summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;
}
