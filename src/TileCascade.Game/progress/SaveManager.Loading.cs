namespace TileCascade;

public sealed partial class SaveManager
{
    /// <summary>
    /// Loads the profile. Every value goes through its setter, so its side effects run and it is
    /// written back normalised. The pool set, the colour schemes and the sound player exist already:
    /// applying the stored scheme and costume reaches them.
    /// </summary>
    protected override void OnCreate()
    {
        instance ??= this;

        keysStatus.Clear();
        if (keyStatusBar != null)
        {
            for (int i = 0; i < 3 && i < keyStatusBar.Children.Count; i++)
            {
                SceneObject slot = keyStatusBar.Children[i];
                if (slot.Children.Count > 0 && slot.Children[0].GetComponent<Image>() is Image image)
                    keysStatus.Add(image);
            }
        }

        Notification1 = store.GetInt("Notification1", 0);
        Notification2 = store.GetInt("Notification2", 0);
        TotalLaunchCount = store.GetInt("TotalLaunchCount", 0);
        TotalRunsCount = store.GetInt("TotalRunsCount", 0);
        TotalLaunchedTime = store.GetFloat("TotalLaunchedTime", 0);
        TotalPlaytime = store.GetFloat("TotalPlaytime", 0);

        Keys = store.GetInt("Keys", 0);
        Level = store.GetInt("Level", 0);
        Coins = store.GetInt("Coins", 0);
        // Before the experience, whose delivery to the bar may pay a reward.
        XpLevelRewarded = store.GetInt("XpLevelRewarded", 0);
        Xp = store.GetFloat("Xp", 0);

        Version = store.GetString("Version", "0.0");
        if (Version != AppInfo.Version)
        {
            // A new release asks for consent again.
            Version = AppInfo.Version;
            Consent = false;
        }

        LoadGoal("goalPaint", ref goalPaint);
        LoadGoal("goalSkin", ref goalSkin);
        LoadGoal("goalLevels", ref goalLevels);
        LoadGoal("goalActivate", ref goalActivate);
        LoadGoal("goalSpawn", ref goalSpawn);

        bool storedConsent = ReadFlag("Consent", false);
        bool storedAudio = ReadFlag("Audio", false);
        bool storedMusic = ReadFlag("Music", true);
        bool storedVibro = ReadFlag("Vibro", false);
        bool storedTutorial = ReadFlag("NeedsTutorial", true);
        bool storedSlowdown = ReadFlag("NeedsSlowdown", true);

        SkinSelected = store.GetInt("SkinSelected", 0);
        skinsUnlocked = LoadUnlocks("skinsUnlocked", SkinManager.instance!.skins.Length);
        CostumeSelected = store.GetInt("CostumeSelected", 0);
        costumesUnlocked = LoadUnlocks("costumesUnlocked", SkinManager.instance.costumes.Length);
        ThrowablesUnlocking = store.GetInt("ThrowablesUnlocking", 1);
        throwablesUnlocked = LoadUnlocks("throwablesUnlocked", THROWABLES_COUNT);

        Consent = storedConsent;
        Audio = storedAudio;
        Music = storedMusic;
        Vibro = storedVibro;
        NeedsTutorial = storedTutorial;
        NeedsSlowdown = storedSlowdown;

        CurrentGoal = store.GetInt("CurrentGoal", 0);
        RatingScreenShown = ReadFlag("RatingScreenShown", false);
    }

    void LoadGoal(string name, ref GoalStruct goal)
    {
        goal.current = store.GetInt(name + "current", 0);
        goal.level = store.GetInt(name + "Level", 0);
    }

    bool[] LoadUnlocks(string prefix, int count)
    {
        var unlocked = new bool[count];
        for (int i = 0; i < count; i++)
            unlocked[i] = ReadFlag(prefix + i, i == 0);
        return unlocked;
    }
}
