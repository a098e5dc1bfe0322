/*
 * Paints pictures for the interface by combining signed-distance shapes into layers of colour.
 * Each accessor reads a Lazy whose function runs on the first request, and later calls return the
 * same sprite. In those functions MathF.Min joins shapes, MathF.Max keeps only their overlap, and
 * subtracting a constant from a distance grows the shape and rounds its corners. Cover turns a
 * distance into a colour with a smoothed edge, and Over lays it on the layers beneath, so the
 * order of the Over calls decides what hides what.
 */
namespace TileCascade.Presentation;

// The pictures of the shop, the chest room and the throwables.
public static partial class Icons
{
    /// <summary>
    /// Read only while a picture is being painted, by which time the static fields are set. A field
    /// initialiser that took it directly, as Key(Gold) takes Gold, would depend on the order of the
    /// fields.
    /// </summary>
    static readonly Color Dark = new(0.1f, 0.1f, 0.14f);

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static Sprite Lock() => LockIcon.Value;

    static readonly Lazy<Sprite> LockIcon = Paint("lock", (x, y) =>
    {
        // A full ring cut off below y = 0.1. The body starts at y = −0.11 and hides the cut, so
        // only the upper arch shows.
        float shackle = MathF.Max(MathF.Abs(Len(x, y + 0.1f) - 0.17f) - 0.045f, y + 0.02f - 0.12f);
        float body = Box(x, y - 0.12f, 0.25f, 0.19f) - 0.04f;
        float hole = MathF.Min(Len(x, y - 0.08f) - 0.05f, Box(x, y - 0.17f, 0.02f, 0.07f));
        Color c = Cover(MathF.Min(shackle, body), Color.White);
        return Over(c, Cover(hole, new Color(0.55f, 0.57f, 0.63f)));
    });

    /// <summary>A white domino leaning over, as one being struck; tinted by its image.</summary>
    public static Sprite DominoTilted() => DominoTiltedIcon.Value;

    static readonly Lazy<Sprite> DominoTiltedIcon = Paint("domino-tilted", (x, y) =>
    {
        // Turns the axes by 35° (cosine 0.819, sine 0.574), so the upright box drawn in u, v leans
        // with its top to the left.
        float u = x * 0.819f - y * 0.574f, v = x * 0.574f + y * 0.819f;
        return Cover(Box(u, v, 0.13f, 0.3f) - 0.04f, Color.White);
    });

    /// <summary>A white domino lying flat.</summary>
    public static Sprite DominoLying() => DominoLyingIcon.Value;

    static readonly Lazy<Sprite> DominoLyingIcon = Paint("domino-lying", (x, y) => Cover(Box(x, y, 0.38f, 0.1f) - 0.04f, Color.White));

    /// <summary>A closed treasure chest: a curved lid, a body, bands and a lock plate.</summary>
    public static Sprite Chest() => ChestIcon.Value;

    static readonly Lazy<Sprite> ChestIcon = Paint("chest", (x, y) =>
    {
        var wood = new Color(0.7f, 0.42f, 0.2f);
        var woodDark = new Color(0.5f, 0.28f, 0.12f);
        float lid = MathF.Max(Box(x, y + 0.12f, 0.4f, 0.14f), -(y + 0.02f)) - 0.02f;
        // The dome stops at y = −0.06 and the wood below starts at −0.04. The 0.03 outline fills
        // that 0.02 gap, which makes the dark seam under the lid.
        lid = MathF.Min(lid, MathF.Max(Len(x * 0.5f, (y + 0.06f) * 1.4f) - 0.26f, y + 0.06f));
        float body = Box(x, y - 0.16f, 0.4f, 0.18f) - 0.02f;
        float shape = MathF.Min(lid, body);
        Color c = Over(Cover(shape - 0.03f, woodDark), Cover(shape, wood));
        float bands = MathF.Min(Box(x - 0.24f, y, 0.04f, 0.4f), Box(x + 0.24f, y, 0.04f, 0.4f));
        // Taking the maximum with the shape clips the bands, which run from y = −0.4 to 0.4, to
        // the chest's silhouette.
        c = Over(c, Cover(MathF.Max(bands, shape), Gold));
        c = Over(c, Cover(Box(x, y, 0.07f, 0.08f) - 0.01f, Gold));
        return Over(c, Cover(Box(x, y + 0.01f, 0.015f, 0.035f), Dark));
    });

    /// <summary>A paint drop, the colour schemes' tab.</summary>
    public static Sprite Drop() => DropIcon.Value;

    static readonly Lazy<Sprite> DropIcon = Paint("drop", (x, y) =>
    {
        float round = Len(x, y - 0.1f) - 0.24f;
        // The wedge is 0.216 wide each side at y = 0.1, within the circle's 0.24, so its flat base
        // stays hidden.
        float tip = MathF.Max(MathF.Abs(x) - (y + 0.38f) * 0.45f, MathF.Max(-(y + 0.38f), y - 0.1f));
        return Cover(MathF.Min(round, tip), Color.White);
    });

    /// <summary>The six throwables in the order of the profile's list: a ball, a brick, a bowling pin, a rubber duck, a crate and a tyre.</summary>
    public static Sprite[] Throwables() => [Ball(), Brick(), Pin(), Duck(), Crate(), Tyre()];

    static Sprite Ball() => BallIcon.Value;

    static readonly Lazy<Sprite> BallIcon = Paint("ball", (x, y) =>
    {
        float r = Len(x, y) - 0.36f;
        Color c = Cover(r, new Color(0.92f, 0.25f, 0.25f));
        // The band follows y = −0.2x, rising to the right, and is clipped to the ball.
        float stripe = MathF.Max(MathF.Abs(y + x * 0.2f) - 0.07f, r);
        c = Over(c, Cover(stripe, Color.White));
        return Over(c, Cover(Len(x + 0.13f, y + 0.14f) - 0.07f, Color.White.WithAlpha(0.7f)));
    });

    static Sprite Brick() => BrickIcon.Value;

    static readonly Lazy<Sprite> BrickIcon = Paint("brick", (x, y) =>
    {
        float b = Box(x, y, 0.4f, 0.2f) - 0.02f;
        Color c = Over(Cover(b - 0.025f, new Color(0.45f, 0.16f, 0.1f)), Cover(b, new Color(0.78f, 0.3f, 0.2f)));
        float holes = MathF.Min(Len(x + 0.2f, y) - 0.06f, MathF.Min(Len(x, y) - 0.06f, Len(x - 0.2f, y) - 0.06f));
        return Over(c, Cover(holes, new Color(0.45f, 0.16f, 0.1f)));
    });

    static Sprite Pin() => PinIcon.Value;

    static readonly Lazy<Sprite> PinIcon = Paint("pin", (x, y) =>
    {
        float head = Len(x, y + 0.25f) - 0.11f;
        // Bridges the head, which ends at y = −0.14, and the belly, which begins near −0.07.
        float neck = Box(x, y + 0.1f, 0.06f, 0.1f);
        float belly = Len(x * 1.05f, (y - 0.17f) * 0.8f) - 0.19f;
        float shape = MathF.Min(head, MathF.Min(neck, belly));
        Color c = Over(Cover(shape - 0.02f, Dark), Cover(shape, Color.White));
        // Adding 0.005 keeps the red just inside the white, clear of the dark outline.
        float band = MathF.Max(MathF.Abs(y + 0.07f) - 0.025f, shape + 0.005f);
        return Over(c, Cover(band, new Color(0.9f, 0.2f, 0.2f)));
    });

    static Sprite Duck() => DuckIcon.Value;

    static readonly Lazy<Sprite> DuckIcon = Paint("duck", (x, y) =>
    {
        var yellow = new Color(1f, 0.84f, 0.15f);
        float body = Len((x + 0.02f) * 0.8f, (y - 0.14f) * 1.15f) - 0.22f;
        float head = Len(x - 0.12f, y + 0.16f) - 0.14f;
        float shape = MathF.Min(body, head);
        Color c = Over(Cover(shape - 0.02f, new Color(0.75f, 0.55f, 0.05f)), Cover(shape, yellow));
        // Painted after the head and overlapping it, so no outline separates the beak from the
        // face.
        c = Over(c, Cover(Box(x - 0.3f, y + 0.12f, 0.07f, 0.035f) - 0.02f, new Color(1f, 0.5f, 0.1f)));
        return Over(c, Cover(Len(x - 0.16f, y + 0.2f) - 0.03f, Dark));
    });

    static Sprite Crate() => CrateIcon.Value;

    static readonly Lazy<Sprite> CrateIcon = Paint("crate", (x, y) =>
    {
        var wood = new Color(0.8f, 0.55f, 0.3f);
        var dark = new Color(0.5f, 0.32f, 0.15f);
        float outer = Box(x, y, 0.34f, 0.34f);
        Color c = Cover(outer, dark);
        c = Over(c, Cover(Box(x, y, 0.26f, 0.26f), wood));
        // The factor 0.7071 turns x − y into the true distance from the diagonal, giving a brace
        // 0.1 wide, clipped to the inner panel.
        float brace = MathF.Max(MathF.Abs(x - y) * 0.7071f - 0.05f, Box(x, y, 0.26f, 0.26f));
        return Over(c, Cover(brace, dark));
    });

    static Sprite Tyre() => TyreIcon.Value;

    static readonly Lazy<Sprite> TyreIcon = Paint("tyre", (x, y) =>
    {
        float r = Len(x, y);
        Color c = Cover(MathF.Abs(r - 0.27f) - 0.12f, new Color(0.16f, 0.16f, 0.18f));
        c = Over(c, Cover(MathF.Abs(r - 0.27f) - 0.012f, new Color(0.35f, 0.35f, 0.38f)));
        // The hub ends at radius 0.1 and the rubber starts at 0.15, so a transparent ring remains
        // between them.
        return Over(c, Cover(r - 0.1f, new Color(0.7f, 0.72f, 0.76f)));
    });
}
