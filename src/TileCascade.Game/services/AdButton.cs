namespace TileCascade.Services;

/// <summary>
/// A control that asks for a rewarded placement: each time it appears it shows a loading icon and
/// stays unusable for 0.75 s, then shows the placement's icon and works. The wait is in real time,
/// so that the lost screen's control comes alive while time stands still after the loss. A press
/// whose break cannot come yet shows the loading icon again until the break has come and gone; the
/// screen's other controls still lead on, and hiding the control drops the request.
/// </summary>
public sealed class AdButton : Component
{
    public const float LOADING_SECONDS = 0.75f;

    public AdsManager.Ads ad;
    public Button? button;
    public Animator? animator;
    public Image? icon;
    public Sprite? loadingIcon;
    public Sprite? adIcon;

    protected override void OnActivate() => StartRoutine(Loading());

    /// <summary>The press: asks for the placement, for as long as this control shows.</summary>
    public void Press()
    {
        if (AdsManager.instance is not { } ads)
            return;
        ads.Show(ad, this);
        if (ads.IsRequested(ad))
            StartRoutine(Waiting(ads));
    }

    IEnumerator<Wait> Loading()
    {
        SetUsable(false);
        yield return Wait.ForRealSeconds(LOADING_SECONDS);
        SetUsable(true);
    }

    // A second press would only join the request; the loading icon tells that a break is awaited.
    IEnumerator<Wait> Waiting(AdsManager ads)
    {
        SetUsable(false);
        while (ads.IsRequested(ad))
            yield return Wait.Frame;
        SetUsable(true);
    }

    void SetUsable(bool usable)
    {
        if (button != null)
            button.Interactable = usable;
        if (animator != null)
            animator.Enabled = usable;
        if (icon != null)
            icon.Sprite = usable ? adIcon : loadingIcon;
    }
}
