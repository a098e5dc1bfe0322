using System.Globalization;
using TileCascade.Progress;
using TileCascade.Tests.Services;

namespace TileCascade.Tests.Flow;

/// <summary>The screens that follow a won level come one at a time, and each leads back to the one it came over.</summary>
public class EndOfLevelScreensTests
{
    static readonly string[] EndScreens = ["Canvas/Win", "Canvas/Chest", "Canvas/XpReward", "Canvas/Rate"];

    static string[] Showing(GameFixture f) => [.. EndScreens.Where(p => f.Find(p).ActiveInHierarchy)];

    static GameFixture Won(Action<SaveManager> profile, int runKeys = 0)
    {
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        f.AcceptWelcome();
        profile(f.Profile);
        f.Game.OnStart();
        f.Profile.RunCoins = 20;
        f.Profile.RunKeys = runKeys;
        f.Game.OnWin();
        f.StepSeconds(2.5f); // the pay-out, the coins' count and the pop-ups are over
        return f;
    }

    [Fact]
    public void TheChestRoomShowsAloneAndItsCollectClosesItBackToTheWinAndItsTripleOffer()
    {
        using GameFixture f = Won(p => p.Keys = 2, runKeys: 1);
        Assert.Equal(["Canvas/Chest"], Showing(f));
        for (int i = 0; i < 3; i++)
            f.Click($"Canvas/Chest/Chests/Chest{i}/Closed");
        Assert.True(f.Find("Canvas/Chest/Collect").ActiveSelf);
        Assert.Equal(f.Profile.Coins.ToString(CultureInfo.InvariantCulture), f.Find("Canvas/Chest/Coins/Amount").GetComponent<Label>()!.Text);
        f.Click("Canvas/Chest/Collect");
        f.StepSeconds(1);
        Assert.Equal(["Canvas/Win"], Showing(f));
        Assert.True(f.Find("Canvas/Win/Panel/Triple").ActiveInHierarchy);
        Assert.True(f.Find("Canvas/Win/Panel/Continue").ActiveInHierarchy);
        // The way on is still the win's: CONTINUE goes to the menu and the next level.
        f.Click("Canvas/Win/Panel/Continue");
        f.StepSeconds(1);
        Assert.Empty(Showing(f));
        Assert.True(f.Find("Canvas/Menu").ActiveSelf);
    }

    /// <summary>The tenth win is an XP level and the rating request's level: the two dialogs it brings at the menu take turns.</summary>
    [Fact]
    public void AtTheRatingRequestsLevelAnXpRewardWaitsForTheRequestToClose()
    {
        using GameFixture f = Won(p => (p.Level, p.Xp) = (9, 1.8f));
        Assert.Equal(["Canvas/Win"], Showing(f));
        f.Click("Canvas/Win/Panel/Continue");
        f.StepSeconds(2);
        Assert.Equal(2f, f.Profile.Xp);
        Assert.Equal(["Canvas/Rate"], Showing(f));
        f.Click("Canvas/Rate/Panel/Later");
        f.StepSeconds(0.5f);
        Assert.Equal(["Canvas/XpReward"], Showing(f));
        f.Click("Canvas/XpReward/Panel/Close");
        f.StepSeconds(0.5f);
        Assert.Empty(Showing(f));
        Assert.True(f.Profile.RatingScreenShown);
    }
}
