/*
 * Checks the goals on the menu: two that are bought with coins and two that count progress and pay
 * coins. Tests set the profile directly, let the bars settle, press collect through CompleteGoal
 * and compare the profile, the stored settings and the controls. The number passed there picks the
 * goal: 0 and 1 are the coin goals, of which at most one is offered at a time, 2 counts levels and
 * 3 activations. Coin goals share one position, CurrentGoal, while each counting goal keeps its
 * own level and progress.
 */
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Tests.Progress;

public class GoalsTests
{
    /// <summary>The game at its menu with the goals shown and settled.</summary>
    static GameFixture AtMenu()
    {
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        return f;
    }

    /// <summary>
    /// Waits out the goals' animation with 0.2 s to spare, since bars and animator states reach
    /// their final values only at its end.
    /// </summary>
    static void Settle(GameFixture f) => f.StepSeconds(Goals.AnimationTime + 0.2f);

    [Fact]
    public void AReachedCoinGoalFillsItsBarAndRevealsCollectWithTheCompletionSound()
    {
        using GameFixture f = AtMenu();
        Goals goals = Goals.instance!;
        var audio = f.Scene.GetSystem<TileCascade.Engine.Audio.AudioSystem>()!;
        audio.Recording = true;
        f.Profile.Coins = 73;
        Settle(f);
        // The target is 50, so 73 coins fill the bar and no more, and the text shows the capped
        // amount.
        Assert.Equal(1f, goals.paintGoal!.AnchorMax.X);
        Assert.Equal("50 / 50", goals.paintGoalText!.Text);
        Assert.Equal("Collect", goals.paintCollectText!.Text);
        Assert.Equal("Collect", goals.paintAnimator!.CurrentState);
        Assert.Contains(audio.Started, v => v.Clip == AudioManager.instance!.clips[(int)AudioManager.AudioClips.NewSkin].clip);
    }

    [Fact]
    public void CollectingTheColourGoalChargesItSpinsTheRouletteAndKeepsPaintOffered()
    {
        using GameFixture f = AtMenu();
        SaveManager p = f.Profile;
        Goals goals = Goals.instance!;
        p.Coins = 73;
        Settle(f);
        goals.CompleteGoal(0);
        // The goal costs its target: 73 - 50 = 23. The charge is made at the press, before the
        // roulette stops.
        Assert.Equal(23, p.Coins);
        Assert.Equal(1, p.CurrentGoal);
        Assert.Equal(100, p.goalPaint.Goal);
        Assert.True(goals.paintRoulette!.isRolling);
        Assert.True(goals.skinScreen!.ActiveSelf);
        // Long enough for the roulette to come to rest and hand over its scheme.
        f.StepSeconds(8);
        Assert.False(goals.paintRoulette.isRolling);
        Assert.Equal(10, p.LockedSkinCount);
        Assert.True(p.skinsUnlocked[p.SkinSelected]);
        Assert.Equal(23, p.Coins);
        Assert.True(goals.paintAnimator!.Object.ActiveSelf);
        Assert.False(goals.skinAnimator!.Object.ActiveSelf);
        // 23 coins fall short of the next target of 100, so the goal stays on show without
        // offering collect.
        Assert.NotEqual("Collect", goals.paintAnimator.CurrentState);
    }

    [Fact]
    public void ACoinGoalIsNotCollectedWhileItsRouletteStillSpins()
    {
        using GameFixture f = AtMenu();
        SaveManager p = f.Profile;
        Goals goals = Goals.instance!;
        // Enough for the next goal of 100 as well, so the second press can be refused only because
        // of the spin. Had it gone through, 350 would be left.
        p.Coins = 500;
        Settle(f);
        goals.CompleteGoal(0);
        Assert.Equal(450, p.Coins);
        goals.CompleteGoal(0);
        Assert.Equal(450, p.Coins);
        Assert.Equal(1, p.CurrentGoal);
    }

    /// <summary>
    /// The collect control stays pressable through its half-second animation after a collect: quick
    /// presses must pay a reached target once and charge a coin goal once. With one colour scheme
    /// left, the colour goal's spin ends at once, and the next goal (100) is offered at 23 coins.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0)]
    [InlineData(0, -50, 1)]
    public void QuickPressesOnACollectControlCollectItsReachedTargetOnce(int type, int paid, int currentGoal)
    {
        using GameFixture f = AtMenu();
        SaveManager p = f.Profile;
        Goals goals = Goals.instance!;
        // Leaves scheme 1 as the single locked one.
        for (int i = 2; i < p.skinsUnlocked.Length; i++)
            p.UnlockSkin(i);
        // One win meets the first level target, so the levels goal and the colour goal are both
        // ready to collect.
        p.goalLevels.current = 1;
        p.Coins = 73;
        goals.UpdateValues(-1);
        Settle(f);

        // Three presses within 0.3 s all land inside the half-second animation.
        for (int press = 0; press < 3; press++)
        {
            goals.CompleteGoal(type);
            f.StepSeconds(0.1f);
        }

        // The levels goal pays 10, making 83; the colour goal charges 50, leaving 23. A repeated
        // collect would show up here as a second payment or charge.
        Assert.Equal(73 + paid, p.Coins);
        Assert.Equal(1, (type == 2 ? p.goalLevels : p.goalPaint).Level);
        Assert.Equal(currentGoal, p.CurrentGoal);
        // Collecting the levels goal uses up its one win in the store; collecting the colour goal
        // leaves that win where it was.
        Assert.Equal(type == 2 ? 0 : 1, f.App.Store.GetInt("goalLevelscurrent"));
    }

    [Fact]
    public void AColourGoalWithNoColoursLeftToWinMovesOnAndChargesNothing()
    {
        using GameFixture f = AtMenu();
        SaveManager p = f.Profile;
        for (int i = 1; i < p.skinsUnlocked.Length; i++)
            p.UnlockSkin(i);
        p.Coins = 73;
        Settle(f);
        Goals.instance!.CompleteGoal(0);
        // With nothing to win the press is free, yet the position still moves on, so the player is
        // not stuck at this goal.
        Assert.Equal(73, p.Coins);
        Assert.Equal(1, p.CurrentGoal);
        Assert.Equal(100, p.goalPaint.Goal);
    }

    [Fact]
    public void AGoalCounterAtTheTopStaysThereThroughWins()
    {
        // The counter is written to the settings file before the game opens it, and the flush puts
        // it on disk in time to be read.
        using var f = new GameFixture(sandbox: true, prepare: dir =>
        {
            var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
            store.SetInt("goalLevelscurrent", int.MaxValue);
            store.Flush();
        });
        f.StepSeconds(2);
        // Loading limits the stored value to the maximum. Without a limit, one more win on
        // int.MaxValue would wrap to a negative count.
        Assert.Equal(SaveManager.MAX_COUNT, f.Profile.goalLevels.current);
        for (int win = 0; win < 2; win++)
        {
            // Each win needs a run of its own, so the game is started again first.
            f.Game.OnStart();
            f.Game.OnWin();
            f.StepSeconds(1.5f);
        }
        Assert.Equal(SaveManager.MAX_COUNT, f.Profile.goalLevels.current);
        Assert.Equal(SaveManager.MAX_COUNT, f.App.Store.GetInt("goalLevelscurrent"));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(2, false, true)]
    [InlineData(16, false, false)]
    public void OneCoinGoalIsOfferedAtATimeAndNoneAfterTheLast(int currentGoal, bool paint, bool skin)
    {
        using GameFixture f = AtMenu();
        f.Profile.CurrentGoal = currentGoal;
        // More than enough coins, so a refused collect cannot be put down to the price.
        f.Profile.Coins = 20000;
        Goals goals = Goals.instance!;
        goals.UpdateGoalsList();
        Assert.Equal((paint, skin), (goals.paintAnimator!.Object.ActiveSelf, goals.skinAnimator!.Object.ActiveSelf));
        // Presses a coin goal that is not on offer: the other one in the first two cases, and goal
        // 0 once all are done. Nothing may be charged.
        goals.CompleteGoal(paint ? 1 : 0);
        Assert.Equal(20000, f.Profile.Coins);
    }

    [Theory]
    [InlineData(2, 5, 6, 1, 25, 5)]
    [InlineData(3, 0, 4, 1, 20, 3)]
    public void CollectingACountGoalPaysItsRewardAndCarriesTheSurplus(int type, int level, int progress, int left, int paid, int nextGoal)
    {
        using GameFixture f = AtMenu();
        SaveManager p = f.Profile;
        // A ref, so the writes below land in the profile itself and the later reads see what
        // collecting did to it.
        ref GoalStruct track = ref type == 2 ? ref p.goalLevels : ref p.goalActivate;
        track.level = level;
        track.current = progress;
        Goals.instance!.UpdateValues(type);
        Settle(f);
        int coins = p.Coins;
        Goals.instance.CompleteGoal(type);
        // In the first case the target at level 5 is 5, so 6 wins leave 1 towards the next target
        // of 5. In the second the target is 3, and 4 leave 1 towards 3.
        Assert.Equal((left, nextGoal), (track.current, track.Goal));
        Assert.Equal(coins + paid, p.Coins);
        Assert.Equal(left, f.App.Store.GetInt(type == 2 ? "goalLevelscurrent" : "goalActivatecurrent"));
        Settle(f);
        RectTransform bar = type == 2 ? Goals.instance.levelsGoal! : Goals.instance.activateGoal!;
        // The bar restarts from the surplus instead of empty: 1/5 = 0.2 in the first case, 1/3 =
        // 0.333 in the second.
        Assert.Equal((float)left / nextGoal, bar.AnchorMax.X, 3);
    }

    [Fact]
    public void TheGoalsFrameTakesEachNewSchemesFloorColour()
    {
        using GameFixture f = AtMenu();
        Image frame = f.Find("Canvas/Menu/GoalsFrame").GetComponent<Image>()!;
        f.Profile.SkinSelected = 3;
        // The frame follows the selection at once, with no step in between, and keeps its own
        // alpha of 0.8 over the scheme's floor colour.
        Assert.Equal(Catalogue.Schemes()[3].Floor.WithAlpha(0.8f), frame.Color);
    }
}
