using TileCascade.Progress;

namespace TileCascade.Flow;

/// <summary>
/// The tutorial slow motion: time slows to a tenth over two seconds of game time (longer in real
/// time, since the game time itself slows), and a stroke brings it back to speed. It plays at each
/// bridge with a cue until the player first wins a level: a newcomer who lost the first run needs it
/// most on the retry, and the first win shows the lesson is learnt.
/// </summary>
public sealed class SlowdownActivator : Component
{
    public const float SLOWDONW_TARGET = 0.1f;
    public const float TIME_TO_SLOWDOWN = 2.0f;
    public const float TIME_TO_SPEEDUP = 0.5f;

    /// <summary>The line that tells the player why time slows: up only while the slow motion lasts, until the bridge is drawn.</summary>
    public SceneObject? hint;

    protected override void OnFirstFrame() => Object.SetActive(SaveManager.Instance.NeedsSlowdown);

    // Each run begins without the line; only the slow motion brings it up.
    protected override void OnActivate() => hint?.SetActive(false);

    public void Slowdown()
    {
        if (!SaveManager.Instance.NeedsSlowdown)
            return;
        hint?.SetActive(true);
        StartRoutine(SlowdownRoutine());
    }

    public void RegularSpeed()
    {
        StopAllRoutines();
        hint?.SetActive(false);
        if (IsActiveAndEnabled)
            StartRoutine(RegainSpeed());
    }

    IEnumerator<Wait> SlowdownRoutine()
    {
        double start = Time.GameTimeAsDouble;
        while (Time.GameTimeAsDouble < start + TIME_TO_SLOWDOWN)
        {
            float t = (float)(Time.GameTimeAsDouble - start) / TIME_TO_SLOWDOWN;
            Time.TimeScale = 1f + (SLOWDONW_TARGET - 1f) * Math.Clamp(t, 0f, 1f);
            yield return Wait.Frame;
        }
    }

    /// <summary>A level won: the slow motion is no longer needed, from the next bridge on.</summary>
    public void Learnt() => SaveManager.Instance.NeedsSlowdown = false;

    IEnumerator<Wait> RegainSpeed()
    {
        double start = Time.GameTimeAsDouble;
        float from = Time.TimeScale;
        while (Time.GameTimeAsDouble < start + TIME_TO_SPEEDUP)
        {
            float t = (float)(Time.GameTimeAsDouble - start) / TIME_TO_SPEEDUP;
            Time.TimeScale = from + (1f - from) * Math.Clamp(t, 0f, 1f);
            yield return Wait.Frame;
        }
        // The last frame's step lands just short of 1; left there, the speed-up button (which acts
        // only at normal speed or above) would stay dead for the rest of the run.
        Time.TimeScale = 1f;
    }
}
