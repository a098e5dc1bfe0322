/*
 * Evaluate treats the colour keys and the alpha keys as two independent tracks and joins them:
 * red, green and blue come from one, alpha from the other, so an alpha stored in a colour key is
 * overwritten. Both searches stop at the first key at or past t, so keys must ascend in time; the
 * constructor sorts into new arrays, but code that assigns the public fields must keep that order
 * itself.
 */
namespace TileCascade.Engine.Animation;

/// <summary>A colour along 0 … 1, blended linearly between colour keys and, separately, alpha keys.</summary>
[Serializable]
public sealed class Gradient
{
    public (float Time, Color Color)[] colorKeys = [(0, Color.White), (1, Color.White)];
    public (float Time, float Alpha)[] alphaKeys = [(0, 1f), (1, 1f)];

    public Gradient() { }

    public Gradient((float Time, Color Color)[] colors, (float Time, float Alpha)[]? alphas = null)
    {
        colorKeys = [.. colors.OrderBy(k => k.Time)];
        alphaKeys = alphas == null ? [(0, 1f), (1, 1f)] : [.. alphas.OrderBy(k => k.Time)];
    }

    public Color Evaluate(float t)
    {
        Color c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        if (colorKeys.Length == 0)
            return Color.White;
        if (t <= colorKeys[0].Time)
            return colorKeys[0].Color;
        // Two keys at the same time make a hard step: t equal to that time gives the earlier key,
        // and any later t blends onward from the second.
        for (int i = 1; i < colorKeys.Length; i++)
        {
            if (t <= colorKeys[i].Time)
            {
                (float t0, Color c0) = colorKeys[i - 1];
                (float t1, Color c1) = colorKeys[i];
                return Color.Lerp(c0, c1, t1 <= t0 ? 1 : (t - t0) / (t1 - t0));
            }
        }
        return colorKeys[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        if (alphaKeys.Length == 0)
            return 1f;
        if (t <= alphaKeys[0].Time)
            return alphaKeys[0].Alpha;
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            if (t <= alphaKeys[i].Time)
            {
                (float t0, float a0) = alphaKeys[i - 1];
                (float t1, float a1) = alphaKeys[i];
                return t1 <= t0 ? a1 : a0 + (a1 - a0) * (t - t0) / (t1 - t0);
            }
        }
        return alphaKeys[^1].Alpha;
    }
}
