using TileCascade.Chain;
using TileCascade.Services;

namespace TileCascade.Progress;

/// <summary>
/// The screen a completed XP level opens while a throwable kind is still locked: it shows the next
/// kind and unlocks it. <see cref="AdObstainSkin"/> is the unlock itself: its GET IT control asks for
/// the "skin" placement, and a watched sponsored break pays through this call.
/// </summary>
public sealed class XpRewardScreen : Component
{
    /// <summary>The progress icons that show the next kind; refreshed after an unlock.</summary>
    public ProgressIconLoader[] icons = [];

    /// <summary>The menu's throw control: it is set to throw, and show, the kind just unlocked.</summary>
    public ThrowControl? throwControl;

    /// <summary>Unlocks the next throwable kind and closes the screen.</summary>
    public void AdObstainSkin()
    {
        SaveManager profile = SaveManager.Instance;
        int kind = profile.NextThrowable;
        profile.UnlockThrowable(kind);
        if (kind < SaveManager.THROWABLES_COUNT)
            throwControl?.Ready(kind);
        AudioManager.instance?.Play(AudioManager.AudioClips.NewSkin, true);
        foreach (ProgressIconLoader icon in icons)
            icon.Refresh();
        Close();
    }

    public void Close() => Object.SetActive(false);
}
