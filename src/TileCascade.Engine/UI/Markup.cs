using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace TileCascade.Engine.UI;

/// <summary>A stretch of a label's text in one style, or one inline icon.</summary>
/// <param name="Start">First character in the plain text.</param>
/// <param name="Sprite">Index of the inline icon; −1 for text.</param>
/// <param name="Color">The colour markup asked for; null for the label's own.</param>
/// <param name="Link">Index of the link the stretch belongs to; −1 for none.</param>
internal readonly record struct TextSegment(int Start, int Length, int Sprite, bool Bold, Color? Color, int Link);

/// <summary>
/// Splits a label's text into plain text and styled segments. Tags nest; a tag that is unknown,
/// malformed, or closes nothing open stays in the text as written; a tag left open runs to the end.
/// </summary>
internal static class Markup
{
    // Text written by the game's own tools names its colours rather than spelling them.
    static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1, 1, 0),
        ["orange"] = new(1, 0.5f, 0),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static string Parse(string text, List<TextSegment> segments, List<string> linkIds)
    {
        segments.Clear();
        linkIds.Clear();
        var plain = new StringBuilder(text.Length);
        var colors = new List<Color>();
        var links = new List<int>();
        int bold = 0;
        int start = 0;

        void Flush()
        {
            if (plain.Length > start)
                segments.Add(new TextSegment(start, plain.Length - start, -1, bold > 0, colors.Count > 0 ? colors[^1] : null, links.Count > 0 ? links[^1] : -1));
            start = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            int close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                if (c != '\r')
                    plain.Append(c);
                i++;
                continue;
            }
            if (!Apply(text.AsSpan(i + 1, close - i - 1)))
            {
                plain.Append(c);
                i++;
                continue;
            }
            i = close + 1;
        }
        Flush();
        return plain.ToString();

        // Each accepted tag ends the segment before it; a refused one changes nothing.
        bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag is "b")
            {
                Flush();
                bold++;
            }
            else if (tag is "/b")
            {
                if (bold == 0)
                    return false;
                Flush();
                bold--;
            }
            else if (tag is "/color")
            {
                return Close(colors);
            }
            else if (tag is "/link")
            {
                return Close(links);
            }
            else if (tag.StartsWith("color="))
            {
                if (!TryColor(Unquote(tag[6..]), out Color color))
                    return false;
                Flush();
                colors.Add(color);
            }
            else if (tag.StartsWith("link="))
            {
                ReadOnlySpan<char> id = Unquote(tag[5..]);
                if (id.IsEmpty || id.Contains('"'))
                    return false;
                Flush();
                links.Add(linkIds.Count);
                linkIds.Add(id.ToString());
            }
            else if (tag.StartsWith("sprite="))
            {
                if (!int.TryParse(tag[7..], NumberStyles.None, CultureInfo.InvariantCulture, out int sprite))
                    return false;
                Flush();
                segments.Add(new TextSegment(plain.Length, 0, sprite, bold > 0, null, links.Count > 0 ? links[^1] : -1));
            }
            else
            {
                return false;
            }
            return true;
        }

        bool Close<T>(List<T> open)
        {
            if (open.Count == 0)
                return false;
            Flush();
            open.RemoveAt(open.Count - 1);
            return true;
        }
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith("#"))
            return Color.TryParseHex(value.ToString(), out color);
        return Named.TryGetValue(value.ToString(), out color);
    }
}
