using TileCascade.Engine.Storage;
using TileCascade.Platform;

namespace TileCascade.Progress;

/// <summary>
/// The player's profile: every value that outlives a run, held in memory and written to the settings
/// store the moment it changes. Everything else reads and changes the profile through these
/// properties; what shows a value watches it (the <see cref="Stored{T}"/> fields), so the profile
/// knows nothing of the screens.
/// </summary>
/// <remarks>
/// The three switches store "off" flags: <see cref="Audio"/> true mutes sound effects,
/// <see cref="Music"/> true mutes music, <see cref="Vibro"/> true suppresses vibration.
/// Booleans are stored as the text "True" or "False" and read back ignoring case and blanks.
/// </remarks>
public sealed partial class SaveManager : Component
{
    public const int THROWABLES_COUNT = 6;

    // ---- authored settings ----
    public SettingsStore store = null!;

    /// <summary>How many colour schemes and costumes there are: the selections wrap round them and the unlock lists have one flag for each.</summary>
    public int schemeCount = 1, costumeCount = 1;

    /// <summary>The coin goals in the order they are offered: each entry's target and, in <see cref="goalIndex"/>, its track (0 paint, 1 skin).</summary>
    public int[] goals = [50, 100, 250, 350, 500, 750, 1000, 1350, 1700, 2350, 3000, 4000, 5000, 7500, 9000, 10000];
    public int[] goalIndex = [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0];

    // ---- goal tracks ----
    public GoalStruct goalPaint = new([50, 100, 350, 500, 1000, 1350, 2350, 3000, 5000, 7500, 10000], new int[11]);
    public GoalStruct goalSkin = new([250, 750, 1700, 4000, 9000], new int[5]);
    public GoalStruct goalLevels = new([1, 2, 3, 3, 3, 5], [10, 20, 25, 25, 25, 25]);
    public GoalStruct goalActivate = new([3, 3, 5, 7, 10], [20, 20, 25, 25, 30]);
    public GoalStruct goalSpawn = new([35, 75, 125, 175, 250], [10, 15, 20, 25, 30]);

    public bool[] skinsUnlocked = [];
    public bool[] costumesUnlocked = [];
    public bool[] throwablesUnlocked = [];

    int lockedSkinCount, lockedCostumeCount, lockedThrowablesCount;

    /// <summary>The single profile; found in the scene when none has registered yet.</summary>
    public static SaveManager Instance => Find() ?? throw new InvalidOperationException("There is no profile in the scene.");

    /// <summary>The profile of the scene the code runs in (<see cref="Scene.Current"/>), or null in a scene without one.</summary>
    public static SaveManager? Find() =>
        Scene.Current is Scene scene
            ? scene.Single<SaveManager>() ?? (scene.FindComponent<SaveManager>(includeInactive: true) is SaveManager found ? scene.Register(found) : null)
            : null;

    // ---- run counters (not stored) ----
    public int RunCoins { get; set; }
    public int RunKeys { get; set; }

    // ---- stored values (keys, defaults and rules in SaveManager.Values.cs) ----

    /// <summary>0 … <see cref="MAX_COUNT"/>; also the progress of the two coin goals.</summary>
    public int Coins { get => coins.Value; set => coins.Set(this, value); }

    /// <summary>0 … <see cref="MAX_COUNT"/>, counted from 0 and shown from 1.</summary>
    public int Level { get => level.Value; set => level.Set(this, value); }

    /// <summary>0 … 3 keys; each slot image marks a slot not yet filled.</summary>
    public int Keys { get => keys.Value; set => keys.Set(this, value); }

    /// <summary>Experience: whole XP levels plus progress; finite, not negative, kept to one decimal (ties to even).</summary>
    public float Xp { get => xp.Value; set => xp.Set(this, value); }

    public string Version { get => version.Value; set => version.Set(this, value); }

    public bool Consent { get => consent.Value; set => consent.Set(this, value); }

    /// <summary>True mutes the sound effects.</summary>
    public bool Audio { get => audio.Value; set => audio.Set(this, value); }

    /// <summary>True mutes the music.</summary>
    public bool Music { get => music.Value; set => music.Set(this, value); }

    /// <summary>True suppresses vibration.</summary>
    public bool Vibro { get => vibro.Value; set => vibro.Set(this, value); }

    public bool NeedsTutorial { get => needsTutorial.Value; set => needsTutorial.Set(this, value); }

    public bool NeedsSlowdown { get => needsSlowdown.Value; set => needsSlowdown.Set(this, value); }

    /// <summary>The selected colour scheme, wrapped round the catalogue; setting it applies the scheme.</summary>
    public int SkinSelected { get => skinSelected.Value; set => skinSelected.Set(this, value); }

    /// <summary>The selected costume (domino shape), wrapped round the catalogue; setting it applies the costume.</summary>
    public int CostumeSelected { get => costumeSelected.Value; set => costumeSelected.Set(this, value); }

    /// <summary>The id of the next throwable kind to unlock, 0 … <see cref="THROWABLES_COUNT"/> (all unlocked).</summary>
    public int ThrowablesUnlocking { get => throwablesUnlocking.Value; set => throwablesUnlocking.Set(this, value); }

    /// <summary>
    /// The throwable kind the next XP level offers: <see cref="ThrowablesUnlocking"/> while that kind
    /// is locked, else the first locked kind (a seeded or hand-edited profile can say a kind is next
    /// that is owned already, or that all are owned while some are not); <see cref="THROWABLES_COUNT"/>
    /// once every kind is owned.
    /// </summary>
    public int NextThrowable
    {
        get
        {
            int next = ThrowablesUnlocking;
            if (next >= 0 && next < throwablesUnlocked.Length && !throwablesUnlocked[next])
                return next;
            int first = Array.IndexOf(throwablesUnlocked, false);
            return first < 0 ? THROWABLES_COUNT : first;
        }
    }

    /// <summary>The last whole XP level whose reward was paid; a level is paid once, across launches.</summary>
    public int XpLevelRewarded { get => xpLevelRewarded.Value; set => xpLevelRewarded.Set(this, value); }

    /// <summary>The position in the coin-goal list; stored as set (not below 0), read clamped to 0 … 16.</summary>
    public int CurrentGoal { get => Math.Clamp(currentGoal.Value, 0, goalIndex.Length); set => currentGoal.Set(this, value); }

    /// <summary>Setting it also writes the store to disk at once.</summary>
    public bool RatingScreenShown { get => ratingScreenShown.Value; set => ratingScreenShown.Set(this, value); }

    public int Notification1 { get => notification1.Value; set => notification1.Set(this, value); }

    public int Notification2 { get => notification2.Value; set => notification2.Set(this, value); }

    public int TotalLaunchCount { get => totalLaunchCount.Value; set => totalLaunchCount.Set(this, value); }

    public int TotalRunsCount { get => totalRunsCount.Value; set => totalRunsCount.Set(this, value); }

    /// <summary>Seconds the game has run between returns to the menu, over all launches.</summary>
    public float TotalLaunchedTime { get => totalLaunchedTime.Value; set => totalLaunchedTime.Set(this, value); }

    /// <summary>Seconds of play over all launches; every new total is also reported to analytics.</summary>
    public float TotalPlaytime { get => totalPlaytime.Value; set => totalPlaytime.Set(this, value); }

    // ---- what a change does besides being stored ----

    // The two coin goals measure the balance.
    void MeasureCoinGoals(int value)
    {
        goalPaint.current = value;
        goalSkin.current = value;
    }

    void ReportPlaytime(float seconds) => Object.Scene?.GetSystem<Analytics>()?.CustomEvent("total_playtime", ("seconds", seconds));

    // ---- locked counts: computed on every read ----

    public int LockedSkinCount
    {
        get => lockedSkinCount = CountLocked(skinsUnlocked);
        set => lockedSkinCount = value;
    }

    public int LockedCostumeCount
    {
        get => lockedCostumeCount = CountLocked(costumesUnlocked);
        set => lockedCostumeCount = value;
    }

    public int LockedThrowablesCount
    {
        get => lockedThrowablesCount = CountLocked(throwablesUnlocked);
        set => lockedThrowablesCount = value;
    }

    static int CountLocked(bool[] unlocked)
    {
        int n = 0;
        foreach (bool u in unlocked)
            if (!u)
                n++;
        return n;
    }

    // ---- operations ----

    /// <summary>Pays the run's coins and keys into the balances (keys stop at 3); the run counters stay.</summary>
    public void GetRunAwards()
    {
        // Added in long: run counters come from level content and must not wrap the balance round.
        Coins = (int)Math.Clamp((long)Coins + RunCoins, 0, MAX_COUNT);
        Keys = (int)Math.Clamp((long)Keys + RunKeys, 0, 3);
    }

    public void UnlockSkin(int id) => Unlock(skinsUnlocked, SKINS_UNLOCKED, id, "skin", "skin_unlock");

    public void UnlockCostume(int id) => Unlock(costumesUnlocked, COSTUMES_UNLOCKED, id, "costume", "costume_unlock");

    public void UnlockThrowable(int id)
    {
        if (id < 0 || id >= throwablesUnlocked.Length)
            return;
        throwablesUnlocked[id] = true;
        SetFlag(THROWABLES_UNLOCKED + id, true);
        ThrowablesUnlocking++;
    }

    void Unlock(bool[] list, string prefix, int id, string context, string eventName)
    {
        if (id < 0 || id >= list.Length)
            return;
        list[id] = true;
        SetFlag(prefix + id, true);
        Analytics? analytics = Object.Scene?.GetSystem<Analytics>();
        analytics?.ItemAcquired("soft", context, 1, id.ToString(), Coins);
        analytics?.CustomEvent(eventName, ("id", id));
    }

    /// <summary>
    /// Completes a goal track's reached target, pays its reward and stores the tracks; a coin track's
    /// reward is 0, and its progress stays the balance.
    /// </summary>
    /// <returns>False, changing nothing, while the target is not reached.</returns>
    public bool Complete(ref GoalStruct track)
    {
        if (!track.Complete(out int reward))
            return false;
        Coins += reward;
        SaveGoalsProgress();
        return true;
    }

    /// <summary>Writes the five tracks' progress as it is and their levels clamped.</summary>
    public void SaveGoalsProgress()
    {
        for (int i = 0; i < GoalTrackNames.Length; i++)
        {
            ref GoalStruct goal = ref GoalTrack(i);
            store.SetInt(GoalTrackNames[i] + GOAL_PROGRESS, goal.current);
            store.SetInt(GoalTrackNames[i] + GOAL_LEVEL, goal.Level);
        }
    }

    /// <summary>Writes the store to disk now.</summary>
    public void Save() => store.Flush();

    /// <summary>Deletes every stored key; what is in memory stays until the next launch.</summary>
    public void ResetProgress() => store.DeleteAll();

    void SetFlag(string key, bool value) => Codec.Flag.Write(store, key, value);

    protected override void OnDeactivate() => store.Flush();

    protected override void OnApplicationPause(bool paused) => store.Flush();

    protected override void OnDestroyed() => Scene.Unregister(this);
}
