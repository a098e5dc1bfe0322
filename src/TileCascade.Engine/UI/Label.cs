using System.Numerics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A text label. The text may carry inline markup: &lt;sprite=N&gt; (an inline icon from the
/// interface's sprite list), &lt;color=#RRGGBB&gt;…&lt;/color&gt; (or #RRGGBBAA), &lt;b&gt;…&lt;/b&gt; and
/// &lt;link="id"&gt;…&lt;/link&gt;. Tags nest; an unknown or malformed tag shows as written.
/// </summary>
/// <remarks>
/// The text is laid out in lines (at each \n, and at spaces when <see cref="Wrap"/> is set) inside
/// the rectangle; text that still does not fit is drawn smaller, down to <see cref="MIN_FIT"/> of its
/// size. The layout is kept until the text, its size or style, the rectangle or the measure change,
/// so an unchanged label costs nothing from frame to frame.
/// </remarks>
public sealed class Label : Graphic
{
    readonly List<TextSegment> segments = [];
    readonly List<string> linkIds = [];
    readonly List<Piece> pieces = [];
    readonly List<TextRun> runs = [];
    string? parsed;
    string plain = "";
    LayoutKey laidOut;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The smallest fraction of <see cref="FontSize"/> that text is shrunk to so as to fit its rectangle.</summary>
    public const float MIN_FIT = 0.5f;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The number of links in the text.</summary>
    public int LinkCount
    {
        get
        {
            Parse();
            return linkIds.Count;
        }
    }

    /// <summary>The id written in the link's tag, &lt;link="id"&gt;.</summary>
    public string GetLinkId(int index)
    {
        Parse();
        return linkIds[index];
    }

    /// <summary>The text laid out for drawing, in screen pixels, in reading order.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        Layout();
        return runs;
    }

    /// <summary>The index of the link under a screen point, or −1.</summary>
    public int FindLink(Vector2 screenPoint)
    {
        Layout();
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].Link >= 0 && runs[i].Rect.Contains(screenPoint))
                return runs[i].Link;
        return -1;
    }

    /// <summary>The colour to draw a run with: its markup colour or the label's, faded with the label and shaded by its tint; icons keep their own colours.</summary>
    public Color ColorOf(in TextRun run)
    {
        if (run.IsSprite)
            return new Color(1, 1, 1, Color.A) * Tint;
        if (run.Color is { } own)
            return own.WithAlpha(own.A * Color.A) * Tint;
        return DrawColor;
    }

    void Parse()
    {
        string text = Text ?? "";
        if (ReferenceEquals(text, parsed) || text == parsed)
            return;
        plain = Markup.Parse(text, segments, linkIds);
        parsed = text;
    }

    void Layout()
    {
        Parse();
        RectTransform? rect = RectTransform;
        var key = new LayoutKey(
            parsed, FontSize * (rect == null ? 1f : rect.CanvasScale * rect.UiScale.Y), Bold, Wrap, Alignment,
            rect?.ScreenRect ?? default, Scene.Ui.TextMetrics);
        if (key == laidOut)
            return;
        laidOut = key;
        runs.Clear();
        if (rect == null)
            return;
        Split(key.Size, key.Metrics);
        Fill(key);
        if (key.Rect.Width <= 0 || key.Rect.Height <= 0)
            return;
        float smallest = key.Size * MIN_FIT;
        for (float size = key.Size; size > smallest && !Fits(key.Rect);)
        {
            size = MathF.Max(size * 0.9f, smallest);
            runs.Clear();
            Split(size, key.Metrics);
            Fill(key with { Size = size });
        }
    }

    /// <summary>Whether every run lies inside the rectangle (to the pixel that rounding may move it).</summary>
    bool Fits(RectangleF rect)
    {
        foreach (TextRun run in runs)
        {
            RectangleF r = run.Rect;
            if (r.X < rect.X - 1 || r.XMax > rect.XMax + 1 || r.Y < rect.Y - 1 || r.YMax > rect.YMax + 1)
                return false;
        }
        return true;
    }

    /// <summary>Cuts the text into words, runs of spaces and line breaks, each measured.</summary>
    void Split(float size, ITextMetrics metrics)
    {
        pieces.Clear();
        for (int s = 0; s < segments.Count; s++)
        {
            TextSegment seg = segments[s];
            if (seg.Sprite >= 0)
            {
                pieces.Add(new Piece(PieceKind.Word, s, seg.Start, 0, size));
                continue;
            }
            bool bold = Bold || seg.Bold;
            int end = seg.Start + seg.Length;
            for (int i = seg.Start; i < end;)
            {
                if (plain[i] == '\n')
                {
                    pieces.Add(new Piece(PieceKind.Break, s, i, 1, 0));
                    i++;
                    continue;
                }
                bool space = plain[i] == ' ';
                int j = i + 1;
                while (j < end && plain[j] != '\n' && (plain[j] == ' ') == space)
                    j++;
                float width = metrics.MeasureWidth(plain.AsSpan(i, j - i), size, bold);
                pieces.Add(new Piece(space ? PieceKind.Space : PieceKind.Word, s, i, j - i, width));
                i = j;
            }
        }
    }

    /// <summary>Places the pieces in lines, greedily when wrapping, then aligns the lines in the rectangle.</summary>
    void Fill(LayoutKey key)
    {
        float lineHeight = key.Size;
        int line = 0;
        int lineStart = 0;
        float x = 0;
        bool lineHasWords = false;
        int spacesFrom = -1;
        float spacesWidth = 0;

        for (int i = 0; i < pieces.Count;)
        {
            Piece p = pieces[i];
            if (p.Kind == PieceKind.Break)
            {
                EndLine();
                i++;
                continue;
            }
            // Spaces wait for the word after them on the same line, so a line's trailing spaces are
            // dropped rather than pushing right- and centre-aligned lines off their place.
            if (p.Kind == PieceKind.Space)
            {
                if (spacesFrom < 0)
                    spacesFrom = i;
                spacesWidth += p.Width;
                i++;
                continue;
            }
            // A word: the pieces up to the next space or break, whatever their styles.
            int wordEnd = i;
            float wordWidth = 0;
            for (; wordEnd < pieces.Count && pieces[wordEnd].Kind == PieceKind.Word; wordEnd++)
                wordWidth += pieces[wordEnd].Width;
            if (key.Wrap && lineHasWords && x + spacesWidth + wordWidth > key.Rect.Width)
            {
                EndLine();
            }
            else if (spacesFrom >= 0)
            {
                for (int k = spacesFrom; k < i; k++)
                    Place(pieces[k]);
            }
            for (int k = i; k < wordEnd; k++)
                Place(pieces[k]);
            lineHasWords = true;
            spacesFrom = -1;
            spacesWidth = 0;
            i = wordEnd;
        }
        EndLine();

        void EndLine()
        {
            AlignLine(lineStart, x, key);
            line++;
            lineStart = runs.Count;
            x = 0;
            lineHasWords = false;
            spacesFrom = -1;
            spacesWidth = 0;
        }

        void Place(Piece p)
        {
            TextSegment seg = segments[p.Segment];
            if (runs.Count > lineStart && p.Length > 0 && runs[^1] is { IsSprite: false } last
                && last.Start + last.Length == p.Start && SameStyle(last, seg))
            {
                runs[^1] = last with { Length = last.Length + p.Length, Rect = last.Rect with { Width = last.Rect.Width + p.Width } };
            }
            else
            {
                runs.Add(new TextRun
                {
                    Rect = new RectangleF(x, line * lineHeight, p.Width, lineHeight),
                    FontSize = lineHeight,
                    Source = plain,
                    Start = p.Start,
                    Length = p.Length,
                    Sprite = seg.Sprite,
                    Bold = Bold || seg.Bold,
                    Color = seg.Color,
                    Link = seg.Link,
                });
            }
            x += p.Width;
        }

        float top = ((int)key.Alignment / 3) switch
        {
            0 => 0,
            1 => (key.Rect.Height - line * lineHeight) / 2,
            _ => key.Rect.Height - line * lineHeight,
        };
        // Whole pixels keep the glyphs sharp.
        float dy = MathF.Round(key.Rect.Y + top);
        for (int i = 0; i < runs.Count; i++)
            runs[i] = runs[i] with { Rect = runs[i].Rect with { Y = runs[i].Rect.Y + dy } };
    }

    bool SameStyle(in TextRun run, TextSegment seg) =>
        run.Sprite == seg.Sprite && run.Bold == (Bold || seg.Bold) && run.Color == seg.Color && run.Link == seg.Link;

    void AlignLine(int first, float width, LayoutKey key)
    {
        float left = ((int)key.Alignment % 3) switch
        {
            0 => 0,
            1 => (key.Rect.Width - width) / 2,
            _ => key.Rect.Width - width,
        };
        float dx = MathF.Round(key.Rect.X + left);
        for (int i = first; i < runs.Count; i++)
            runs[i] = runs[i] with { Rect = runs[i].Rect with { X = runs[i].Rect.X + dx } };
    }

    enum PieceKind : byte
    {
        Word,
        Space,
        Break,
    }

    readonly record struct Piece(PieceKind Kind, int Segment, int Start, int Length, float Width);

    readonly record struct LayoutKey(string? Text, float Size, bool Bold, bool Wrap, TextAlignment Alignment, RectangleF Rect, ITextMetrics Metrics);
}
