namespace TileCascade;

/// <summary>
/// The goals screen: one bar and one "{progress} / {target}" text per goal track (paint, skin,
/// levels, activate, spawn).
/// </summary>
public sealed class Goals : Component
{
    public static Goals? instance;

    public RectTransform? paintGoal, skinGoal, levelsGoal, activateGoal, spawnGoal;
    public Label? paintGoalText, skinGoalText, levelsGoalText, activateGoalText, spawnGoalText;

    protected override void OnCreate() => instance ??= this;

    protected override void OnFirstFrame() => UpdateValues(-1);

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Refreshes the display of one track (0 … 4), or of all five for any other index.</summary>
    public void UpdateValues(int index)
    {
        SaveManager p = SaveManager.Instance;
        switch (index)
        {
            case 0: Show(paintGoal, paintGoalText, p.Coins, p.goalPaint.Goal); break;
            case 1: Show(skinGoal, skinGoalText, p.Coins, p.goalSkin.Goal); break;
            case 2: Show(levelsGoal, levelsGoalText, p.goalLevels.current, p.goalLevels.Goal); break;
            case 3: Show(activateGoal, activateGoalText, p.goalActivate.current, p.goalActivate.Goal); break;
            case 4: Show(spawnGoal, spawnGoalText, p.goalSpawn.current, p.goalSpawn.Goal); break;
            default:
                for (int i = 0; i < 5; i++)
                    UpdateValues(i);
                break;
        }
    }

    public static void SetText(Label text, int current, int goal) => text.Text = $"{current} / {goal}";

    static void Show(RectTransform? bar, Label? text, int progress, int goal)
    {
        float fill = Math.Clamp((float)progress / goal, 0f, 1f);
        if (bar != null)
            bar.AnchorMax = new Vector2(fill, 1);
        if (text != null)
            SetText(text, Math.Min(progress, goal), goal);
    }
}
