/*
 * Checks how the experience bar turns a change of experience into a fill, a preview and a level
 * reward, and how the reward screen picks and unlocks the next throwable. Experience is one
 * number: its whole part counts completed levels and its fraction fills the bar. Tests start at
 * the menu through AtMenu, feed the bar with UpdateValues and step half a second before reading
 * it. Cases about stored progress write the settings file in the prepare step, before the game
 * reads it.
 */
using TileCascade.Chain;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Progress;

public class XpBarTests
{
    /// <summary>
    /// The prepare action gets the data directory and runs before the game starts, so whatever it
    /// stores is loaded like an earlier session's save. The caller disposes the fixture.
    /// </summary>
    static GameFixture AtMenu(Action<string>? prepare = null)
    {
        var f = new GameFixture(sandbox: true, prepare: prepare);
        f.StepSeconds(2);
        // A first launch's welcome is up: the reward screen waits for it to close.
        f.AcceptWelcome();
        f.Step();
        return f;
    }

    /// <summary>
    /// The bar is searched for again on each call, so after a relaunch this gives the new scene's
    /// bar and not one from the old scene.
    /// </summary>
    static XPBarAnimation Bar(GameFixture f) => f.Find("Canvas/Menu/Xp").GetComponent<XPBarAnimation>()!;

    /// <summary>
    /// From 0.8 to 1.0 a whole number is reached, so the level pays and the bar starts again at 0.
    /// From 2.7 to 2.9 the level stays 2, so the bar shows 0.9 and no reward opens. The preview
    /// stops at 0.999, short of a full bar.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1.0f, 0f, 0.425f, true)]
    [InlineData(0.4f, 0.6f, 0.6f, 0.999f, false)]
    [InlineData(2.7f, 2.9f, 0.9f, 0.999f, false)]
    public void TheBarShowsTheFractionThePreviewRunsOnAndACompletedLevelPaysOnce(float from, float to, float fill, float preview, bool reward)
    {
        using GameFixture f = AtMenu();
        XPBarAnimation bar = Bar(f);
        bar.UpdateValues(from, to);
        f.StepSeconds(0.5f);
        Assert.Equal(fill, bar.xpBar!.AnchorMax.X, 3);
        Assert.Equal(preview, bar.xpBarExtra!.AnchorMax.X, 3);
        Assert.Equal(reward, bar.skinRewardScreen!.ActiveSelf);
    }

    [Fact]
    public void WithEveryThrowableOwnedALevelPays250Coins()
    {
        using GameFixture f = AtMenu();
        // Kind 0 is owned from the start, so unlocking begins at 1. With nothing left to offer,
        // the completed level pays coins and the reward screen stays closed.
        for (int i = 1; i < SaveManager.THROWABLES_COUNT; i++)
            f.Profile.UnlockThrowable(i);
        int coins = f.Profile.Coins;
        Bar(f).UpdateValues(1.8f, 2.0f);
        f.StepSeconds(0.5f);
        Assert.Equal(coins + 250, f.Profile.Coins);
        Assert.False(Bar(f).skinRewardScreen!.ActiveSelf);
    }

    [Fact]
    public void AStoredLevelPaysAtTheFirstShowingAndNeverAgainAfterARestart()
    {
        using GameFixture f = AtMenu(dir =>
        {
            // An experience of 1.2 means that one level was completed in an earlier session and
            // not paid yet. The flush puts it on disk before the game opens the same file.
            var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
            store.SetFloat("Xp", 1.2f);
            store.Flush();
        });
        Assert.True(Bar(f).skinRewardScreen!.ActiveSelf);
        // The experience is still above 1 after the restart, so only a stored record that the
        // level was paid can keep the screen closed.
        f.Relaunch();
        f.StepSeconds(2);
        Assert.False(Bar(f).skinRewardScreen!.ActiveSelf);
    }

    [Fact]
    public void TheRewardScreenUnlocksTheNextKindAndTheIconsMoveOn()
    {
        using GameFixture f = AtMenu();
        Bar(f).UpdateValues(0.8f, 1.0f);
        f.StepSeconds(0.5f);
        XpRewardScreen screen = Bar(f).skinRewardScreen!.GetComponent<XpRewardScreen>()!;
        screen.AdObstainSkin();
        // Kind 1 was on offer and is now owned, so the next to unlock is 2. The throw control
        // therefore shows icon 1, while the menu's progress icon moves on to icon 2.
        Assert.Equal(2, f.Profile.ThrowablesUnlocking);
        Assert.True(f.Profile.throwablesUnlocked[1]);
        Assert.False(screen.Object.ActiveSelf);
        // The menu's throw control shows, and throws, the kind just unlocked.
        ThrowControl control = screen.throwControl!;
        Assert.Equal(1, control.thrower!.kind);
        Assert.Same(control.icons[1], control.icon!.Sprite);
        ProgressIconLoader menuIcon = f.Find("Canvas/Menu/Xp/Next").GetComponent<ProgressIconLoader>()!;
        menuIcon.Refresh();
        Assert.Same(menuIcon.progressIcons[2], menuIcon.GetComponent<Image>()!.Sprite);
    }

    /// <summary>A seeded profile whose next kind is owned already, or says all are owned while one is not.</summary>
    [Theory]
    [InlineData(6, new[] { 0, 1, 2, 4, 5 }, 3)]
    [InlineData(2, new[] { 0, 2 }, 1)]
    public void TheRewardScreenOffersAKindThatIsReallyLocked(int unlocking, int[] owned, int offered)
    {
        using GameFixture f = AtMenu(dir =>
        {
            var store = new SettingsStore(Path.Combine(dir, DataDirectory.SETTINGS_FILE));
            store.SetInt("ThrowablesUnlocking", unlocking);
            // Ownership is stored as the text True or False under one numbered key per kind, so a
            // value is written for the locked kinds as well.
            for (int i = 0; i < SaveManager.THROWABLES_COUNT; i++)
                store.SetString("throwablesUnlocked" + i, owned.Contains(i) ? "True" : "False");
            store.Flush();
        });
        // Counted before the reward, because the seeded rows leave different numbers locked and
        // the check below is relative.
        int locked = f.Profile.LockedThrowablesCount;
        Bar(f).UpdateValues(0.8f, 1.0f);
        f.StepSeconds(0.5f);
        XpRewardScreen screen = Bar(f).skinRewardScreen!.GetComponent<XpRewardScreen>()!;
        Assert.True(screen.Object.ActiveSelf);
        ProgressIconLoader picture = screen.icons[0];
        // The picture is compared before the unlock, so the kind offered and the kind given have
        // to be the same. In the first row the stored 6 points past the last kind, and the one
        // locked kind, 3, is offered. In the second row 2 is already owned and 1 is offered.
        Assert.Same(picture.progressIcons[offered], picture.GetComponent<Image>()!.Sprite);
        screen.AdObstainSkin();
        Assert.True(f.Profile.throwablesUnlocked[offered]);
        Assert.Equal(locked - 1, f.Profile.LockedThrowablesCount);
        Assert.Same(screen.throwControl!.icons[offered], screen.throwControl.icon!.Sprite);
    }

    [Fact]
    public void WithEveryKindOwnedTheProgressIconTurnsClear()
    {
        using GameFixture f = AtMenu();
        for (int i = 1; i < SaveManager.THROWABLES_COUNT; i++)
            f.Profile.UnlockThrowable(i);
        // With all kinds owned the next index equals the number of kinds, one past the last icon,
        // so the loader has to clear the picture and not look one up.
        Assert.Equal(SaveManager.THROWABLES_COUNT, f.Profile.ThrowablesUnlocking);
        ProgressIconLoader icon = f.Find("Canvas/Menu/Xp/Next").GetComponent<ProgressIconLoader>()!;
        icon.Refresh();
        Assert.Null(icon.GetComponent<Image>()!.Sprite);
        Assert.Equal(new Color(0, 0, 0, 0), icon.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void AVerticalBarFillsAlongItsHeight()
    {
        using GameFixture f = AtMenu();
        XPBarAnimation bar = Bar(f);
        bar.horizontal = false;
        bar.UpdateValues(0.2f, 0.4f);
        f.StepSeconds(0.5f);
        // The fill moves to the Y anchor and X stays at 1, so the bar keeps its full width while
        // it grows upwards.
        Assert.Equal(new Vector2(1, 0.4f), bar.xpBar!.AnchorMax);
    }
}
