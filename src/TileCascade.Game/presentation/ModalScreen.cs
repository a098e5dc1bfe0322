namespace TileCascade;

/// <summary>
/// Marks a dialog that stands over the level (the win and lost screens, the consent, the rating
/// request): while one is up, a press belongs to the dialog, and the drawing and tap controllers
/// leave the level alone.
/// </summary>
public sealed class ModalScreen : Component
{
    static readonly List<ModalScreen> open = [];

    /// <summary>Whether a dialog of <paramref name="scene"/> is up.</summary>
    public static bool IsOpen(Scene scene)
    {
        foreach (ModalScreen m in open)
            if (m.Scene == scene)
                return true;
        return false;
    }

    protected override void OnActivate() => open.Add(this);

    protected override void OnDeactivate() => open.Remove(this);
}
