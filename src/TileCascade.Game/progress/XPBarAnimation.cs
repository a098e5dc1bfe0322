using TileCascade.Flow;
using TileCascade.Presentation;
using TileCascade.Services;

namespace TileCascade.Progress;

/// <summary>
/// The experience bar: shows the fractional part of the profile's experience as a filled bar,
/// animates every change, previews a further <see cref="Game.XP_FOR_AD"/> on a second bar, and pays
/// the reward when an XP level is completed: the reward screen while a throwable kind is locked,
/// else 250 coins. A change that arrives while the bar is hidden is shown, and paid, when it shows.
/// </summary>
/// <remarks>
/// An XP level pays once: the profile remembers the last one paid (<see cref="SaveManager.XpLevelRewarded"/>),
/// so the stored experience delivered again at every launch does not pay it again.
/// </remarks>
public sealed class XPBarAnimation : Component
{
    public const int COINS_REWARD = 250;

    public RectTransform? xpBar;
    public RectTransform? xpBarExtra;
    public SceneObject? skinRewardScreen;
    /// <summary>Where the reward screen waits its turn behind another dialog (the rating request).</summary>
    public DialogTurns? dialogs;

    /// <summary>The fill runs along the horizontal coordinate (else the vertical).</summary>
    public bool horizontal = true;

    public float duration = 0.2f;

    float xpOld, xpNew;
    bool needsUpdate;

    public void UpdateValues(float xpOld, float xpNew)
    {
        this.xpOld = xpOld;
        this.xpNew = xpNew;
        needsUpdate = true;
        if (IsActiveAndEnabled)
            StartRoutine(UpdateRoutine());
    }

    protected override void OnActivate()
    {
        if (needsUpdate)
            StartRoutine(UpdateRoutine());
    }

    public IEnumerator<Wait> UpdateRoutine()
    {
        needsUpdate = false;
        float from = xpOld, to = xpNew;
        float whole = MathF.Truncate(to);
        float extra = Math.Clamp(to + Game.XP_FOR_AD, whole, whole + 0.999f);
        if (xpBarExtra != null)
            xpBarExtra.AnchorMax = Vector2.Zero;
        if (xpBar != null)
            StartRoutine(GradualLerp(xpBar, from, to, duration));
        yield return Wait.ForSeconds(duration);
        if (xpBarExtra != null)
            StartRoutine(GradualLerp(xpBarExtra, to, extra, duration * 0.5f));
        if (MathF.Truncate(from) < whole)
            PayReward((int)whole);
    }

    void PayReward(int xpLevel)
    {
        SaveManager profile = SaveManager.Instance;
        if (xpLevel <= profile.XpLevelRewarded)
            return;
        profile.XpLevelRewarded = xpLevel;
        if (profile.LockedThrowablesCount <= 0)
        {
            profile.Coins += COINS_REWARD;
            AudioManager.instance?.Play(AudioManager.AudioClips.Coin, true);
        }
        else
        {
            if (skinRewardScreen != null && dialogs != null)
                dialogs.Open(skinRewardScreen);
            else
                skinRewardScreen?.SetActive(true);
            AudioManager.instance?.Play(AudioManager.AudioClips.NewSkin, true);
        }
    }

    /// <summary>Runs a bar from <paramref name="a"/> to <paramref name="b"/>, showing only the fractional part.</summary>
    public IEnumerator<Wait> GradualLerp(RectTransform bar, float a, float b, float time)
    {
        double start = Time.GameTimeAsDouble;
        while (Time.GameTimeAsDouble - start < time)
        {
            yield return Wait.Frame;
            float t = Math.Clamp((float)((Time.GameTimeAsDouble - start) / time), 0f, 1f);
            float v = a + (b - a) * t;
            float c = v % 1f;
            bar.AnchorMax = horizontal ? new Vector2(c, 1) : new Vector2(1, c);
        }
    }
}
