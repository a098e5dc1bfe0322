namespace TileCascade.Progress;

/// <summary>Shows the icon of the throwable kind that is next to unlock; hidden once every kind is owned.</summary>
public sealed class ProgressIconLoader : Component
{
    public Sprite[] progressIcons = [];

    Image? image;

    protected override void OnCreate() => image = GetComponent<Image>();

    protected override void OnActivate() => Refresh();

    // The scene's build activates the screens before the profile exists.
    protected override void OnFirstFrame() => Refresh();

    public void Refresh()
    {
        if (image == null || SaveManager.Find() is not SaveManager profile)
            return;
        int u = profile.NextThrowable;
        if (u >= 0 && u < progressIcons.Length)
            image.Sprite = progressIcons[u];
        else
        {
            image.Sprite = null;
            image.Color = new Color(0, 0, 0, 0);
        }
    }
}
