namespace TileCascade;

/// <summary>
/// A control that asks for a rewarded placement: each time it appears it shows a loading icon and
/// stays unusable for 0.75 s, then shows the placement's icon and works. The wait is in real time,
/// so that the lost screen's control comes alive while time stands still after the loss.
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

    /// <summary>Asks for the placement; its button calls this.</summary>
    public void Show() => AdsManager.instance?.Show(ad);

    IEnumerator<Wait> Loading()
    {
        if (button != null)
            button.Interactable = false;
        if (animator != null)
            animator.Enabled = false;
        if (icon != null)
            icon.Sprite = loadingIcon;
        yield return Wait.ForRealSeconds(LOADING_SECONDS);
        if (button != null)
            button.Interactable = true;
        if (animator != null)
            animator.Enabled = true;
        if (icon != null)
            icon.Sprite = adIcon;
    }
}
