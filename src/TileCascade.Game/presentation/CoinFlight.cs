namespace TileCascade.Presentation;

/// <summary>
/// A collected coin, seen: a coin icon flies from where the pickup lay on the screen to the run's
/// coin counter, and a "+1" pops and fades on the spot. The icons and labels are made once and
/// reused; a coin collected while every icon is in the air takes over the one that left first.
/// </summary>
public sealed class CoinFlight : Component
{
    public const float FlightTime = 0.5f;
    public const float PopTime = 0.6f;

    /// <summary>The single CoinFlight of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static CoinFlight? instance => Scene.Current?.Single<CoinFlight>();

    /// <summary>The counter the coins fly to.</summary>
    public RectTransform? target;

    /// <summary>The flying icons and the "+1" labels, one of each a slot, all anchored at the lower-left of this object's rectangle.</summary>
    public RectTransform[] icons = [];
    public Label[] pops = [];

    /// <summary>The "+1"'s colour before it fades.</summary>
    public Color popColor = new(1f, 0.86f, 0.3f);

    // Per slot: where the coin was picked (in this object's rectangle), how long ago (infinite: idle), and the label's parts it fades.
    Vector2[] from = [];
    float[] age = [];
    RectTransform[] popRects = [];
    Outline?[] popLines = [];

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    protected override void OnDeactivate()
    {
        for (int i = 0; i < age.Length; i++)
            Hide(i);
    }

    /// <summary>Coins collected whose icon is still on its way to the counter.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (float a in age)
                if (a < FlightTime)
                    n++;
            return n;
        }
    }

    /// <summary>Starts a coin's flight from <paramref name="world"/>, unless that point is off the camera's side of the screen.</summary>
    public void Launch(Vector3 world)
    {
        if (!Object.ActiveInHierarchy || Scene.MainCamera is not { } camera || GetComponent<RectTransform>() is not { } own)
            return;
        Vector3 seen = camera.WorldToScreenPoint(world);
        if (seen.Z <= 0 || !float.IsFinite(seen.X) || !float.IsFinite(seen.Y))
            return;
        Prepare();
        if (age.Length == 0)
            return;
        int slot = 0;
        for (int i = 1; i < age.Length; i++)
            if (age[i] > age[slot])
                slot = i;
        float scale = own.CanvasScale;
        RectangleF rect = own.Rect;
        float height = own.Canvas?.Size.Y ?? Scene.ScreenSize.Y / scale;
        from[slot] = new Vector2(seen.X / scale - rect.X, height - seen.Y / scale - rect.Y);
        age[slot] = 0;
        icons[slot].Object.SetActive(true);
        pops[slot].Object.SetActive(true);
        Place(slot);
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < age.Length; i++)
        {
            if (!float.IsFinite(age[i]))
                continue;
            age[i] += dt;
            if (age[i] >= MathF.Max(FlightTime, PopTime))
                Hide(i);
            else
                Place(i);
        }
    }

    void Prepare()
    {
        if (age.Length == icons.Length)
            return;
        from = new Vector2[icons.Length];
        age = new float[icons.Length];
        Array.Fill(age, float.PositiveInfinity);
        popRects = Array.ConvertAll(pops, p => p.Object.GetComponent<RectTransform>()!);
        popLines = Array.ConvertAll(pops, p => p.Object.GetComponent<Outline>());
    }

    /// <summary>Where slot <paramref name="i"/>'s icon and label show at its age.</summary>
    void Place(int i)
    {
        float t = age[i];
        Vector2 to = from[i];
        if (target != null && GetComponent<RectTransform>() is { } own)
        {
            RectangleF goal = target.Rect, rect = own.Rect;
            to = new Vector2(goal.X + goal.Width / 2 - rect.X, goal.Y + goal.Height / 2 - rect.Y);
        }
        float f = MathF.Min(t / FlightTime, 1f);
        // Eased in, so that the coin leaves the floor slowly and snaps into the counter, on an arc bowed towards the screen's top.
        float e = f * f;
        Vector2 at = Vector2.Lerp(from[i], to, e) + new Vector2(0, 60f * MathF.Sin(MathF.PI * f));
        RectTransform icon = icons[i];
        icon.AnchoredPosition = at;
        float s = 1f - 0.35f * e;
        icon.Object.LocalScale = new Vector3(s, s, 1);
        icon.Object.SetActive(f < 1f);

        float p = MathF.Min(t / PopTime, 1f);
        Label pop = pops[i];
        popRects[i].AnchoredPosition = from[i] + new Vector2(0, 30f + 50f * p);
        // A quick overshoot, then it settles while it fades.
        float grow = p < 0.2f ? 0.6f + 3f * p : 1.2f - 0.2f * MathF.Min((p - 0.2f) / 0.3f, 1f);
        pop.Object.LocalScale = new Vector3(grow, grow, 1);
        float alpha = p < 0.4f ? 1f : 1f - (p - 0.4f) / 0.6f;
        pop.Color = popColor with { A = alpha };
        if (popLines[i] is { } line)
            line.EffectColor = line.EffectColor with { A = 0.45f * alpha };
    }

    void Hide(int i)
    {
        age[i] = float.PositiveInfinity;
        icons[i].Object.SetActive(false);
        pops[i].Object.SetActive(false);
    }
}
