namespace TileCascade.Presentation;

/// <summary>The run's hint line for contraptions: each text shows once a session, for a few seconds of real time.</summary>
public sealed class TapHintBoard : Component
{
    const float SHOW_SECONDS = 3.5f;

    public Label? label;

    readonly HashSet<string> shown = [];

    public void Show(string text)
    {
        if (label == null || text.Length == 0 || !shown.Add(text))
            return;
        label.Text = text;
        label.Object.SetActive(true);
        StopAllRoutines();
        StartRoutine(Hide());
    }

    IEnumerator<Wait> Hide()
    {
        yield return Wait.ForRealSeconds(SHOW_SECONDS);
        label?.Object.SetActive(false);
    }

    // A hint cut short by the run's end does not come back up with the next run.
    protected override void OnDeactivate() => label?.Object.SetActive(false);
}
