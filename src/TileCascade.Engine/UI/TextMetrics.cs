namespace TileCascade.Engine.UI;

/// <summary>How wide a piece of text is drawn; the host supplies its fonts' measure.</summary>
public interface ITextMetrics
{
    /// <summary>Width in the same units as <paramref name="fontSize"/>, the height of a line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>Every character a fixed fraction of the line height wide: the measure without a window (tests, tools).</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public const float CHARACTER_WIDTH = 0.55f;

    public static ApproximateTextMetrics Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * CHARACTER_WIDTH * fontSize;
}
