using TileCascade.Presentation;

namespace TileCascade.Flow;

/// <summary>
/// The pause during a run and the question before quitting. The run's pause control, or Escape
/// during a run, stops time and opens the pause screen (resume, or back to the menu); Escape on the
/// menu asks before quitting; Escape on an open one of these closes it again. Other screens keep
/// Escape to themselves, and a sponsored break, which stands over everything, takes no Escape at all.
/// </summary>
public sealed class PauseScreen : Component
{
    public SceneObject? runScreen;
    public SceneObject? menuScreen;
    public SceneObject? pauseDialog;
    public SceneObject? quitDialog;
    public SponsoredBreak? sponsoredBreak;
    /// <summary>The lost screen's TRY AGAIN, which Escape presses while nothing covers it.</summary>
    public Button? tryAgain;

    float resumeScale = 1f;

    public bool IsPaused => pauseDialog is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape) || sponsoredBreak is { IsOpen: true })
            return;
        if (IsPaused)
            Resume();
        else if (quitDialog is { ActiveSelf: true })
            quitDialog.SetActive(false);
        else if (runScreen is { ActiveInHierarchy: true })
            Pause();
        else if (tryAgain != null && Uncovered(tryAgain))
            tryAgain.OnClick.Invoke();
        else if (menuScreen is { ActiveInHierarchy: true })
            quitDialog?.SetActive(true);
    }

    /// <summary>Whether the control shows with nothing over it (a sponsored break, say), so that a press on it would reach it.</summary>
    bool Uncovered(Button control)
    {
        if (!control.Object.ActiveInHierarchy || !control.Interactable || control.GetComponent<RectTransform>() is not RectTransform rect)
            return false;
        RectangleF r = rect.ScreenRect;
        SceneObject? top = Scene.Ui.Raycast(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2))?.Object;
        return top != null && (top == control.Object || top.IsDescendantOf(control.Object));
    }

    /// <summary>Stops the run's time and opens the pause screen; nothing outside a run.</summary>
    public void Pause()
    {
        if (IsPaused || pauseDialog == null || runScreen is not { ActiveInHierarchy: true })
            return;
        resumeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        pauseDialog.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused)
            return;
        pauseDialog!.SetActive(false);
        Time.TimeScale = resumeScale;
    }

    /// <summary>Leaves the paused run for the menu, as a lost run does.</summary>
    public void ToMenu()
    {
        if (!IsPaused)
            return;
        pauseDialog!.SetActive(false);
        Time.TimeScale = 1f;
        Game.instance?.OnMenu();
    }

    /// <summary>Asks the host to close the game, which saves on the way out.</summary>
    public void Quit() => Scene.RequestQuit();
}
