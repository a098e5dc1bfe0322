using TileCascade.Progress;

namespace TileCascade.Flow;

/// <summary>Shows the consent screen on the first frame while the player has not given consent.</summary>
public sealed class ConsentScreen : Component
{
    public SceneObject? consentScreen;

    protected override void OnFirstFrame() => consentScreen?.SetActive(!SaveManager.Instance.Consent);
}
