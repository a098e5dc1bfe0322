namespace TileCascade.Presentation;

/// <summary>The scene's textures, drawn in code the first time each is asked for, then shared by every game in the process, which never changes them.</summary>
public static class Textures
{
    /// <summary>The drawn stroke: soft-edged band with chevrons pointing along u, which scrolls as the stroke is drawn.</summary>
    public static Texture Stroke() => StrokeTexture.Value;

    static readonly Lazy<Texture> StrokeTexture = new(() => new Texture("stroke", 64, 32).Fill((u, v) =>
    {
        float edge = Math.Clamp((0.5f - MathF.Abs(v - 0.5f)) * 8f, 0f, 1f);
        float chevron = (u + MathF.Abs(v - 0.5f) * 0.8f) % 1f;
        float mark = chevron is > 0.15f and < 0.45f ? 1f : 0.55f;
        return new Color(1, 1, 1, edge * mark);
    }));

    /// <summary>The burst shown where a wrong stroke ended: a red cross in a ring.</summary>
    public static Texture WrongMark() => WrongMarkTexture.Value;

    static readonly Lazy<Texture> WrongMarkTexture = new(() => new Texture("wrong", 64, 64) { Repeat = false }.Fill((u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float ring = Cover(MathF.Abs(r - 0.4f) - 0.05f);
        float cross = Cover(MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) * 0.7071f - 0.06f) * Cover(r - 0.3f);
        return new Color(1f, 0.25f, 0.2f, MathF.Max(ring, cross));
    }));

    /// <summary>A pad marking where a stroke starts or ends: a ring round a dot, on a soft square.</summary>
    public static Texture Pad() => PadTexture.Value;

    static readonly Lazy<Texture> PadTexture = new(() => new Texture("pad", 64, 64) { Repeat = false }.Fill((u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float ring = Cover(MathF.Abs(r - 0.32f) - 0.05f);
        float dot = Cover(r - 0.12f);
        float shade = 0.75f + 0.25f * MathF.Max(ring, dot);
        return new Color(shade, shade, shade, 1);
    }));

    /// <summary>Diagonal warning stripes for obstacles.</summary>
    public static Texture Stripes() => StripesTexture.Value;

    static readonly Lazy<Texture> StripesTexture = new(() => new Texture("stripes", 32, 32).Fill((u, v) =>
        (u + v) % 0.5f < 0.25f ? new Color(1, 1, 1) : new Color(0.25f, 0.25f, 0.28f)));

    /// <summary>A checkerboard for the finish line.</summary>
    public static Texture Checker() => CheckerTexture.Value;

    static readonly Lazy<Texture> CheckerTexture = new(() => new Texture("checker", 32, 32) { Filter = false }.Fill((u, v) =>
        (u < 0.5f) ^ (v < 0.5f) ? new Color(0.1f, 0.1f, 0.12f) : Color.White));

    /// <summary>A soft round spot for particles.</summary>
    public static Texture Spot() => SpotTexture.Value;

    static readonly Lazy<Texture> SpotTexture = new(() => new Texture("spot", 32, 32) { Repeat = false }.Fill((u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        return Color.White.WithAlpha(Math.Clamp(1f - MathF.Sqrt(x * x + y * y) * 2f, 0f, 1f));
    }));

    /// <summary>Paving for the tiles' tops: square slabs with soft joints.</summary>
    public static Texture Tiles() => TilesTexture.Value;

    static readonly Lazy<Texture> TilesTexture = new(() => new Texture("tiles", 32, 32).Fill((u, v) =>
    {
        float joint = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        float shade = joint < 0.04f ? 0.82f : 1f - PerlinNoise.Sample(u * 3, v * 3) * 0.06f;
        return new Color(shade, shade, shade);
    }));

    /// <summary>The wide ground under a level: soft blotches of lighter and darker grass, tiling.</summary>
    public static Texture Floor() => FloorTexture.Value;

    static readonly Lazy<Texture> FloorTexture = new(() => new Texture("floor", 64, 64).Fill((u, v) =>
    {
        float n = PerlinNoise.Sample(u * 4, v * 4) * 0.6f + PerlinNoise.Sample(u * 8 + 3, v * 8 + 7) * 0.4f;
        float shade = 0.88f + (n - 0.5f) * 0.25f;
        return new Color(shade, shade, shade);
    }));

    static float Cover(float distance) => Math.Clamp(0.5f - distance * 64f, 0f, 1f);
}
