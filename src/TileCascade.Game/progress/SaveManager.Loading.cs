using TileCascade.Platform;

namespace TileCascade.Progress;

public sealed partial class SaveManager
{
    /// <summary>
    /// Loads the profile value by value. Every value goes through its setter, so it is written back
    /// sound and what watches it hears of a change; a bad value falls back to its default (or is
    /// clamped) with a warning, and every good value is kept. The pool set, the colour schemes and the
    /// sound player exist already: the stored scheme and costume reach them as changes.
    /// </summary>
    protected override void OnCreate()
    {
        Scene.Register(this);

        notification1.Load(this);
        notification2.Load(this);
        totalLaunchCount.Load(this);
        totalRunsCount.Load(this);
        totalLaunchedTime.Load(this);
        totalPlaytime.Load(this);

        keys.Load(this);
        level.Load(this);
        coins.Load(this);
        // Before the experience, whose delivery to the bar may pay a reward.
        xpLevelRewarded.Load(this);
        xp.Load(this);

        version.Load(this);
        if (Version != AppInfo.Version)
        {
            // A new release asks for consent again.
            Version = AppInfo.Version;
            Consent = false;
        }

        for (int i = 0; i < GoalTrackNames.Length; i++)
        {
            ref GoalStruct goal = ref GoalTrack(i);
            goal.current = LoadInt(GoalTrackNames[i] + GOAL_PROGRESS, Count);
            goal.level = LoadInt(GoalTrackNames[i] + GOAL_LEVEL, NotNegative);
        }

        skinSelected.Load(this);
        skinsUnlocked = LoadUnlocks(SKINS_UNLOCKED, schemeCount);
        costumeSelected.Load(this);
        costumesUnlocked = LoadUnlocks(COSTUMES_UNLOCKED, costumeCount);
        throwablesUnlocking.Load(this);
        throwablesUnlocked = LoadUnlocks(THROWABLES_UNLOCKED, THROWABLES_COUNT);

        consent.Load(this);
        audio.Load(this);
        music.Load(this);
        vibro.Load(this);
        needsTutorial.Load(this);
        needsSlowdown.Load(this);

        currentGoal.Load(this);
        // Its setter writes the store to disk: loading ends with the repaired profile saved.
        ratingScreenShown.Load(this);
    }

    static int NotNegative(int v) => Math.Max(v, 0);

    // A goal count or an unlock flag that is stored is written back as read, so a repaired one is not
    // found (and reported) again at the next launch; an absent one stays absent.
    int LoadInt(string key, Func<int, int> normalise)
    {
        int value = ReadChecked(key, 0, Codec.Int, normalise);
        if (store.HasKey(key))
            store.SetInt(key, value);
        return value;
    }

    bool[] LoadUnlocks(string prefix, int count)
    {
        var unlocked = new bool[count];
        for (int i = 0; i < count; i++)
        {
            string key = prefix + i;
            unlocked[i] = ReadChecked(key, i == 0, Codec.Flag);
            if (store.HasKey(key))
                SetFlag(key, unlocked[i]);
        }
        return unlocked;
    }
}
