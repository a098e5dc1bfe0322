using TileCascade.Engine.Animation;

namespace TileCascade.Engine.UI;

/// <summary>Something drawn in an interface rectangle, with a colour, that can catch the pointer.</summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A state shade laid over <see cref="Color"/> by a control (a pressed or disabled button), kept
    /// apart so that the game's and the animations' colours are not overwritten.
    /// </summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> shaded by <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle on the same object; a graphic without one is neither drawn nor hit.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
