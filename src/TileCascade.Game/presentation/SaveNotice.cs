using TileCascade.Engine.Storage;

namespace TileCascade.Presentation;

/// <summary>
/// Shows its banner while the player's progress cannot be saved (the disk is full, say): whatever is
/// won meanwhile lives only in memory, and the player should know before playing on. It goes once a
/// save works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public SettingsStore store = null!;
    public SceneObject? banner;

    protected override void OnUpdate()
    {
        bool failing = store.SaveFailing;
        if (banner != null && banner.ActiveSelf != failing)
            banner.SetActive(failing);
    }
}
