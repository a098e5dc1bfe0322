namespace TileCascade.Presentation;

/// <summary>
/// The dialogs that open by themselves as a level ends and the menu comes back (the XP reward, the
/// rating request) take turns: one asked for while another dialog is up waits, and opens once none
/// is, so that the player meets one screen at a time.
/// </summary>
public sealed class DialogTurns : Component
{
    readonly List<SceneObject> waiting = [];
    SceneObject? shown;

    /// <summary>Opens <paramref name="dialog"/> now, or as soon as no other dialog is up; asked again while it waits or shows, nothing more happens.</summary>
    public void Open(SceneObject dialog)
    {
        if (dialog.ActiveSelf || waiting.Contains(dialog))
            return;
        waiting.Add(dialog);
        Next();
    }

    /// <summary>Whether <paramref name="dialog"/> waits for another to close.</summary>
    public bool IsWaiting(SceneObject dialog) => waiting.Contains(dialog);

    protected override void OnUpdate() => Next();

    void Next()
    {
        // The one opened last counts as up at once, even before it has told the scene it is.
        if (waiting.Count == 0 || shown is { ActiveInHierarchy: true } || ModalScreen.IsOpen(Scene))
            return;
        shown = waiting[0];
        waiting.RemoveAt(0);
        shown.SetActive(true);
    }
}
