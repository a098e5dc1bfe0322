namespace TileCascade.Presentation;

/// <summary>
/// Marks a dialog that stands over the level (the win and lost screens, the consent, the rating
/// request): while one is up, a press belongs to the dialog, and the drawing and tap controllers
/// leave the level alone.
/// </summary>
public sealed class ModalScreen : Component
{
    /// <summary>Whether a dialog of <paramref name="scene"/> is up.</summary>
    public static bool IsOpen(Scene scene) => scene.Single<Open>() is { count: > 0 };

    protected override void OnActivate() => Scene.Keep<Open>().count++;

    protected override void OnDeactivate() => Scene.Keep<Open>().count--;

    /// <summary>How many of a scene's dialogs are up.</summary>
    sealed class Open
    {
        public int count;
    }
}
