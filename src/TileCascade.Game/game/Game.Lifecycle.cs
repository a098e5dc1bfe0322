using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade.Flow;

public sealed partial class Game
{
    const string WORLD = "World_01";
    const string PROGRESS = "Level_Progress";

    /// <summary>Runs the steps of one event. It looks at no state of the run: every report runs its steps.</summary>
    public void ReportEvent(GameEvents ev)
    {
        // A hit, many times a second along a chain, only clears the no-hit timer.
        if (ev == GameEvents.Hit)
        {
            timeWithoutHits = 0;
            return;
        }
        SaveManager profile = SaveManager.Instance;
        int level = profile.Level;
        switch (ev)
        {
            case GameEvents.Spark:
                profile.Keys++;
                break;
            case GameEvents.Start:
                Analytics?.LevelEvent("level_start", level);
                Analytics?.ProgressionEvent(ProgressionStatus.Start, WORLD, Stage(level), PROGRESS);
                StartRoutine(CameraOffset(false));
                Time.TimeScale = 1;
                profile.RunCoins = 0;
                profile.RunKeys = 0;
                StartRoutine(nameof(HitTimerRoutine), HitTimerRoutine());
                onGameStart.Invoke();
                break;
            case GameEvents.Lost:
                Analytics?.ProgressionEvent(ProgressionStatus.Fail, WORLD, Stage(level), PROGRESS);
                Analytics?.LevelEvent("level_fail", level);
                StartRoutine(nameof(StopTime), StopTime(1.0f));
                timeWithoutHits = 0;
                onGameLost.Invoke();
                OnGameEnd();
                break;
            case GameEvents.Win:
                Analytics?.ProgressionEvent(ProgressionStatus.Complete, WORLD, Stage(level), PROGRESS, profile.RunCoins);
                Analytics?.LevelEvent("level_complete", level);
                followCamera.PullBack();
                StartRoutine(WinDelayed(1.0f));
                break;
            case GameEvents.Menu:
                onTransition.Invoke();
                StartRoutine(MenuDelayed(0.5f));
                profile.TotalLaunchedTime += launchedTime;
                launchedTime = 0;
                if (timeWithoutAds > TIME_BETWEEN_ADS)
                    timeWithoutAds = 0;
                break;
        }
    }

    public void OnMenu() => ReportEvent(GameEvents.Menu);

    public void OnStart() => ReportEvent(GameEvents.Start);

    public void OnLost() => ReportEvent(GameEvents.Lost);

    public void OnWin() => ReportEvent(GameEvents.Win);

    static string Stage(int level) => "Stage_" + level;

    /// <summary>Counts the run and its play time (menu time before it included) into the profile.</summary>
    void OnGameEnd()
    {
        SaveManager profile = SaveManager.Instance;
        profile.TotalRunsCount++;
        profile.TotalPlaytime += runTime;
        profile.SaveGoalsProgress();
        runTime = 0;
    }

    /// <summary>
    /// The no-hit loss rule: after a grace of three seconds of game time, three seconds of game time
    /// without a hit lose the run. Slow motion stretches both in real time.
    /// </summary>
    IEnumerator<Wait> HitTimerRoutine()
    {
        double start = Time.GameTimeAsDouble;
        while (Time.GameTimeAsDouble < start + NO_HIT_START_DELAY)
            yield return Wait.Frame;
        while (true)
        {
            if (timeWithoutHits >= TIME_WITHOUT_HITS_BEFORE_RESTART)
            {
                ReportEvent(GameEvents.Lost);
                yield break;
            }
            timeWithoutHits += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Time grinds to a near stop over <paramref name="t"/> real seconds; it ends at 0.000001, not 0.</summary>
    IEnumerator<Wait> StopTime(float t)
    {
        if (t > 0)
            yield return Wait.Frame;
        while (true)
        {
            t -= Time.UnscaledDeltaTime;
            Time.TimeScale = 0.000001f + (1f - 0.000001f) * Math.Clamp(t, 0f, 1f);
            if (t <= 0)
                yield break;
            yield return Wait.Frame;
        }
    }

    IEnumerator<Wait> WinDelayed(float delay)
    {
        yield return Wait.ForSeconds(delay);
        StopRoutine(nameof(HitTimerRoutine));
        SaveManager profile = SaveManager.Instance;
        profile.RunCoins = Helper.RoundTo(profile.RunCoins, 5);
        profile.Xp += XP_FOR_LEVEL_COMPLETE;
        profile.Level++;
        if (collectCoinsText != null)
            StartRoutine(nameof(CountCoins), CountCoins(collectCoinsText, profile.RunCoins));
        if (collectCoinsBonusText != null)
            collectCoinsBonusText.Text = 3 * profile.RunCoins + " <sprite=1>";
        onGameWin.Invoke();
        profile.goalLevels.Add();
        OnGameEnd();
        profile.GetRunAwards();
        if (profile.Keys > 2)
            chestScreen?.SetActive(true);
    }

    /// <summary>The win screen's coins count up from 0 to <paramref name="coins"/> over <see cref="COIN_COUNT_TIME"/> real seconds, ending on the exact figure.</summary>
    IEnumerator<Wait> CountCoins(Label label, int coins)
    {
        float t = 0;
        while (t < COIN_COUNT_TIME)
        {
            label.Text = (int)(coins * t / COIN_COUNT_TIME) + " <sprite=1>";
            yield return Wait.Frame;
            t += Time.UnscaledDeltaTime;
        }
        label.Text = coins + " <sprite=1>";
    }

    IEnumerator<Wait> MenuDelayed(float delay)
    {
        // Back at the menu within a second of a loss: the slow stop must end now, or it would pull time
        // back to a near stop under this wait, which runs in game time, and the menu would never come.
        StopRoutine(nameof(StopTime));
        Time.TimeScale = 1;
        yield return Wait.ForSeconds(delay);
        ShowMenu();
        yield return Wait.ForSeconds(1.0f);
        Goals.instance?.UpdateValues(-1);
    }

    /// <summary>The level from its start behind the menu, the menu's screens, and the camera on its way to the menu pose.</summary>
    void ShowMenu()
    {
        OfferRating();
        SpawnLevel(false);
        onMenu.Invoke();
        StartRoutine(CameraOffset(true));
    }

    /// <summary>The rating request, once ever, from level 10, while the remote settings allow it; not before they have answered.</summary>
    void OfferRating()
    {
        SaveManager profile = SaveManager.Instance;
        if (remoteAnswered && !profile.RatingScreenShown && profile.Level > 9 && showRatingRequest && rateScreen != null)
        {
            // Asked once: marked at the asking, even when it waits for another dialog to close.
            if (dialogs != null)
                dialogs.Open(rateScreen);
            else
                rateScreen.SetActive(true);
            profile.RatingScreenShown = true;
        }
    }

    /// <summary>Moves the camera between its play pose and its menu pose (5 units further along z, turned by the rotation offset).</summary>
    IEnumerator<Wait> CameraOffset(bool menu)
    {
        if (cameraMenu == menu)
            yield break;
        cameraMenu = menu;
        SceneObject cam = followCamera.Object;
        float s = menu ? 1f : -1f;
        Scene.Tweens.Rotate(cam, cam.EulerAngles + cameraRotationOffset * s, cameraRotationDuration);
        Scene.Tweens.Move(cam, cameraStartPosition + cameraPositionOffset * (menu ? 1f : 0f), cameraRotationDuration);
        float remaining = cameraRotationDuration;
        while (remaining > 0)
        {
            yield return Wait.Frame;
            remaining -= Time.DeltaTime;
            followCamera.rotationOffset = cam.EulerAngles;
            followCamera.offset = cam.Position;
        }
    }
}
