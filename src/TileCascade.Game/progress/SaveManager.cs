using TileCascade.Engine.Audio;
using TileCascade.Engine.Storage;

namespace TileCascade;

/// <summary>
/// The player's profile: every value that outlives a run, held in memory and written to the settings
/// store the moment it changes; a setter also refreshes what shows its value. Everything else reads
/// and changes the profile through these properties.
/// </summary>
/// <remarks>
/// The three switches store "off" flags: <see cref="Audio"/> true mutes sound effects,
/// <see cref="Music"/> true mutes music, <see cref="Vibro"/> true suppresses vibration.
/// Booleans are stored as the text "True" or "False" and read back ignoring case and blanks.
/// </remarks>
public sealed partial class SaveManager : Component
{
    public const int THROWABLES_COUNT = 6;

    static SaveManager? instance;

    // ---- authored references ----
    public SettingsStore store = null!;
    public AudioManager? audioManager;
    public AudioSource? musicSource;
    public Toggle? audioToggle;
    public Toggle? musicToggle;
    public Toggle? vibroToggle;
    public Label? levelText;
    public Label? coinsText;
    public XPBarAnimation? xpBar;
    public SceneObject? keyStatusBar;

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

    readonly List<Image> keysStatus = [];

    int coins, level, keys, throwablesUnlocking = 1, currentGoal, skinSelected, costumeSelected, xpLevelRewarded;
    int notification1, notification2, totalLaunchCount, totalRunsCount;
    float xp, totalLaunchedTime, totalPlaytime;
    string version = "0.0";
    bool consent, audio, music = true, vibro, needsTutorial = true, needsSlowdown = true, ratingScreenShown;
    int lockedSkinCount, lockedCostumeCount, lockedThrowablesCount;

    /// <summary>The single profile; found in the scene when none has registered yet.</summary>
    public static SaveManager Instance => Find() ?? throw new InvalidOperationException("There is no profile in the scene.");

    /// <summary>The profile, or null in a scene without one.</summary>
    public static SaveManager? Find() => instance ??= Scene.Active?.FindComponent<SaveManager>(includeInactive: true);

    // ---- run counters (not stored) ----
    public int RunCoins { get; set; }
    public int RunKeys { get; set; }

    // ---- stored values ----

    public int Coins
    {
        get => coins;
        set
        {
            coins = value;
            store.SetInt("Coins", value);
            goalPaint.current = value;
            goalSkin.current = value;
            if (Goals.instance != null)
            {
                Goals.instance.UpdateValues(0);
                Goals.instance.UpdateValues(1);
            }
            if (coinsText != null)
                coinsText.Text = value.ToString();
        }
    }

    public int Level
    {
        get => level;
        set
        {
            level = value;
            store.SetInt("Level", value);
            if (levelText != null)
                levelText.Text = (value + 1).ToString();
        }
    }

    /// <summary>0 … 3 keys; each slot image marks a slot not yet filled.</summary>
    public int Keys
    {
        get => keys;
        set
        {
            keys = Math.Clamp(value, 0, 3);
            store.SetInt("Keys", keys);
            for (int i = 0; i < keysStatus.Count; i++)
                keysStatus[i].Enabled = i >= keys;
        }
    }

    /// <summary>Experience: whole XP levels plus progress; kept to one decimal (ties to even).</summary>
    public float Xp
    {
        get => xp;
        set
        {
            float rounded = MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;
            xpBar?.UpdateValues(xp, rounded);
            xp = rounded;
            store.SetFloat("Xp", rounded);
        }
    }

    public string Version
    {
        get => version;
        set
        {
            version = value;
            store.SetString("Version", value);
        }
    }

    public bool Consent
    {
        get => consent;
        set
        {
            consent = value;
            SetFlag("Consent", value);
        }
    }

    /// <summary>True mutes the sound effects.</summary>
    public bool Audio
    {
        get => audio;
        set
        {
            audio = value;
            SetFlag("Audio", value);
            audioToggle?.SetIsOnWithoutNotify(value);
            if (audioManager != null)
                audioManager.mute = value;
        }
    }

    /// <summary>True mutes the music.</summary>
    public bool Music
    {
        get => music;
        set
        {
            music = value;
            SetFlag("Music", value);
            musicToggle?.SetIsOnWithoutNotify(value);
            if (musicSource != null)
                musicSource.Mute = value;
        }
    }

    /// <summary>True suppresses vibration.</summary>
    public bool Vibro
    {
        get => vibro;
        set
        {
            vibro = value;
            SetFlag("Vibro", value);
            vibroToggle?.SetIsOnWithoutNotify(value);
        }
    }

    public bool NeedsTutorial
    {
        get => needsTutorial;
        set
        {
            needsTutorial = value;
            SetFlag("NeedsTutorial", value);
        }
    }

    public bool NeedsSlowdown
    {
        get => needsSlowdown;
        set
        {
            needsSlowdown = value;
            SetFlag("NeedsSlowdown", value);
        }
    }

    /// <summary>The selected colour scheme, wrapped round the catalogue; setting it applies the scheme.</summary>
    public int SkinSelected
    {
        get => skinSelected;
        set
        {
            skinSelected = value % SkinManager.instance!.skins.Length;
            store.SetInt("SkinSelected", skinSelected);
            SkinManager.instance.UpdateSkin();
        }
    }

    /// <summary>The selected costume (domino shape), wrapped round the catalogue; setting it applies the costume.</summary>
    public int CostumeSelected
    {
        get => costumeSelected;
        set
        {
            costumeSelected = value % SkinManager.instance!.costumes.Length;
            store.SetInt("CostumeSelected", costumeSelected);
            SkinManager.instance.UpdateCostume();
        }
    }

    /// <summary>The id of the next throwable kind to unlock.</summary>
    public int ThrowablesUnlocking
    {
        get => throwablesUnlocking;
        set
        {
            throwablesUnlocking = value;
            store.SetInt("ThrowablesUnlocking", value);
        }
    }

    /// <summary>The last whole XP level whose reward was paid; a level is paid once, across launches.</summary>
    public int XpLevelRewarded
    {
        get => xpLevelRewarded;
        set
        {
            xpLevelRewarded = value;
            store.SetInt("XpLevelRewarded", value);
        }
    }

    /// <summary>The position in the coin-goal list; reads clamped to 0 … 16.</summary>
    public int CurrentGoal
    {
        get => Math.Clamp(currentGoal, 0, goalIndex.Length);
        set
        {
            currentGoal = value;
            store.SetInt("CurrentGoal", value);
        }
    }

    /// <summary>Setting it also writes the store to disk at once.</summary>
    public bool RatingScreenShown
    {
        get => ratingScreenShown;
        set
        {
            ratingScreenShown = value;
            SetFlag("RatingScreenShown", value);
            store.Flush();
        }
    }

    public int Notification1
    {
        get => notification1;
        set
        {
            notification1 = value;
            store.SetInt("Notification1", value);
        }
    }

    public int Notification2
    {
        get => notification2;
        set
        {
            notification2 = value;
            store.SetInt("Notification2", value);
        }
    }

    public int TotalLaunchCount
    {
        get => totalLaunchCount;
        set
        {
            totalLaunchCount = value;
            store.SetInt("TotalLaunchCount", value);
        }
    }

    public int TotalRunsCount
    {
        get => totalRunsCount;
        set
        {
            totalRunsCount = value;
            store.SetInt("TotalRunsCount", value);
        }
    }

    /// <summary>Seconds the game has run between returns to the menu, over all launches.</summary>
    public float TotalLaunchedTime
    {
        get => totalLaunchedTime;
        set
        {
            totalLaunchedTime = value;
            store.SetFloat("TotalLaunchedTime", value);
        }
    }

    /// <summary>Seconds of play over all launches; every new total is also reported to analytics.</summary>
    public float TotalPlaytime
    {
        get => totalPlaytime;
        set
        {
            totalPlaytime = value;
            store.SetFloat("TotalPlaytime", value);
            Object.Scene?.GetSystem<Analytics>()?.CustomEvent("total_playtime", ("seconds", value));
        }
    }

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
        Coins += RunCoins;
        Keys += RunKeys;
    }

    public void UnlockSkin(int id) => Unlock(skinsUnlocked, "skinsUnlocked", id, "skin", "skin_unlock");

    public void UnlockCostume(int id) => Unlock(costumesUnlocked, "costumesUnlocked", id, "costume", "costume_unlock");

    public void UnlockThrowable(int id)
    {
        if (id < 0 || id >= throwablesUnlocked.Length)
            return;
        throwablesUnlocked[id] = true;
        SetFlag("throwablesUnlocked" + id, true);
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

    /// <summary>Writes the five tracks' progress as it is and their levels clamped.</summary>
    public void SaveGoalsProgress()
    {
        SaveGoal("goalPaint", goalPaint);
        SaveGoal("goalSkin", goalSkin);
        SaveGoal("goalLevels", goalLevels);
        SaveGoal("goalActivate", goalActivate);
        SaveGoal("goalSpawn", goalSpawn);
    }

    void SaveGoal(string name, GoalStruct goal)
    {
        store.SetInt(name + "current", goal.current);
        store.SetInt(name + "Level", goal.Level);
    }

    /// <summary>Writes the store to disk now.</summary>
    public void Save() => store.Flush();

    /// <summary>Deletes every stored key; what is in memory stays until the next launch.</summary>
    public void ResetProgress() => store.DeleteAll();

    void SetFlag(string key, bool value) => store.SetString(key, value ? "True" : "False");

    bool ReadFlag(string key, bool defaultValue) =>
        string.Equals(store.GetString(key, defaultValue ? "true" : "false").Trim(), "true", StringComparison.OrdinalIgnoreCase);

    protected override void OnDeactivate() => store.Flush();

    protected override void OnApplicationPause(bool paused) => store.Flush();

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }
}
