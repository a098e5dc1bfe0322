namespace TileCascade.Presentation;

/// <summary>
/// Confetti in front of a screen: each time the screen opens, scraps of paper in the confetti's
/// colours fall from above its top edge through it, swaying and flipping as they fall. It is the
/// win's celebration where the screen covers the level and the confetti thrown over the finish.
/// </summary>
/// <remarks>Runs in real time, as the screens' pop-ups do. The scraps are made at the first opening and take no taps.</remarks>
public sealed class ConfettiShower : Component
{
    static readonly Color[] Colours = [new(1f, 0.32f, 0.36f), new(1f, 0.78f, 0.2f), new(0.3f, 0.82f, 0.45f), new(0.3f, 0.62f, 1f), new(0.78f, 0.45f, 1f), Color.White];

    public int count = 70;

    /// <summary>Seconds from the opening until the last scrap has left the bottom edge.</summary>
    public float duration = 3.2f;

    // Its own draw, so that a celebration takes nothing from the game's randomness.
    readonly SeededRandom random = new(7);
    RectTransform[] scraps = [];
    // Per scrap: where it starts across the screen (0 … 1), when it sets off, how fast it falls, sways and flips.
    float[] across = [], delay = [], fall = [], sway = [], flip = [];
    float age;

    /// <summary>Whether scraps are still falling.</summary>
    public bool IsFalling => age < duration;

    protected override void OnActivate()
    {
        if (scraps.Length == 0)
            Make();
        age = 0;
        for (int i = 0; i < scraps.Length; i++)
        {
            across[i] = random.Value;
            delay[i] = random.Range(0f, duration * 0.35f);
            fall[i] = random.Range(0.28f, 0.5f);
            sway[i] = random.Range(0.6f, 1.6f);
            flip[i] = random.Range(2f, 6f);
        }
        Place();
    }

    protected override void OnUpdate()
    {
        if (!IsFalling)
            return;
        age += Time.UnscaledDeltaTime;
        Place();
    }

    void Make()
    {
        scraps = new RectTransform[count];
        (across, delay, fall, sway, flip) = (new float[count], new float[count], new float[count], new float[count], new float[count]);
        for (int i = 0; i < count; i++)
        {
            SceneObject o = Scene.CreateObject("Scrap" + i, Object);
            RectTransform rect = o.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
            rect.SizeDelta = i % 3 == 0 ? new Vector2(10, 16) : new Vector2(14, 9);
            Image image = o.AddComponent<Image>();
            image.Color = Colours[i % Colours.Length];
            image.RaycastTarget = false;
            scraps[i] = rect;
        }
    }

    /// <summary>Each scrap where it is at the screen's age: above the top until it sets off, below the bottom once it has fallen through.</summary>
    void Place()
    {
        Vector2 size = GetComponent<RectTransform>()?.Rect is { } r ? new Vector2(r.Width, r.Height) : new Vector2(540, 960);
        for (int i = 0; i < scraps.Length; i++)
        {
            float t = MathF.Max(age - delay[i], 0);
            // The fall's speed is a share of the screen's height a second.
            float y = 20 + t * fall[i] * size.Y;
            bool falling = age < duration && y < size.Y + 40;
            scraps[i].Object.SetActive(falling);
            if (!falling)
                continue;
            float x = across[i] * size.X + 28 * MathF.Sin(t * sway[i] * MathF.Tau + i);
            scraps[i].AnchoredPosition = new Vector2(x, -y + 40);
            // Turning over: seen edge-on, a scrap is a sliver.
            float w = MathF.Max(MathF.Abs(MathF.Cos(t * flip[i] + i)), 0.15f);
            scraps[i].Object.LocalScale = new Vector3(w, 1, 1);
        }
    }
}
