/*
 * Pins down how SaveManager loads, repairs, limits and saves the player's profile. Tests start a
 * GameFixture on a data directory, act on its Profile, and compare up to three places: the
 * property, the running game's store, and the file as read by a second SettingsStore. Tests of
 * stored input fill the file in the prepare callback, through Stored or as raw JSON, so the values
 * meet the game's own loading. Where a result depends on frames or on the timed save, the fixture
 * is stepped first, and Relaunch shows what survives a restart.
 */
using System.Text.Json;
using TileCascade.Chain;
using TileCascade.Engine;
using TileCascade.Engine.Storage;
using TileCascade.Platform;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Tests.Progress;

[LongRunning]
public class SaveManagerTests
{
    /// <summary>Writes values into a data directory's store before the game first loads it.</summary>
    static Action<string> Stored(Action<SettingsStore> write) => dir =>
    {
        var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
        write(store);
        // Flush puts the values on disk now, because the game opens the same path with a store of
        // its own.
        store.Flush();
    };

    static Label MenuText(GameFixture f, string path) => f.Find("Canvas/Menu/" + path).GetComponent<Label>()!;

    [Fact]
    public void AFreshInstallLoadsTheDefaultsAndWritesThemBack()
    {
        using var f = new GameFixture();
        SaveManager p = f.Profile;
        Assert.Equal((0, 0, 0, 0f), (p.Coins, p.Level, p.Keys, p.Xp));
        // Level counts from 0 in the profile and from 1 in the menu.
        Assert.Equal("1", MenuText(f, "Level").Text);
        Assert.Equal("0", MenuText(f, "Coins/Amount").Text);
        // The first child of a slot is the picture of a missing key, so with no keys all three are
        // enabled. Take(3) keeps the check to the slots themselves.
        Assert.All(f.Find("Canvas/Menu/Keys").Children.Take(3), slot => Assert.True(slot.Children[0].GetComponent<Image>()!.Enabled));
        Assert.Equal((0, 0), (p.SkinSelected, p.CostumeSelected));
        Assert.True(p.skinsUnlocked[0]);
        Assert.All(p.skinsUnlocked.Skip(1), Assert.False);
        Assert.Equal([true, false, false, false, false, false], p.throwablesUnlocked);
        Assert.Equal(1, p.ThrowablesUnlocking);
        Assert.Equal((false, false, true, false, true, true), (p.Consent, p.Audio, p.Music, p.Vibro, p.NeedsTutorial, p.NeedsSlowdown));
        Assert.Equal(0, p.CurrentGoal);
        Assert.Equal((0, 0), (p.goalSpawn.Level, p.goalSpawn.current));

        // A second store reads the file itself, which proves that loading alone wrote the
        // defaults, as no step is called here before. Flags are kept as the texts True and False.
        var onDisk = new SettingsStore(f.App.Store.FilePath);
        Assert.Equal("True", onDisk.GetString("Music"));
        Assert.Equal(AppInfo.Version, onDisk.GetString("Version"));
        Assert.Equal("False", onDisk.GetString("RatingScreenShown"));
    }

    [Fact]
    public void StoredValuesAreNormalisedByTheirSetters()
    {
        using var f = new GameFixture(prepare: Stored(s =>
        {
            s.SetInt("Keys", 5);
            s.SetFloat("Xp", 0.25f);
            s.SetInt("CurrentGoal", 40);
            s.SetInt("SkinSelected", 13);
            // Flags are read without regard to case or surrounding spaces, so this counts as true,
            // while the "yes" below counts as false.
            s.SetString("Audio", " TRUE ");
            s.SetString("Vibro", "yes");
            // Without the running version, loading would withdraw the consent set on the next line
            // and the check on it would fail.
            s.SetString("Version", AppInfo.Version);
            s.SetString("Consent", "True");
        }));
        SaveManager p = f.Profile;
        Assert.Equal(3, p.Keys);
        Assert.Equal(0.2f, p.Xp);
        Assert.Equal(16, p.CurrentGoal);
        // Unlike Keys, which is cut to its limit, a selection wraps round the catalogue: with 12
        // schemes, 13 becomes 1.
        Assert.Equal(1, p.SkinSelected);
        Assert.True(p.Audio);
        Assert.True(f.Find("Canvas/Menu/Sound").GetComponent<Toggle>()!.IsOn);
        // Audio set to true means the sound is off: the flag turns the menu toggle on and mutes
        // the AudioManager.
        Assert.True(AudioManager.instance!.mute);
        Assert.False(p.Vibro);
        Assert.True(p.Consent);
        // The corrected values must also replace the stored ones, not just be corrected on
        // reading.
        Assert.Equal(3, f.App.Store.GetInt("Keys"));
        Assert.Equal(1, f.App.Store.GetInt("SkinSelected"));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void KeysStayWithinZeroToThree(int set, int stored)
    {
        using var f = new GameFixture();
        f.Profile.Keys = set;
        Assert.Equal(stored, f.App.Store.GetInt("Keys"));
        Image[] slots = [.. f.Find("Canvas/Menu/Keys").Children.Take(3).Select(c => c.Children[0].GetComponent<Image>()!)];
        // Slot i shows its missing-key picture when i is at least the number of keys: 2 keys give
        // false, false, true.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i >= stored), slots.Select(s => s.Enabled));
    }

    /// <summary>
    /// Counted in tenths, 0.25 is 2.5 and goes to 2, while 0.75 is 7.5 and goes to 8. Both are
    /// exact in binary, so they are real ties; 1.04 is an ordinary rounding down.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.75f, 0.8f)]
    [InlineData(1.04f, 1.0f)]
    public void ExperienceKeepsOneDecimalWithTiesToEven(float set, float kept)
    {
        using var f = new GameFixture();
        f.Profile.Xp = set;
        Assert.Equal(kept, f.Profile.Xp);
    }

    [Fact]
    public void AnUpdateAsksForConsentAgainAndChangesNothingElse()
    {
        using var f = new GameFixture(prepare: Stored(s =>
        {
            s.SetString("Version", "0.0.1-old");
            s.SetString("Consent", "True");
            s.SetInt("Coins", 77);
            s.SetString("Audio", "True");
        }));
        Assert.False(f.Profile.Consent);
        // The stored version moves on to the running one, so the next launch sees no update and a
        // consent given again can last.
        Assert.Equal(AppInfo.Version, f.Profile.Version);
        Assert.Equal(77, f.Profile.Coins);
        Assert.True(f.Profile.Audio);
    }

    [Fact]
    public void UnlocksAreStoredPerItemAndCountedOnEveryRead()
    {
        using var f = new GameFixture();
        SaveManager p = f.Profile;
        p.UnlockThrowable(2);
        Assert.Equal(2, p.ThrowablesUnlocking);
        Assert.True(p.throwablesUnlocked[2]);
        p.UnlockSkin(11);
        // Index 11 is the last scheme. Indexes 12 and -1 lie outside the catalogue and must be
        // ignored, without an exception and without a stray key in the store.
        p.UnlockSkin(12);
        p.UnlockSkin(-1);
        Assert.Equal("True", f.App.Store.GetString("skinsUnlocked11"));
        Assert.False(f.App.Store.HasKey("skinsUnlocked12"));
        // A written count does not override the unlocks: of the 12 schemes, 0 and 11 are open, so
        // 10 remain locked whatever is set here.
        p.LockedSkinCount = 99;
        Assert.Equal(10, p.LockedSkinCount);
        Assert.Contains(f.Scene.GetSystem<Analytics>()!.Written, l => l.Contains("\"skin_unlock\"") && l.Contains("\"id\":11"));
    }

    [Fact]
    public void RunAwardsArePaidThroughTheSetters()
    {
        using var f = new GameFixture();
        SaveManager p = f.Profile;
        p.Keys = 2;
        p.RunKeys = 2;
        p.RunCoins = 30;
        p.GetRunAwards();
        // 2 keys held and 2 earned would make 4, but paying through the Keys setter stops at 3.
        // Paying through the Coins setter also refreshes the menu label.
        Assert.Equal((3, 30, "30"), (p.Keys, p.Coins, MenuText(f, "Coins/Amount").Text));
        // The 30 coins paid also move the goalPaint goal on by 30.
        Assert.Equal(30, p.goalPaint.current);
    }

    [Fact]
    public void StatisticsAndLaunchesSurviveARestart()
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.TotalRunsCount = 4;
        f.Profile.TotalPlaytime = 12.5f;
        f.Profile.goalSpawn.current = 9;
        // The line above changes the goal object's own counter; this call saves it before the
        // restart.
        f.Profile.SaveGoalsProgress();
        f.Relaunch();
        f.Step();
        Assert.Equal(4, f.Profile.TotalRunsCount);
        Assert.Equal(12.5f, f.Profile.TotalPlaytime);
        Assert.Equal(9, f.Profile.goalSpawn.current);
        // One launch is the fixture's own start and the other is Relaunch, each followed by a step
        // before the count is read.
        Assert.Equal(2, f.Profile.TotalLaunchCount);
    }

    [Fact]
    public void TheChosenSchemeAndCostumeAreShownAfterARestart()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        f.Profile.SkinSelected = 2;
        f.Profile.CostumeSelected = 3;
        f.Relaunch();
        f.Step();
        SkinManager skins = SkinManager.instance!;
        Assert.Equal(skins.skins[2].Domino, skins.domino.Color);
        // Dominoes come from two pools with a template each, so the costume has to reach both.
        foreach (Pools.PoolType kind in (Pools.PoolType[])[Pools.PoolType.DominoTemplate, Pools.PoolType.DominoAnimatedTemplate])
        {
            SceneObject domino = Pools.instance!.Spawn(kind, Vector3.Zero, Quaternion.Identity, null)!;
            Assert.Same(skins.costumes[3], domino.Children[0].GetComponent<MeshFilter>()!.Mesh);
        }
    }

    [Fact]
    public void ACostumeReshapesTheDominoesButNotTheRingsTheyPopUpWith()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        SceneObject drawn = Pools.instance!.Spawn(Pools.PoolType.DominoAnimatedTemplate, Vector3.Zero, Quaternion.Identity, null)!;
        // The costume changes after the domino was drawn, so pieces already in the scene must be
        // reshaped too, not just those spawned later.
        f.Profile.CostumeSelected = 3;
        Mesh costume = SkinManager.instance!.costumes[3];
        Assert.Same(costume, drawn.Children[0].GetComponent<MeshFilter>()!.Mesh);
        var filters = new List<MeshFilter>();
        // Inactive pieces are included, so dominoes still waiting in the pool are checked with the
        // drawn one. Each has three mesh filters (body, ring and ground spot), which is why a
        // third of the list must wear the costume.
        drawn.Parent!.GetComponentsInChildren(filters, includeInactive: true);
        Assert.All(filters.Where(m => m.Object.Name == "Ring"), ring => Assert.Equal("Ring", ring.Mesh!.Name));
        // Every domino's body takes the costume; the ring and the soft spot on the ground keep their shapes.
        Assert.Equal(filters.Count / 3, filters.Count(m => m.Mesh == costume));
        Assert.All(filters, m => Assert.Equal(m.Object.Name == "Body", m.Mesh == costume));
    }

    [Fact]
    public void TheLoadedPlayTimeReachesTheAnalyticsFile()
    {
        using var f = new GameFixture(prepare: Stored(s => s.SetFloat("TotalPlaytime", 12.5f)));
        f.Step();
        string file = Path.Combine(f.DataDir, Analytics.FILE_NAME);
        // An event written before the profile was loaded could not carry the stored 12.5 seconds.
        Assert.Contains(File.ReadLines(file), l => l.Contains("\"total_playtime\"") && l.Contains("\"seconds\":12.5"));
    }

    [Fact]
    public void ChangesReachTheDiskWithinTwoSecondsWithoutAQuit()
    {
        using var f = new GameFixture();
        f.Step();
        f.Profile.Coins = 123;
        f.StepSeconds(2.1f);
        // The file is read through a new store, because the game's own store would show 123 from
        // memory even if nothing had been saved.
        Assert.Equal(123, new SettingsStore(f.App.Store.FilePath).GetInt("Coins"));
    }

    [Fact]
    public void OnAFullDiskNothingIsLostOrLeftBehindAndThePlayerIsTold()
    {
        var disk = new FullDisk(long.MaxValue);
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(disk: disk);
            SceneObject banner = f.Find("Canvas/SaveNotice/Banner");
            f.Step();
            f.Profile.Coins = 100;
            // This lets the 100 coins reach the disk, so the bytes taken below are the last good
            // save.
            f.StepSeconds(2.5f);
            Assert.False(banner.ActiveSelf);
            byte[] settings = File.ReadAllBytes(f.App.Store.FilePath);
            string remindersPath = Path.Combine(f.DataDir, DesktopNotifications.FILE_NAME);
            byte[] reminders = File.ReadAllBytes(remindersPath);

            disk.Free = 0;
            f.Profile.Coins = 200;
            // Pausing brings in the second file, so a failed write is tested for the reminders as
            // well as for the settings.
            f.Scene.SetApplicationPaused(true); // schedules a reminder
            f.StepSeconds(5);
            string[] warnings = [.. log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains(f.DataDir, StringComparison.Ordinal)).Select(l => l.Message)];
            // Five seconds leave time for more than one try at saving, yet each of the two files
            // may be reported just once, or a full disk would flood the log.
            Assert.Equal(2, warnings.Length);
            Assert.Single(warnings, w => w.Contains(f.App.Store.FilePath, StringComparison.Ordinal));
            Assert.Single(warnings, w => w.Contains(remindersPath, StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(f.DataDir, "*.tmp"));
            // A failed save must leave the earlier file whole, byte for byte, and no temporary
            // file beside it.
            Assert.Equal(settings, File.ReadAllBytes(f.App.Store.FilePath));
            Assert.Equal(reminders, File.ReadAllBytes(remindersPath));
            Assert.True(banner.ActiveInHierarchy);

            // Room again: the next save goes through and the notice goes.
            disk.Free = long.MaxValue;
            f.StepSeconds(1.5f);
            Assert.Equal(200, new SettingsStore(f.App.Store.FilePath).GetInt("Coins"));
            Assert.False(banner.ActiveSelf);

            // A quit on a full disk keeps the last save.
            disk.Free = 0;
            f.Profile.Coins = 300;
            // The 300 coins cannot be written, so quitting must neither throw nor spoil the file
            // that still holds 200.
            f.App.Dispose();
            Assert.Equal(200, new SettingsStore(f.App.Store.FilePath).GetInt("Coins"));
            Assert.Empty(Directory.GetFiles(f.DataDir, "*.tmp"));
        }
    }

    // One bad value among good ones: key, the value as the file holds it, and what the store holds once loaded.
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "Level", """{ "float": 3.5 }""", """{"int":0}""" },
        { "Level", """{ "int": 3.5 }""", """{"int":0}""" },
        { "Level", """{ "int": 2147483648 }""", """{"int":0}""" },
        { "Level", """{ "int": -5 }""", """{"int":0}""" },
        { "Level", """{ "int": 2147483647 }""", $$"""{"int":{{SaveManager.MAX_COUNT}}}""" },
        { "Coins", """{ "int": "abc" }""", """{"int":0}""" },
        { "Coins", """5""", """{"int":0}""" },
        { "Coins", """{ "int": -100 }""", """{"int":0}""" },
        { "Xp", """{ "float": "NaN" }""", """{"float":0}""" },
        { "Xp", """{ "float": "Infinity" }""", """{"float":0}""" },
        { "Xp", """{ "float": -2.5 }""", """{"float":0}""" },
        { "Xp", """{ "float": 3.4e38 }""", """{"float":1E+09}""" },
        { "TotalPlaytime", """{ "float": "-Infinity" }""", """{"float":0}""" },
        { "Keys", """{ "int": 7 }""", """{"int":3}""" },
        { "CostumeSelected", """{ "int": -1 }""", $$"""{"int":{{DominoShapes.Costumes().Length - 1}}}""" },
        { "Music", """{ "text": "yes" }""", """{"text":"False"}""" },
        { "Music", """{ "int": 0 }""", """{"text":"True"}""" },
        { "skinsUnlocked0", """{ "text": "maybe" }""", """{"text":"False"}""" },
        { "goalSpawncurrent", """{ "int": -4 }""", """{"int":0}""" },
    };

    /// <summary>
    /// A value of the wrong type or out of the type's range falls back to the default: Level
    /// 2147483648 gives 0, and Music stored as a number gives True. A readable value goes through
    /// its usual rule instead: Level 2147483647 is cut to MAX_COUNT, costume -1 wraps to the last
    /// one, and the text "yes" makes Music False.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsRepairedAloneWithOneWarningAndTheFileKeptAside(string key, string stored, string loaded)
    {
        // The good values sit beside the bad one; the one under test replaces its good twin.
        var values = new Dictionary<string, string>
        {
            ["Level"] = """{ "int": 7 }""",
            ["Coins"] = """{ "int": 40 }""",
            ["Audio"] = """{ "text": "True" }""",
            ["skinsUnlocked3"] = """{ "text": "True" }""",
            ["Future"] = """{ "list": [1, "two"] }""",
            [key] = stored,
        };
        // The file is put together as raw text, since the store's typed setters could not write
        // values such as a bare 5 or a number held as text.
        string original = $$"""{ "format": 1, "values": { {{string.Join(", ", values.Select(v => $"\"{v.Key}\": {v.Value}"))}} } }""";
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, DataDirectory.SETTINGS_FILE), original));
            SaveManager p = f.Profile;
            string path = f.App.Store.FilePath;
            string[] warnings = [.. log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains(path)).Select(l => l.Message)];

            string warning = Assert.Single(warnings);
            string copy = Assert.Single(Directory.GetFiles(f.DataDir, "settings.json.corrupt-*"));
            Assert.Contains($"\"{key}\"", warning);
            Assert.Contains(copy, warning);
            // The copy has to be the file as it was before any repair, so a player's data can
            // still be recovered from it.
            Assert.Equal(original, File.ReadAllText(copy));

            var onDisk = new SettingsStore(path);
            Assert.Equal(loaded, onDisk.Describe(key));
            // The warning names what is stored.
            JsonElement kept = JsonDocument.Parse(loaded).RootElement.EnumerateObject().Single().Value;
            // Texts are compared without their quotes, as in "using False", and numbers by their
            // raw JSON, as in "using 1E+09", so the warning must spell a number as the file does.
            Assert.Contains($"using {(kept.ValueKind == JsonValueKind.String ? kept.GetString() : kept.GetRawText())}", warning);
            // A key the game does not know passes through the repair with its content intact.
            Assert.Equal("""{"list":[1,"two"]}""", onDisk.Describe("Future"));
            // Level and Coins are the keys whose good twin can be replaced. Repaired Coins are 0
            // in all their cases, while Level can also end at MAX_COUNT, so its value is taken
            // from the expected JSON.
            Assert.Equal(key == "Level" ? SoundLevel(loaded) : 7, p.Level);
            Assert.Equal(key == "Coins" ? 0 : 40, p.Coins);
            Assert.True(p.Audio);
            Assert.True(p.skinsUnlocked[3]);

            // Repaired for good: the next launch finds nothing to report.
            int before = log.Lines.Count;
            f.Relaunch();
            // Skipping the earlier lines leaves out the first launch's warning. A clean load must
            // add neither a warning nor a second copy.
            Assert.DoesNotContain(log.Lines.Skip(before), l => l.Level == LogLevel.Warning && l.Message.Contains(path));
            Assert.Single(Directory.GetFiles(f.DataDir, "settings.json.corrupt-*"));
        }
    }

    /// <summary>
    /// Reads the number out of the expected JSON, such as 0 from {"int":0}, so the table stays the
    /// one place that states it. It needs an "int" entry, which the Level cases have.
    /// </summary>
    static int SoundLevel(string loaded) => JsonDocument.Parse(loaded).RootElement.GetProperty("int").GetInt32();

    [Fact]
    public void ANegativeLevelFromTheFileStillPlays()
    {
        using var f = new GameFixture(prepare: Stored(s => s.SetInt("Level", -5)));
        f.Step();
        // Starts a run at the repaired level and plays a few frames, so a level that loads but
        // cannot be played also fails the test.
        f.Game.OnStart();
        f.Step(5);
        Assert.Equal(0, f.Profile.Level);
        Assert.Equal("1", MenuText(f, "Level").Text);
    }

    // Property, the value a caller sets, the value kept.
    [Theory]
    [InlineData(nameof(SaveManager.Level), -5, 0)]
    [InlineData(nameof(SaveManager.Level), int.MaxValue, SaveManager.MAX_COUNT)]
    [InlineData(nameof(SaveManager.Coins), -100, 0)]
    [InlineData(nameof(SaveManager.Coins), int.MaxValue, SaveManager.MAX_COUNT)]
    [InlineData(nameof(SaveManager.TotalRunsCount), -1, 0)]
    [InlineData(nameof(SaveManager.ThrowablesUnlocking), 9, SaveManager.THROWABLES_COUNT)]
    [InlineData(nameof(SaveManager.CurrentGoal), -3, 0)]
    public void SettersKeepCountsSound(string property, int set, int kept)
    {
        using var f = new GameFixture();
        // Reflection lets one test body cover several properties. The cases name them with nameof,
        // so a renamed property breaks the build and not the lookup.
        var info = typeof(SaveManager).GetProperty(property)!;
        info.SetValue(f.Profile, set);
        Assert.Equal(kept, info.GetValue(f.Profile));
        // The fallback of -999 is no value a setter keeps, so a missing key cannot pass for a
        // stored 0.
        Assert.Equal(kept, f.App.Store.GetInt(property, -999));
    }

    /// <summary>
    /// Infinity becomes 0 and not the upper limit: a value that is not finite is dropped, not cut
    /// down.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-0.3f, 0f)]
    public void ExperienceStaysFiniteAndNotNegative(float set, float kept)
    {
        using var f = new GameFixture();
        f.Profile.Xp = set;
        Assert.Equal(kept, f.Profile.Xp);
        Assert.Equal(kept, f.App.Store.GetFloat("Xp", -1f));
    }

    [Fact]
    public void WinsAndPayAtTheTopNeverWrapRound()
    {
        using var f = new GameFixture();
        SaveManager p = f.Profile;
        p.Level = SaveManager.MAX_COUNT;
        // The increment reads the property and writes it back, so the setter receives MAX_COUNT +
        // 1 and must hold it at the top.
        p.Level++;
        p.Coins = SaveManager.MAX_COUNT - 5;
        // Added to the coins above, this goes past the range of int. A sum that wrapped would be
        // negative, and the setter would turn it into 0 coins.
        p.RunCoins = int.MaxValue;
        p.GetRunAwards();
        Assert.Equal((SaveManager.MAX_COUNT, SaveManager.MAX_COUNT), (p.Level, p.Coins));
    }

    [Fact]
    public void SelectionsStepBackRoundTheCatalogue()
    {
        using var f = new GameFixture();
        int schemes = SkinManager.instance!.skins.Length;
        f.Profile.SkinSelected = -1;
        Assert.Equal(schemes - 1, f.Profile.SkinSelected);
        // This reads the last index and writes one past it, which wraps to 0, the opposite way
        // from the -1 above.
        f.Profile.SkinSelected++;
        Assert.Equal(0, f.Profile.SkinSelected);
    }
}
