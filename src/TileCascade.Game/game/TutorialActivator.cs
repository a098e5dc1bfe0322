using TileCascade.Progress;

namespace TileCascade.Flow;

/// <summary>Shows the tutorial object while the profile still needs the tutorial.</summary>
public sealed class TutorialActivator : Component
{
    protected override void OnFirstFrame() => Object.SetActive(SaveManager.Instance.NeedsTutorial);
}
