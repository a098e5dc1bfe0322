using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

/// <summary>
/// A laid-out piece of a label on one line in one style: a stretch of text, or one inline icon.
/// Positions are screen pixels, top-left origin, y down; <see cref="Rect"/> is one line high.
/// </summary>
public readonly record struct TextRun
{
    public RectangleF Rect { get; init; }

    /// <summary>Height of the line in pixels: the size to draw the text at.</summary>
    public float FontSize { get; init; }

    /// <summary>The label's text without its markup; the run is <see cref="Start"/> … <see cref="Start"/> + <see cref="Length"/> of it.</summary>
    public string Source { get; init; }

    public int Start { get; init; }

    public int Length { get; init; }

    public ReadOnlySpan<char> Text => Source.AsSpan(Start, Length);

    /// <summary>Index into <see cref="UiSystem.InlineSprites"/>; −1 for text.</summary>
    public int Sprite { get; init; }

    public bool IsSprite => Sprite >= 0;

    public bool Bold { get; init; }

    /// <summary>The colour markup gave the run; null for the label's own (see <see cref="Label.ColorOf"/>).</summary>
    public Color? Color { get; init; }

    /// <summary>Index of the link the run belongs to (see <see cref="Label.GetLinkId"/>); −1 for none.</summary>
    public int Link { get; init; }
}
