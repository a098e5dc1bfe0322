namespace TileCascade.Presentation;

/// <summary>
/// The interface's pictures, drawn in code from signed distances (negative inside a shape), so they
/// stay crisp at any size and the repository carries no image files. Each is painted the first time
/// it is asked for and then shared by every game in the process, which never changes it.
/// </summary>
public static partial class Icons
{
    const int Size = 128;

    static readonly Color Gold = new(1f, 0.78f, 0.18f);
    static readonly Color GoldDark = new(0.85f, 0.55f, 0.08f);
    static readonly Color GoldLight = new(1f, 0.92f, 0.55f);

    public static Sprite Coin() => CoinIcon.Value;

    static readonly Lazy<Sprite> CoinIcon = Paint("coin", (x, y) =>
    {
        float r = Len(x, y);
        Color c = Cover(r - 0.46f, GoldDark);
        c = Over(c, Cover(r - 0.38f, Gold));
        c = Over(c, Cover(Len(x + 0.12f, y + 0.12f) - 0.12f, GoldLight.WithAlpha(0.8f)));
        return c;
    });

    /// <summary>A gold key lying diagonally: a ring, a shaft and two teeth.</summary>
    public static Sprite KeyGold() => KeyGoldIcon.Value;

    // After Gold, which a field made earlier would find unset.
    static readonly Lazy<Sprite> KeyGoldIcon = Key(Gold);

    /// <summary>The dim silhouette that covers a key slot not yet filled.</summary>
    public static Sprite KeySlot() => KeySlotIcon.Value;

    static readonly Lazy<Sprite> KeySlotIcon = Key(new Color(0.25f, 0.27f, 0.33f, 0.92f));

    static Lazy<Sprite> Key(Color body) => Paint("key", (x, y) => Cover(KeyShape(x, y), body));

    static float KeyShape(float x, float y)
    {
        // Rotate 45° so the key runs from upper left to lower right.
        float u = (x + y) * 0.7071f, v = (y - x) * 0.7071f;
        float ring = MathF.Abs(Len(u + 0.22f, v) - 0.15f) - 0.07f;
        float shaft = Box(u - 0.12f, v, 0.26f, 0.05f);
        float tooth1 = Box(u - 0.25f, v - 0.09f, 0.04f, 0.08f);
        float tooth2 = Box(u - 0.35f, v - 0.09f, 0.04f, 0.08f);
        return MathF.Min(ring, MathF.Min(shaft, MathF.Min(tooth1, tooth2)));
    }

    public static Sprite Play() => PlayIcon.Value;

    static readonly Lazy<Sprite> PlayIcon = Paint("play", (x, y) =>
    {
        // A triangle pointing right: the intersection of three half-planes.
        float d = MathF.Max(-x - 0.28f, x * 0.866f + MathF.Abs(y) * 0.5f - 0.22f);
        return Cover(d, Color.White);
    });

    /// <summary>Two triangles pointing right: play faster.</summary>
    public static Sprite FastForward() => FastForwardIcon.Value;

    static readonly Lazy<Sprite> FastForwardIcon = Paint("fast", (x, y) =>
    {
        float a = MathF.Max(-x - 0.3f, (x + 0.02f) * 0.866f + MathF.Abs(y) * 0.5f - 0.13f);
        float b = MathF.Max(-x + 0.02f, (x - 0.28f) * 0.866f + MathF.Abs(y) * 0.5f - 0.13f);
        return Cover(MathF.Min(a, b), Color.White);
    });

    /// <summary>A pointing finger, for the drawing hint.</summary>
    public static Sprite Finger() => FingerIcon.Value;

    static readonly Lazy<Sprite> FingerIcon = Paint("finger", (x, y) =>
    {
        float tip = Box(x + 0.02f, y + 0.12f, 0.07f, 0.26f) - 0.06f;
        float palm = Box(x + 0.06f, y - 0.2f, 0.2f, 0.17f) - 0.08f;
        float shape = MathF.Min(tip, palm);
        return Over(Cover(shape - 0.03f, new Color(0.1f, 0.1f, 0.14f)), Cover(shape, Color.White));
    });

    public static Sprite Speaker() => SpeakerIcon.Value;

    static readonly Lazy<Sprite> SpeakerIcon = Paint("speaker", (x, y) =>
    {
        float box = Box(x + 0.22f, y, 0.09f, 0.12f);
        float cone = MathF.Max(MathF.Abs(y) - (0.12f + (x + 0.13f) * 1.2f), MathF.Max(-x - 0.14f, x - 0.05f));
        float wave1 = MathF.Max(MathF.Abs(Len(x - 0.02f, y) - 0.2f) - 0.035f, 0.05f - x);
        float wave2 = MathF.Max(MathF.Abs(Len(x - 0.02f, y) - 0.34f) - 0.035f, MathF.Max(0.05f - x, MathF.Abs(y) - 0.28f));
        return Cover(MathF.Min(MathF.Min(box, cone), MathF.Min(wave1, wave2)), Color.White);
    });

    public static Sprite Music() => MusicIcon.Value;

    static readonly Lazy<Sprite> MusicIcon = Paint("music", (x, y) =>
    {
        float head1 = Len((x + 0.17f) * 0.8f, y - 0.22f) - 0.09f;
        float head2 = Len((x - 0.2f) * 0.8f, y - 0.16f) - 0.09f;
        float stem1 = Box(x + 0.085f, y + 0.02f, 0.025f, 0.24f);
        float stem2 = Box(x - 0.285f, y + 0.08f, 0.025f, 0.24f);
        float beam = Box(x - 0.1f, y + 0.27f + (x - 0.1f) * 0.16f, 0.21f, 0.05f);
        return Cover(MathF.Min(MathF.Min(head1, head2), MathF.Min(MathF.Min(stem1, stem2), beam)), Color.White);
    });

    public static Sprite Vibration() => VibrationIcon.Value;

    static readonly Lazy<Sprite> VibrationIcon = Paint("vibration", (x, y) =>
    {
        float phone = MathF.Abs(Box(x, y, 0.13f, 0.24f) - 0.02f) - 0.035f;
        float left = MathF.Max(MathF.Abs(Len(x, y) - 0.3f) - 0.03f, MathF.Max(MathF.Abs(y) - 0.14f, x + 0.1f));
        float right = MathF.Max(MathF.Abs(Len(x, y) - 0.3f) - 0.03f, MathF.Max(MathF.Abs(y) - 0.14f, 0.1f - x));
        return Cover(MathF.Min(phone, MathF.Min(left, right)), Color.White);
    });

    /// <summary>A screen with a play mark: a rewarded break is ready to watch.</summary>
    public static Sprite Video() => VideoIcon.Value;

    static readonly Lazy<Sprite> VideoIcon = Paint("video", (x, y) =>
    {
        float screen = Box(x, y, 0.36f, 0.26f) - 0.06f;
        float play = MathF.Max(-x - 0.1f, (x - 0.02f) * 0.866f + MathF.Abs(y) * 0.5f - 0.1f);
        return Over(Cover(screen, Color.White), Cover(play, new Color(0.95f, 0.45f, 0.2f)));
    });

    /// <summary>A clock face at ten past ten: something comes back after a while.</summary>
    public static Sprite Clock() => ClockIcon.Value;

    static readonly Lazy<Sprite> ClockIcon = Paint("clock", (x, y) =>
    {
        float ring = MathF.Abs(Len(x, y) - 0.33f) - 0.055f;
        float hour = Segment(x, y, -0.13f, -0.09f) - 0.045f;
        float minute = Segment(x, y, 0.14f, -0.17f) - 0.04f;
        return Cover(MathF.Min(ring, MathF.Min(hour, minute)), Color.White);
    });

    /// <summary>Three quarters of a ring: still loading.</summary>
    public static Sprite Loading() => LoadingIcon.Value;

    static readonly Lazy<Sprite> LoadingIcon = Paint("loading", (x, y) =>
    {
        float ring = MathF.Abs(Len(x, y) - 0.28f) - 0.06f;
        return Cover(MathF.Max(ring, MathF.Min(x, -y)), Color.White);
    });

    /// <summary>A diagonal bar laid over a switch's icon while the switch is off.</summary>
    public static Sprite Strike() => StrikeIcon.Value;

    static readonly Lazy<Sprite> StrikeIcon = Paint("strike", (x, y) =>
    {
        float d = MathF.Abs(x - y) * 0.7071f - 0.05f;
        d = MathF.Max(d, Len(x, y) - 0.42f);
        return Over(Cover(d - 0.02f, new Color(0.1f, 0.1f, 0.14f)), Cover(d, new Color(1f, 0.35f, 0.3f)));
    });

    /// <summary>A white rounded rectangle for panels and buttons, stretched in nine parts.</summary>
    public static Sprite Panel() => PanelIcon.Value;

    static readonly Lazy<Sprite> PanelIcon = new(() =>
    {
        const int n = 64;
        const float radius = 18;
        var texture = new Texture("panel", n, n) { Repeat = false };
        texture.Fill((u, v) =>
        {
            float px = u * n - n / 2f, py = v * n - n / 2f;
            float qx = MathF.Abs(px) - (n / 2f - radius), qy = MathF.Abs(py) - (n / 2f - radius);
            float d = Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            return Color.White.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f));
        });
        return new Sprite("panel", texture) { Border = new Vector4(24, 24, 24, 24) };
    });

    /// <summary>
    /// The panel's shape with a soft edge, which fades over a dozen pixels either side: what a card
    /// casts as its shadow, stretched in nine parts, grown a little beyond the card.
    /// </summary>
    public static Sprite SoftPanel() => SoftPanelIcon.Value;

    static readonly Lazy<Sprite> SoftPanelIcon = new(() =>
    {
        const int n = 96;
        const float inset = 22, radius = 18, blur = 14;
        var texture = new Texture("softPanel", n, n) { Repeat = false };
        texture.Fill((u, v) =>
        {
            float px = u * n - n / 2f, py = v * n - n / 2f;
            float half = n / 2f - inset;
            float qx = MathF.Abs(px) - (half - radius), qy = MathF.Abs(py) - (half - radius);
            float d = Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float t = Math.Clamp((d + blur) / (2 * blur), 0f, 1f);
            return Color.White.WithAlpha(1f - t * t * (3 - 2 * t));
        });
        return new Sprite("softPanel", texture) { Border = new Vector4(44, 44, 44, 44) };
    });

    static Lazy<Sprite> Paint(string name, Func<float, float, Color> shade) => new(() =>
    {
        var texture = new Texture(name, Size, Size) { Repeat = false };
        // Shapes are laid out in −0.5 … 0.5 with y down, the texture's own row order.
        texture.Fill((u, v) => shade(u - 0.5f, v - 0.5f));
        return new Sprite(name, texture);
    });

    /// <summary>The colour with its alpha scaled by how much of the pixel the shape covers.</summary>
    static Color Cover(float distance, Color color) => color.WithAlpha(color.A * Math.Clamp(0.5f - distance * Size, 0f, 1f));

    static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1 - above.A);
        if (a <= 0)
            return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1 - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1 - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1 - above.A)) / a,
            a);
    }

    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Distance from (x, y) to the segment from the centre to (ex, ey).</summary>
    static float Segment(float x, float y, float ex, float ey)
    {
        float t = Math.Clamp((x * ex + y * ey) / (ex * ex + ey * ey), 0f, 1f);
        return Len(x - ex * t, y - ey * t);
    }

    static float Box(float x, float y, float hx, float hy)
    {
        float qx = MathF.Abs(x) - hx, qy = MathF.Abs(y) - hy;
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0);
    }
}
