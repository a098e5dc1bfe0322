/*
 * Holds a colour as an immutable value, with arithmetic on it and conversions to and from
 * hexadecimal text and hue, saturation and value. Channels are not clamped on construction or by
 * the arithmetic, so they may leave 0 … 1 until ToHexRgb clamps them. Alpha does not survive every
 * round trip: ToHexRgb and ToHsv leave it out, and FromHsv returns an opaque colour.
 */
using System.Globalization;

namespace TileCascade.Engine;

/// <summary>A colour as four floats, red, green, blue and alpha, each normally in 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Component-wise interpolation, alpha included; t is clamped to 0 … 1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled as well, so halving an opaque colour also makes it half transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' optional); false when the text is not such a colour.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // AsSpan turns null into an empty span, so null text fails the length test and returns
        // false instead of throwing.
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.StartsWith("#"))
            s = s[1..];
        if (s.Length != 6 && s.Length != 8)
            return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Appending an opaque alpha byte gives both lengths one layout for the shifts below:
        // FF8000 becomes FF8000FF, read as 1, 128/255, 0 and 1.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHex(text, out Color c) ? c : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>Six upper-case hexadecimal digits RRGGBB, each channel clamped to 0 … 1 and rounded.</summary>
    public string ToHexRgb() => $"{Channel(R):X2}{Channel(G):X2}{Channel(B):X2}";

    static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    /// <summary>Hue, saturation and value, each in 0 … 1.</summary>
    public (float H, float S, float V) ToHsv()
    {
        float max = MathF.Max(R, MathF.Max(G, B));
        float min = MathF.Min(R, MathF.Min(G, B));
        float delta = max - min;
        float h = 0;
        // A grey has no spread between channels, so it keeps hue 0 and the divisions by delta are
        // skipped.
        if (delta > 0)
        {
            if (max == R)
                h = (G - B) / delta % 6f;
            else if (max == G)
                h = (B - R) / delta + 2f;
            else
                h = (R - G) / delta + 4f;
            // The hue so far counts sixths of the circle. When red is largest and blue exceeds
            // green it is negative: (1, 0, 0.5) gives -0.5, then -0.083, and wraps to about 0.917.
            h /= 6f;
            if (h < 0)
                h += 1f;
        }
        float s = max <= 0 ? 0 : delta / max;
        return (h, s, max);
    }

    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps any finite hue, negative ones included, into one turn and scales it to six
        // sectors: -0.25 becomes 0.75, then 4.5. That is sector 4 with f 0.5, which at full
        // saturation and value yields (0.5, 0, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s);
        float q = v * (1 - s * f);
        float t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
