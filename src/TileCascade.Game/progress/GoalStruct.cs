namespace TileCascade;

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
}
