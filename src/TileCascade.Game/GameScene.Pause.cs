namespace TileCascade;

public static partial class GameScene
{
    /// <summary>The run's progress bar, its pause control and screen, and the question Escape asks on the menu.</summary>
    static PauseScreen BuildPause(Scene scene, UiFactory ui, SceneObject canvas, SceneObject menu, SceneObject run)
    {
        PauseScreen pause = canvas.AddComponent<PauseScreen>();
        pause.menuScreen = menu;
        pause.runScreen = run;

        // A thin bar between the run's coins and the pause control: how far the chain has come towards the finish.
        // It only shows: a stroke drawn across it must reach the level.
        SceneObject bar = ui.Rect(run, "Progress", Top, new Vector2(0, -40), new Vector2(200, 14));
        ui.Panel(bar, UiFactory.Shade).RaycastTarget = false;
        SceneObject fill = ui.Stretch(bar, "Fill");
        ui.Panel(fill, new Color(1f, 0.8f, 0.25f)).RaycastTarget = false;
        RunProgressBar progress = bar.AddComponent<RunProgressBar>();
        progress.fill = fill.GetComponent<RectTransform>();
        progress.follow = scene.FindComponent<FollowCamera>();

        // Top right, clear of the run's coins on the left.
        ui.Button(run, "Pause", "II", TopRight, new Vector2(-20, -20), new Vector2(76, 76), UiFactory.Shade, pause.Pause, 34);

        (SceneObject paused, SceneObject pausedPanel) = Dialog(ui, canvas, "Paused", "Paused");
        pausedPanel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 330);
        ui.Button(pausedPanel, "Resume", "RESUME", Bottom, new Vector2(0, 140), new Vector2(300, 90), UiFactory.Accent, pause.Resume);
        ui.Button(pausedPanel, "Menu", "MENU", Bottom, new Vector2(0, 36), new Vector2(300, 80), UiFactory.Ink, pause.ToMenu, 30);
        pause.pauseDialog = paused;

        (SceneObject quit, SceneObject quitPanel) = Dialog(ui, canvas, "Quit", "Quit the game?");
        quitPanel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 390);
        ui.Label(ui.Rect(quitPanel, "Hint", Top, new Vector2(0, -100), new Vector2(380, 40)), "Your progress is saved.", 24, UiFactory.Ink);
        ui.Button(quitPanel, "Stay", "STAY", Bottom, new Vector2(0, 130), new Vector2(300, 86), UiFactory.Accent, () => quit.SetActive(false));
        ui.Button(quitPanel, "Quit", "QUIT", Bottom, new Vector2(0, 32), new Vector2(300, 80), UiFactory.Ink, pause.Quit, 30);
        pause.quitDialog = quit;
        return pause;
    }
}
