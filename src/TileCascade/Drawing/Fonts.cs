using System.Text;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.UI;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// The interface's typefaces, shipped beside the program: a rounded face (Quicksand, under the Open
/// Font License beside it) in a medium weight and a bold one, and the measure the interface lays text
/// out with. A missing or broken font file falls back to Raylib's built-in font
/// so that a fresh machine still starts.
/// </summary>
/// <remarks>Needs the window open: the glyphs go to a texture.</remarks>
public sealed class Fonts : ITextMetrics, IDisposable
{
    // Large enough that every size the interface uses is drawn by shrinking, which stays smooth.
    const int BASE_SIZE = 64;

    // Beyond ASCII and Latin-1, the few signs the game's texts use.
    static readonly int[] Extras = ['–', '—', '‘', '’', '“', '”', '•', '…', '€', '←', '↑', '→', '↓', '★', '✓', '✗'];

    readonly Face regular;
    readonly Face bold;

    public Fonts() : this(Path.Combine(AppContext.BaseDirectory, "Fonts"))
    {
    }

    public Fonts(string directory)
    {
        int[] codepoints = Codepoints();
        regular = Face.Load(Path.Combine(directory, "Quicksand-Medium.ttf"), codepoints);
        bold = Face.Load(Path.Combine(directory, "Quicksand-Bold.ttf"), codepoints);
    }

    // The bold face drawn twice, this share of the size apart, for the heavy weight the game's labels
    // want: the face's own bold is light for a title.
    const float EMBOLDEN = 0.035f;

    public Font Get(bool isBold) => (isBold ? bold : regular).Font;

    /// <summary>How far right of the pen a bold glyph is drawn a second time at <paramref name="size"/> pixels; 0 for the regular face.</summary>
    public static float Embolden(bool isBold, float size) => isBold ? EMBOLDEN * size : 0;

    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(bool isBold, int codepoint, float size) => (isBold ? bold : regular).Advance(codepoint, size) + Embolden(isBold, size);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out Rune rune, out int used);
            width += Advance(bold, rune.Value, fontSize);
            text = text[used..];
        }
        return width;
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange(Extras);
        return [.. list];
    }

    /// <summary>One loaded font with its advances looked up once, as Raylib draws them.</summary>
    sealed unsafe class Face : IDisposable
    {
        readonly Dictionary<int, float> advances = [];
        readonly float fallbackAdvance;
        readonly float spacing;
        readonly bool owned;

        Face(Font font, bool owned)
        {
            Font = font;
            this.owned = owned;
            // Raylib spaces its built-in font by a tenth of the size, which is one unit of its base size.
            spacing = owned ? 0 : 1;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo glyph = font.Glyphs[i];
                advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            }
            // Raylib draws a missing character as '?'.
            fallbackAdvance = advances.GetValueOrDefault('?', font.BaseSize / 2f);
        }

        public Font Font { get; }

        public static Face Load(string path, int[] codepoints)
        {
            Font fallback = Raylib.GetFontDefault();
            if (!File.Exists(path))
            {
                Log.Warning($"Font '{path}' is missing; the built-in font stands in.");
                return new Face(fallback, owned: false);
            }
            Font font = Raylib.LoadFontEx(path, BASE_SIZE, codepoints, codepoints.Length);
            // On failure Raylib hands back its built-in font, which must not be unloaded.
            if (font.GlyphCount == 0 || font.Texture.Id == fallback.Texture.Id)
            {
                Log.Warning($"Font '{path}' could not be read; the built-in font stands in.");
                return new Face(fallback, owned: false);
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new Face(font, owned: true);
        }

        public float Advance(int codepoint, float size) =>
            (advances.TryGetValue(codepoint, out float a) ? a : fallbackAdvance) * size / Font.BaseSize + spacing * size / Font.BaseSize;

        public void Dispose()
        {
            if (owned)
                Raylib.UnloadFont(Font);
        }
    }
}
