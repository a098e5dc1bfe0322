using System.Numerics;

namespace TileCascade.Engine.UI;

/// <summary>
/// The root of an interface drawn over the scene. Its children are laid out with
/// <see cref="RectTransform"/>s in canvas units: a canvas of <see cref="ReferenceResolution"/> is
/// scaled to fit the screen.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the interface is authored for: a portrait phone screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);

    /// <summary>Canvases with a higher order are drawn over, and receive the pointer before, lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit: the reference resolution fitted whole into the screen.</summary>
    public float Scale
    {
        get
        {
            Vector2 screen = Scene.ScreenSize;
            float scale = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            // A minimised window has no size; a zero scale would make every rectangle infinite.
            return float.IsFinite(scale) && scale > 0 ? scale : 1f;
        }
    }

    /// <summary>The screen in canvas units: the reference resolution, widened or heightened to the screen's shape.</summary>
    public Vector2 Size => Scene.ScreenSize / Scale;

    protected internal override void OnActivate() => Scene.Ui.Canvases.Add(this);

    protected internal override void OnDeactivate() => Scene.Ui.Canvases.Remove(this);
}
