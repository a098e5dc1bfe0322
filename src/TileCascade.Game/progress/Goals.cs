using TileCascade.Services;

namespace TileCascade.Progress;

/// <summary>
/// The goals screen: one bar and one "{progress} / {target}" text per goal track (paint, skin,
/// levels, activate, spawn). A reached target reveals its collect control through its animator's
/// "Trigger"; collecting a count track pays coins, collecting a coin track spends the coins and
/// spins the shop's roulette. Only one coin track is offered at a time, in the order of the
/// profile's combined coin-goal list.
/// </summary>
public sealed class Goals : Component
{
    public const float AnimationTime = 0.5f;

    /// <summary>The animator state a collect control rests in while its target is not reached.</summary>
    public const string IDLE_STATE = "Idle";

    /// <summary>The single Goals of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static Goals? instance => Scene.Current?.Single<Goals>();

    public RectTransform? paintGoal, skinGoal, levelsGoal, activateGoal, spawnGoal;
    public Label? paintGoalText, skinGoalText, levelsGoalText, activateGoalText, spawnGoalText;
    public Animator? paintAnimator, skinAnimator, levelsAnimator, activateAnimator, spawnAnimator;
    public Label? paintCollectText, skinCollectText, levelsCollectText, activateCollectText, spawnCollectText;

    public SceneObject? skinScreen;
    public SkinsButtonSpawner? paintRoulette, skinRoulette;
    public Button? paintTabButton, skinTabButton;

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnFirstFrame()
    {
        UpdateGoalsList();
        UpdateValues(-1);
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>Collects the track with this display index; the five collect controls call it.</summary>
    public void CompleteGoal(int type)
    {
        SaveManager p = SaveManager.Instance;
        switch (type)
        {
            case 0:
                CollectCoinTrack(p, 0, ref p.goalPaint, paintAnimator, paintTabButton, paintRoulette);
                UpdateValues(0);
                break;
            case 1:
                CollectCoinTrack(p, 1, ref p.goalSkin, skinAnimator, skinTabButton, skinRoulette);
                UpdateValues(1);
                break;
            case 2:
                CollectCountTrack(p, ref p.goalLevels, levelsAnimator);
                UpdateValues(2);
                break;
            case 3:
                CollectCountTrack(p, ref p.goalActivate, activateAnimator);
                UpdateValues(3);
                break;
            case 4:
                CollectCountTrack(p, ref p.goalSpawn, spawnAnimator);
                UpdateValues(4);
                break;
            default:
                UpdateValues(-1);
                break;
        }
    }

    // The collect control stays up, and pressable, through its half-second animation after a
    // collect: only a reached target pays, so a quick second press pays nothing.
    void CollectCountTrack(SaveManager p, ref GoalStruct track, Animator? animator)
    {
        if (!track.Reached)
            return;
        animator?.ResetTrigger("Trigger");
        p.Complete(ref track);
        Completed();
    }

    void CollectCoinTrack(SaveManager p, int type, ref GoalStruct track, Animator? animator, Button? tab, SkinsButtonSpawner? roulette)
    {
        // Only the offered track, at its reached target, can be collected, and never while its
        // roulette still spins.
        if (p.CurrentGoal >= p.goalIndex.Length || p.goalIndex[p.CurrentGoal] != type || roulette is { isRolling: true })
            return;
        int price = p.goals[p.CurrentGoal];
        if (!track.Reached || p.Coins < price)
            return;
        animator?.ResetTrigger("Trigger");
        p.Complete(ref track);
        Completed();
        skinScreen?.SetActive(true);
        tab?.OnClick.Invoke();
        // The spin takes the goal's price together with the item it wins; with nothing left to win
        // it takes nothing, and the goal still moves on.
        roulette?.Spin(price);
        p.CurrentGoal++;
        UpdateGoalsList();
    }

    // A collected target chimes, and every track shows where it now stands.
    void Completed()
    {
        AudioManager.instance?.Play(AudioManager.AudioClips.Coin, true);
        UpdateValues(-1);
    }

    /// <summary>Shows the one coin track the combined list offers now; none once all 16 are collected.</summary>
    public void UpdateGoalsList()
    {
        SaveManager p = SaveManager.Instance;
        int item = p.CurrentGoal < p.goalIndex.Length ? p.goalIndex[p.CurrentGoal] : -1;
        paintAnimator?.Object.SetActive(item == 0);
        skinAnimator?.Object.SetActive(item == 1);
    }

    /// <summary>Refreshes the display of one track (0 … 4), or of all five for any other index.</summary>
    public void UpdateValues(int index)
    {
        SaveManager p = SaveManager.Instance;
        switch (index)
        {
            case 0: Animate(paintGoal, paintGoalText, paintAnimator, paintCollectText, p.Coins, p.goalPaint.Goal, 0); break;
            case 1: Animate(skinGoal, skinGoalText, skinAnimator, skinCollectText, p.Coins, p.goalSkin.Goal, 0); break;
            case 2: Animate(levelsGoal, levelsGoalText, levelsAnimator, levelsCollectText, p.goalLevels.current, p.goalLevels.Goal, p.goalLevels.Reward); break;
            case 3: Animate(activateGoal, activateGoalText, activateAnimator, activateCollectText, p.goalActivate.current, p.goalActivate.Goal, p.goalActivate.Reward); break;
            case 4: Animate(spawnGoal, spawnGoalText, spawnAnimator, spawnCollectText, p.goalSpawn.current, p.goalSpawn.Goal, p.goalSpawn.Reward); break;
            default:
                for (int i = 0; i < 5; i++)
                    UpdateValues(i);
                break;
        }
    }

    void Animate(RectTransform? bar, Label? text, Animator? animator, Label? collectText, int progress, int goal, int reward)
    {
        // Hidden (or not made yet), the screen does not animate; the next refresh once it shows starts from the bar's present fill.
        if (bar == null || !IsActiveAndEnabled)
            return;
        float from = bar.AnchorMax.X;
        float to = Math.Clamp((float)progress / goal, 0f, 1f);
        // The text reads from the first picture on, not only from the animation's first step.
        if (text != null)
            SetText(text, (int)MathF.Round(from * goal, MidpointRounding.ToEven), goal);
        StartRoutine(GradualLerp(bar, text, animator, collectText, goal, from, to, AnimationTime, reward));
    }

    public static void SetText(Label text, int current, int goal) => text.Text = $"{current} / {goal}";

    /// <summary>Runs one display's bar and text from <paramref name="a"/> to <paramref name="b"/>, then shows or hides its collect state.</summary>
    public IEnumerator<Wait> GradualLerp(RectTransform bar, Label? text, Animator? animator, Label? collectText, int goal, float a, float b, float time, int reward)
    {
        double start = Time.GameTimeAsDouble;
        while (Time.GameTimeAsDouble - start < time)
        {
            yield return Wait.Frame;
            float t = Math.Clamp((float)((Time.GameTimeAsDouble - start) / time), 0f, 1f);
            float x = Math.Clamp(a + (b - a) * t, 0f, 1f);
            bar.AnchorMax = new Vector2(x, 1);
            if (text != null)
                SetText(text, (int)MathF.Round(x * goal, MidpointRounding.ToEven), goal);
        }
        if (b >= 1)
        {
            AudioManager.instance?.Play(AudioManager.AudioClips.NewSkin, true);
            if (collectText != null)
                collectText.Text = reward <= 0 ? "Collect" : $"+{reward} <sprite=1>";
            animator?.SetTrigger("Trigger");
        }
        else if (animator != null)
        {
            animator.ResetTrigger("Trigger");
            // The animator consumes the trigger once it shows the control, so clearing it alone would leave the control up.
            if (animator.IsActiveAndEnabled && animator.CurrentState != IDLE_STATE)
                animator.Play(IDLE_STATE);
        }
    }
}
