/*
 * Runs whole scripts against the game and compares the final profile and scene with worked-out
 * amounts. Play pairs a name's .json, the starting profile, with its .txt, the input: it writes
 * the seed before the game loads, then feeds input and steps frame by frame until the script asks
 * to quit. Each test owns the fixture it gets back and disposes it.
 */
using TileCascade.Chain;
using TileCascade.Engine.Scripting;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Progress;

/// <summary>The shipped window scripts, played headless from their profiles: each must leave the profile its header describes.</summary>
public class ScriptTests
{
    static GameFixture Play(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "scripts");
        ProfileSeed seed = ProfileSeed.Load(Path.Combine(dir, name + ".json"));
        var f = new GameFixture(prepare: d => seed.WriteTo(new SettingsStore(Path.Combine(d, DataDirectory.SETTINGS_FILE))));
        var player = new ScriptPlayer(InputScript.Load(Path.Combine(dir, name + ".txt")));
        // The limit of 60 × 120 = 7200 frames keeps a script that never ends from hanging the
        // tests.
        for (int i = 0; i < 60 * 120 && !player.Finished && !player.QuitRequested; i++)
        {
            // Input goes in before the step, so the frame about to run sees it.
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        // Running out of frames, or of script without a quit, fails here, before any profile is
        // compared.
        Assert.True(player.QuitRequested);
        return f;
    }

    [Fact]
    public void TheShopScriptBuysASchemeAndACostumeAndSelectsTheFirstSchemeAgain()
    {
        using GameFixture f = Play("shop");
        SaveManager p = f.Profile;
        Assert.Equal(500 - 50 - 250, p.Coins);
        // Of the 12 schemes, the first and the bought one are open.
        Assert.Equal(10, p.LockedSkinCount);
        Assert.Equal(4, p.LockedCostumeCount);
        Assert.Equal(0, p.SkinSelected);
        Assert.True(p.costumesUnlocked[p.CostumeSelected]);
        // Any costume but the first will do, as long as it is unlocked, so the test does not
        // depend on which one was bought.
        Assert.NotEqual(0, p.CostumeSelected);
        Assert.False(f.Find("Canvas/Shop").ActiveSelf);
    }

    [Fact]
    public void TheGoalsScriptCollectsACountGoalAndACoinGoal()
    {
        using GameFixture f = Play("goals");
        SaveManager p = f.Profile;
        Assert.Equal(120 + 10 - 50, p.Coins);
        // Collecting a goal raises its level and starts its count again from 0.
        Assert.Equal((1, 0), (p.goalLevels.Level, p.goalLevels.current));
        Assert.Equal(1, p.CurrentGoal);
        Assert.Equal(100, p.goalPaint.Goal);
        Assert.Equal(10, p.LockedSkinCount);
        Assert.NotEqual(0, p.SkinSelected);
    }

    [Fact]
    public void TheChestScriptWinsOpensThreeChestsAndSpendsEveryKey()
    {
        using GameFixture f = Play("chests");
        SaveManager p = f.Profile;
        Assert.Equal(1, p.Level);
        Assert.Equal(0, p.Keys);
        // Three chests must bring at least 10 coins each; the exact sum is left open.
        Assert.True(p.Coins >= 10 * 3, $"coins {p.Coins}");
        Assert.True(f.Find("Canvas/Menu").ActiveInHierarchy);
        Assert.False(f.Find("Canvas/Chest").ActiveSelf);
    }

    [Fact]
    public void TheXpRewardScriptUnlocksTheBrickAndThrowsIt()
    {
        using GameFixture f = Play("xp-reward");
        SaveManager p = f.Profile;
        Assert.Equal(1f, p.Xp);
        Assert.Equal(2, p.ThrowablesUnlocking);
        Assert.True(p.throwablesUnlocked[1]);
        // Inactive objects are searched too, so a control that was not pressed fails with the
        // message below and not on a null.
        ObjectThrower thrower = f.Scene.FindComponent<ObjectThrower>(includeInactive: true)!;
        Assert.True(thrower.Object.ActiveSelf, "the throw control was not pressed");
        Assert.Equal("Brick", thrower.thrown?.Name);
        Assert.Contains(f.Scene.FindComponents<Domino>(), d => d.isHit);
    }
}
