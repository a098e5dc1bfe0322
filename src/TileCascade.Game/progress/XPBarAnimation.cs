namespace TileCascade;

/// <summary>The experience bar: shows the fractional part of the profile's experience as a filled bar.</summary>
public sealed class XPBarAnimation : Component
{
    public RectTransform? xpBar;

    /// <summary>The fill runs along the horizontal coordinate (else the vertical).</summary>
    public bool horizontal = true;

    public void UpdateValues(float xpOld, float xpNew)
    {
        if (xpBar == null)
            return;
        float fill = xpNew - MathF.Floor(xpNew);
        xpBar.AnchorMax = horizontal ? new Vector2(fill, 1) : new Vector2(1, fill);
    }
}
