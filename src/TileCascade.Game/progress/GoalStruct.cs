namespace TileCascade.Progress;

/// <summary>
/// One goal track: a fixed list of targets with the coins each pays, the index of the current target
/// and the progress towards it. <see cref="level"/> may run past the last target; it is always read
/// through <see cref="Level"/>, so the last target repeats.
/// </summary>
public struct GoalStruct
{
    public int[] goals;
    public int[] rewards;
    public int level;
    public int current;

    public GoalStruct(int[] goals, int[] rewards)
    {
        this.goals = goals;
        this.rewards = rewards;
        level = 0;
        current = 0;
    }

    public int Level
    {
        readonly get => Math.Clamp(level, 0, goals.Length - 1);
        set => level = value;
    }

    public readonly int Goal => goals[Level];

    public readonly int Reward => rewards[Level];

    /// <summary>The progress has reached the current target.</summary>
    public readonly bool Reached => current >= Goal;

    /// <summary>Adds to the progress; it stops at <see cref="SaveManager.MAX_COUNT"/> like the other counters, never wrapping round.</summary>
    public void Add(int n = 1) => current = (int)Math.Clamp((long)current + n, 0, SaveManager.MAX_COUNT);

    /// <summary>
    /// Completes the current target once it is reached: the surplus carries over and the next target
    /// comes up (after the last one, the last repeats). Call it on the profile's own track, which it
    /// changes in place, through <see cref="SaveManager.Complete"/>, which pays the reward.
    /// </summary>
    /// <returns>False, changing nothing, while the target is not reached.</returns>
    public bool Complete(out int reward)
    {
        reward = 0;
        if (!Reached)
            return false;
        current -= Goal;
        reward = Reward;
        level = Level + 1;
        return true;
    }
}
