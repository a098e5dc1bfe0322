/*
 * Blends pseudo-random gradients from the four corners of the unit cell around a point. The table
 * behind them is shuffled once from a fixed seed and only read afterwards, so a point gives the
 * same value on every call.
 */
namespace TileCascade.Engine;

/// <summary>Smooth two-dimensional gradient noise with values in 0 … 1 (0.5 on every whole-numbered point).</summary>
public static class PerlinNoise
{
    static readonly int[] Permutation = BuildPermutation();

    public static float Sample(float x, float y)
    {
        // Floor rounds down for negatives too, which a plain cast would not: x = -0.25 gives cell
        // -1, fraction 0.75 and, after the mask, column 255. The mask makes the pattern repeat
        // every 256 units.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int x0 = xi & 255, y0 = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        // The largest index is 255 + 255 + 1 = 511, the last entry of the doubled table.
        int aa = Permutation[Permutation[x0] + y0], ab = Permutation[Permutation[x0] + y0 + 1];
        int ba = Permutation[Permutation[x0 + 1] + y0], bb = Permutation[Permutation[x0 + 1] + y0 + 1];
        float n = Lerp(
            Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1, yf), u),
            Lerp(Gradient(ab, xf, yf - 1), Gradient(bb, xf - 1, yf - 1), u),
            v);
        // Two-dimensional gradient noise stays within about ±0.71; spread it over 0 … 1.
        return Math.Clamp(0.5f + n * 0.7071f, 0f, 1f);
    }

    /// <summary>
    /// Zero slope at 0 and 1 keeps cell borders from showing as creases.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static int[] BuildPermutation()
    {
        // A fixed shuffle of 0 … 255, repeated so that lookups need no wrapping.
        var random = new SeededRandom(0x5EED);
        int[] p = new int[256];
        for (int i = 0; i < 256; i++)
            p[i] = i;
        for (int i = 255; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new int[512];
        for (int i = 0; i < 512; i++)
            doubled[i] = p[i & 255];
        return doubled;
    }
}
