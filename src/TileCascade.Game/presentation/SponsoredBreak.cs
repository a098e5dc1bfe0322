using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Presentation;

/// <summary>
/// The full-screen "sponsored break" that a rewarded placement shows: house content (a row of
/// dominoes toppling in a colour scheme the player does not own yet, or a costume of theirs to be),
/// a countdown, then a close control that ends it as watched. The skip control, there from the start,
/// ends it as skipped. Time is the game's clock, unscaled, so a break opened after a loss still runs.
/// The interstitial opens the same break, without the line that promises a reward.
/// </summary>
public sealed class SponsoredBreak : Component
{
    /// <summary>Seconds before the break can be closed as watched.</summary>
    public float countdown = 5f;
    /// <summary>One domino falls this long after the one before it; the row starts again after the last.</summary>
    public float toppleStep = 0.22f;

    public Label? countdownText;
    public Label? caption;
    /// <summary>The line that promises a reward for watching to the end; shown only when the break pays.</summary>
    public SceneObject? rewardHint;
    public SceneObject? closeControl;
    public Image? floor;
    public Image? ledge;
    public Image? costume;
    public List<Image> dominoes = [];

    static readonly Vector2 Standing = new(22, 84);
    static readonly Vector2 Lying = new(42, 22);

    Action<ShowResult>? closed;
    bool closesItself;
    float elapsed;
    Skin? scheme;

    public bool IsOpen => closed != null;

    bool EndsItself => closesItself && !Input.Scripted;

    /// <summary>
    /// Opens the break; <paramref name="onClosed"/> hears how it ended. With <paramref name="closesItself"/>
    /// it ends as watched when the countdown runs out (the headless game has no one to press close),
    /// except while a script plays the input: a recording's CLOSE came when its player pressed it,
    /// and every input after it counts on the break lasting until then.
    /// </summary>
    public void Open(bool rewarded, bool closesItself, Action<ShowResult> onClosed)
    {
        closed = onClosed;
        this.closesItself = closesItself;
        elapsed = 0;
        ChooseContent();
        closeControl?.SetActive(false);
        rewardHint?.SetActive(rewarded);
        Object.SetActive(true);
        Show();
    }

    /// <summary>The skip control: ends the break unwatched.</summary>
    public void Skip() => End(ShowResult.Skipped);

    /// <summary>The close control, there once the countdown is over: ends the break as watched.</summary>
    public void Close()
    {
        if (elapsed >= countdown)
            End(ShowResult.Finished);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen)
            return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= countdown && EndsItself)
        {
            End(ShowResult.Finished);
            return;
        }
        Show();
    }

    void End(ShowResult result)
    {
        Action<ShowResult>? done = closed;
        if (done == null)
            return;
        closed = null;
        Object.SetActive(false);
        done(result);
    }

    /// <summary>A colour scheme not owned yet; else a costume not owned yet; else the scheme in use.</summary>
    void ChooseContent()
    {
        SaveManager profile = SaveManager.Instance;
        SkinManager? skins = SkinManager.instance;
        scheme = null;
        int costumeId = -1;
        if (skins != null)
        {
            int locked = Array.IndexOf(profile.skinsUnlocked, false);
            if (locked >= 0 && locked < skins.skins.Length)
                scheme = skins.skins[locked];
            else
                costumeId = Array.IndexOf(profile.costumesUnlocked, false);
            if (costumeId >= skins.costumeIcons.Length)
                costumeId = -1;
            scheme ??= skins.skins.Length > 0 ? skins.skins[profile.SkinSelected % skins.skins.Length] : null;
        }
        if (costume != null)
        {
            costume.Object.SetActive(costumeId >= 0);
            if (costumeId >= 0)
                costume.Sprite = skins!.costumeIcons[costumeId];
        }
        foreach (Image d in dominoes)
            d.Object.SetActive(costumeId < 0);
        if (caption != null)
            caption.Text = costumeId >= 0 ? "A new costume for your dominoes" : scheme != null ? $"The {scheme.Name} colours" : "";
        if (scheme != null)
        {
            if (floor != null)
                floor.Color = scheme.Floor;
            if (ledge != null)
                ledge.Color = scheme.Ledge;
        }
    }

    void Show()
    {
        float left = MathF.Max(countdown - elapsed, 0);
        if (countdownText != null)
            countdownText.Text = left > 0 ? MathF.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (left <= 0 && !EndsItself)
            closeControl?.SetActive(true);

        float cycle = toppleStep * (dominoes.Count + 4);
        float t = elapsed % cycle;
        for (int i = 0; i < dominoes.Count; i++)
        {
            // Each domino tips over in a fifth of a second once the one before it has.
            float fall = Math.Clamp((t - i * toppleStep) / 0.2f, 0, 1);
            RectTransform r = dominoes[i].Object.GetComponent<RectTransform>()!;
            r.SizeDelta = Vector2.Lerp(Standing, Lying, fall * fall);
            if (scheme != null)
                dominoes[i].Color = fall > 0 ? scheme.DominoOnHit : scheme.Domino;
        }
        if (costume != null)
        {
            RectTransform r = costume.Object.GetComponent<RectTransform>()!;
            r.AnchoredPosition = new Vector2(0, 10 * MathF.Sin(elapsed * 3f));
        }
    }
}
