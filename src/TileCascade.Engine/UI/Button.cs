namespace TileCascade.Engine.UI;

/// <summary>A clickable control: invokes <see cref="OnClick"/> on a click while interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public Callbacks OnClick { get; set; } = new();

    /// <summary>The graphic tinted to show the button's state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
}
