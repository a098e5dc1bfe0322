/*
 * Drives the shop's two item grids, colour schemes and costumes, through a sandboxed game,
 * checking prices, the roulette behind the get button, ownership and selection. Tests that need an
 * open shop start from Shop, which hands over a running fixture they must dispose, then act on the
 * grid and step frames until the result can be read. The profile's coins and unlock flags are the
 * shared state: a spin changes them at the press, while the buttons and the selection follow when
 * the roulette lands. Tests about a grid's first frames, or about what storage holds at start,
 * build their own fixture instead.
 */
using TileCascade.Engine.Audio;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Progress;
using TileCascade.Services;
using TileCascade.Tests.Services;

namespace TileCascade.Tests.Progress;

public class ShopTests
{
    /// <summary>
    /// The price is the table entry at length - 1 - locked. With these 12 prices, 11 locked gives
    /// index 0 (50), 8 gives index 3 (350) and 1 gives index 10 (10000). With none locked the last
    /// entry comes up, a price so high that it works as a stop.
    /// </summary>
    [Theory]
    [InlineData(11, 50)]
    [InlineData(8, 350)]
    [InlineData(1, 10000)]
    [InlineData(0, 999999999)]
    public void TheSchemePriceFollowsHowManyAreStillLocked(int locked, int price) =>
        Assert.Equal(price, Game.PriceFor([50, 100, 200, 350, 500, 1250, 2000, 3500, 5000, 7500, 10000, 999999999], locked));

    /// <summary>The menu with the shop open on the tab of <paramref name="costumes"/>, its grid built.</summary>
    static (GameFixture, SkinsButtonSpawner) Shop(int coins, bool costumes = false)
    {
        // The caller owns this fixture and has to dispose it, which is why the tests wrap it in a
        // using block as soon as they have it.
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        // The coins go in before the shop opens, so the get button's first state is already worked
        // out from them.
        f.Profile.Coins = coins;
        Goals goals = Goals.instance!;
        goals.skinScreen!.SetActive(true);
        (costumes ? goals.skinTabButton! : goals.paintTabButton!).OnClick.Invoke();
        // A second is enough for the grid to be built and for its items to finish popping in. A
        // test that needs the frames before that cannot use this helper.
        f.StepSeconds(1);
        return (f, costumes ? goals.skinRoulette! : goals.paintRoulette!);
    }

    /// <summary>
    /// The ids are the items left locked, not the ones owned: a flag is true for owned, and an
    /// item's flag becomes false only if its id is listed. Own(list, 2, 5) on six items gives true,
    /// true, false, true, true, false, and with no ids at all the whole list becomes owned. It
    /// overwrites the profile's array in place, so a grid built earlier does not learn of it from
    /// here.
    /// </summary>
    static void Own(bool[] list, params int[] ids)
    {
        for (int i = 0; i < list.Length; i++)
            list[i] = !ids.Contains(i);
    }

    /// <summary>
    /// The two rows sit on either side of the first scheme's price: 49 is one coin short and 50 is
    /// exactly enough, so the comparison has to include equality.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheGetButtonWorksOnlyAtItsPrice(int coins, bool works)
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(coins);
        using (f)
        {
            grid.UpdateGetButton();
            Assert.Equal(works, grid.getButton!.Interactable);
            Assert.Equal(works ? new Color(1f, 0.62f, 0.2f) : new Color(0.75f, 0.75f, 0.75f, 1), grid.getButton.GetComponent<Image>()!.Color);
            Assert.Equal(works ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1), grid.getButtonPriceText!.Color);
            Assert.Equal("\n50 <sprite=1>", grid.getButtonPriceText.Text);
            // GetSkin is called directly, past the button and its Interactable flag, so it has to
            // check the price itself for the 49 row to stay still.
            grid.GetSkin();
            Assert.Equal(works, grid.isRolling);
        }
    }

    /// <summary>A press short of the price is not lost in silence: the line under the button says what is missing, and goes.</summary>
    [Fact]
    public void APressShortOfThePriceSaysHowManyCoinsAreMissing()
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(38);
        using (f)
        {
            Assert.Equal("38", f.Find("Canvas/Shop/Panel/Coins/Amount").GetComponent<Label>()!.Text);
            Label why = grid.whyText!;
            Assert.False(why.Object.ActiveInHierarchy);
            // Click presses the control by its path as a player would, unlike the direct calls in
            // other tests, so the first launch's welcome has to be closed and a frame run before
            // it.
            f.AcceptWelcome();
            f.Step();
            f.Click("Canvas/Shop/Panel/Colours/GetRow/Get");
            Assert.False(grid.isRolling);
            Assert.True(why.Object.ActiveInHierarchy);
            // The first scheme costs 50 and the purse holds 38, which leaves 12.
            Assert.Equal("12 more <sprite=1> needed", why.Text);
            // The line stays for whyTime seconds. The extra tenth puts the check past the end of
            // that time and not right on it.
            f.StepSeconds(grid.whyTime + 0.1f);
            Assert.False(why.Object.ActiveInHierarchy);
        }
    }

    [Theory]
    [InlineData(false, "Canvas/Shop/Panel/Colours")]
    [InlineData(true, "Canvas/Shop/Panel/Costumes")]
    public void WithEveryItemOwnedThePageSaysSoWhereTheGetButtonWas(bool costumes, string page)
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(0, costumes);
        using (f)
        {
            // The loop starts at 1 because item 0 is owned from the start. Both lists are unlocked
            // through the profile, behind the back of the open grid.
            for (int i = 1; i < grid.Buttons.Count; i++)
                if (costumes)
                    f.Profile.UnlockCostume(i);
                else
                    f.Profile.UnlockSkin(i);
            // The unlocks above went around the shop, so the row is refreshed by hand before it is
            // read. With no item locked the price row gives way to the all-owned text.
            grid.UpdateGetButton();
            Assert.False(f.Find(page + "/GetRow").ActiveInHierarchy);
            Assert.True(f.Find(page + "/AllOwned").ActiveInHierarchy);
            Assert.StartsWith("Every ", f.Find(page + "/AllOwned/Text").GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void TheGetButtonPaysOnceForItsRouletteAndThePressesDuringItDoNothing()
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(500);
        using (f)
        {
            var audio = f.Scene.GetSystem<AudioSystem>()!;
            // Recording is switched on before the press, so that the spin's sounds are in Started
            // from the first one when they are counted at the end.
            audio.Recording = true;
            // The old selection is kept because the spin replaces it, and its frame has to change
            // from the selected colour to the deselected one.
            int previous = f.Profile.SkinSelected;
            grid.GetSkin();
            Assert.Equal(450, f.Profile.Coins);
            // Presses are tried in the same frame as the first and again a second into the spin.
            // Each would cost at least another 50 if the running roulette did not block it.
            grid.GetSkin();
            f.StepSeconds(1);
            grid.GetSkin();
            Assert.Equal(450, f.Profile.Coins);
            f.StepUntil(() => !grid.isRolling, 10);
            Assert.Equal(450, f.Profile.Coins);
            // Eleven schemes are locked at the start, so one prize leaves 10. That count also
            // gives the next price, index 12 - 1 - 10 = 1, which is the 100 read from the button
            // below.
            Assert.Equal(10, f.Profile.LockedSkinCount);
            int won = f.Profile.SkinSelected;
            Assert.NotEqual(previous, won);
            Assert.True(f.Profile.skinsUnlocked[won]);
            Assert.Equal(won, grid.SelectedSkin);
            Assert.Equal(grid.selectedColor, grid.Buttons[won].Frame!.EffectColor);
            Assert.True(grid.Buttons[previous].Frame!.Enabled);
            Assert.Equal(grid.deselectedColor, grid.Buttons[previous].Frame!.EffectColor);
            // One interface sound goes with each of the roulette's 24 highlight steps, the same 24
            // that the test with two locked items counts by watching the selection.
            Assert.Equal(24, audio.Started.Count(v => v.Clip == AudioManager.instance!.clips[(int)AudioManager.AudioClips.UI].clip));
            Assert.Equal("\n100 <sprite=1>", grid.getButtonPriceText!.Text);
        }
    }

    /// <summary>
    /// A spin, from the get button or a collected colour goal, ended halfway by a quit (which saves)
    /// or a kill (the file as the last timed write left it): the next start must show the coins
    /// charged once and the item owned.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ASpinCutShortHasAlreadyGivenWhatItCharged(bool goal, bool killed)
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(500);
        // Declared outside the using block because Check reads it after the first fixture is gone.
        int prize;
        string copy = Path.Combine(Path.GetTempPath(), "tile-cascade-test-" + Guid.NewGuid().ToString("N"));
        using (f)
        {
            if (goal)
            {
                // The goal's own animation has to be over before it is completed. CompleteGoal
                // then starts the same kind of spin as the button and charges the same 50 coins.
                f.StepSeconds(Goals.AnimationTime + 0.2f);
                Goals.instance!.CompleteGoal(0);
            }
            else
                grid.GetSkin();
            // Two and a half seconds land inside the spin, which the next check confirms. If the
            // roulette were made shorter than that, this test would no longer cut anything short.
            f.StepSeconds(2.5f);
            Assert.True(grid.isRolling);
            Assert.Equal(450, f.Profile.Coins);
            // Only item 0 is owned in a new profile, so the highest owned id is the prize drawn at
            // the press. A result of 0 would mean that nothing has been given yet.
            prize = Array.FindLastIndex(f.Profile.skinsUnlocked, owned => owned);
            Assert.True(prize > 0, "halfway through the spin the prize is not yet owned");
            // The profile already owns the prize, but its button has to go on looking locked, or
            // the shop would give away the result before the highlight gets there.
            Assert.False(grid.Buttons[prize].purchased);
            Assert.True(grid.Buttons[prize].locked!.Enabled);
            // A quit is played on the same fixture, whose Relaunch saves first. Returning here
            // disposes the fixture and skips the copied directory, which does not exist yet.
            if (!killed)
            {
                f.Relaunch();
                Check(f);
                return;
            }
            Directory.CreateDirectory(copy);
            // The file is copied while the game still runs, so the copy holds only what had been
            // written by then. Closing the fixture afterwards cannot add a later save to it.
            File.Copy(Path.Combine(f.DataDir, DataDirectory.SETTINGS_FILE), Path.Combine(copy, DataDirectory.SETTINGS_FILE));
        }
        try
        {
            using var restarted = new GameFixture(copy, sandbox: true);
            Check(restarted);
        }
        finally
        {
            // The restarted fixture is disposed when the try block ends, before this line runs, so
            // the game has let go of the directory when it is deleted.
            Directory.Delete(copy, recursive: true);
        }

        // Runs against whichever fixture was restarted, the same one after a quit or the one on
        // the copy after a kill. It expects 500 - 50 = 450 coins, one item fewer locked, and the
        // goal advanced only if a goal started the spin.
        void Check(GameFixture g)
        {
            g.StepSeconds(2);
            Assert.Equal(450, g.Profile.Coins);
            Assert.Equal(10, g.Profile.LockedSkinCount);
            Assert.True(g.Profile.skinsUnlocked[prize]);
            Assert.Equal(goal ? 1 : 0, g.Profile.CurrentGoal);
            Goals goals = Goals.instance!;
            goals.skinScreen!.SetActive(true);
            goals.paintTabButton!.OnClick.Invoke();
            g.Step(2);
            Assert.True(goals.paintRoulette!.Buttons[prize].purchased);
        }
    }

    [Fact]
    public void WithTwoLockedTheHighlightAlternatesAndEndsOnTheLowerId()
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(5000, costumes: true);
        using (f)
        {
            // Costumes 2 and 5 stay locked, so the roulette has two items to move between.
            Own(f.Profile.costumesUnlocked, 2, 5);
            var seen = new List<int>();
            grid.GetSkin();
            while (grid.isRolling)
            {
                f.Step();
                // The selection is sampled every frame and repeats are dropped, so the list holds
                // one entry per move of the highlight. The count below keeps only 2 and 5, which
                // leaves out the earlier selection if a frame still caught it.
                if (seen.Count == 0 || seen[^1] != grid.SelectedSkin)
                    seen.Add(grid.SelectedSkin);
            }
            Assert.Equal(24, seen.Count(id => id is 2 or 5));
            Assert.Equal(2, seen[^1]);
            Assert.Equal(2, f.Profile.CostumeSelected);
            // The prize is the item the highlight stopped on: 2 is now owned and 5 is still
            // locked.
            Assert.Equal([true, true, true, true, true, false], f.Profile.costumesUnlocked);
        }
    }

    [Fact]
    public void AGoalsRouletteOnAGridActivatedThatFrameUnlocksItsOneLockedItemAtOnce()
    {
        using var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        // Scheme 7 is the only one left locked, so there is nothing for a highlight to travel
        // between and the item is given without a spin or a sound.
        Own(f.Profile.skinsUnlocked, 7);
        f.Profile.Coins = 20000;
        var audio = f.Scene.GetSystem<AudioSystem>()!;
        audio.Recording = true;
        Goals goals = Goals.instance!;
        // The goals screen opens the shop, picks the tab and spins in one frame, before the grid's first frame.
        goals.skinScreen!.SetActive(true);
        goals.paintTabButton!.OnClick.Invoke();
        goals.paintRoulette!.Spin(0);
        Assert.False(goals.paintRoulette.isRolling);
        Assert.Equal(7, f.Profile.SkinSelected);
        Assert.Equal(0, f.Profile.LockedSkinCount);
        Assert.True(goals.paintRoulette.Buttons[7].purchased);
        // The spin was started with 0, so the purse has to stay as it was, although it holds
        // plenty to pay with.
        Assert.Equal(20000, f.Profile.Coins);
        Assert.DoesNotContain(audio.Started, v => v.Clip == AudioManager.instance!.clips[(int)AudioManager.AudioClips.UI].clip);
        f.Step();
        // The get row hides only after a frame has run. The unlock above must not depend on that
        // frame.
        Assert.False(goals.paintRoulette.getButton!.Object.Parent!.ActiveSelf);
    }

    [Fact]
    public void WithEverythingOwnedTheGetRowHidesAndARouletteChargesNothing()
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(999999999 + 1, costumes: true);
        using (f)
        {
            Own(f.Profile.costumesUnlocked);
            grid.UpdateGetButton();
            Assert.False(grid.getButton!.Object.Parent!.ActiveSelf);
            int coins = f.Profile.Coins;
            grid.GetSkin();
            Assert.False(grid.isRolling);
            Assert.Equal(coins, f.Profile.Coins);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGridShowsWhatTheStoredProfileOwnsAndOnlyThatCanBeSelected(bool costumes)
    {
        var f = new GameFixture(sandbox: true);
        using (f)
        {
            f.Step();
            foreach (int id in new[] { 2, 5 })
                if (costumes)
                    f.Profile.UnlockCostume(id);
                else
                    f.Profile.UnlockSkin(id);
            // The relaunch makes the profile come back from storage, so the grid below shows what
            // was saved and not flags still in memory.
            f.Relaunch();
            f.StepSeconds(2);
            Goals goals = Goals.instance!;
            goals.skinScreen!.SetActive(true);
            (costumes ? goals.skinTabButton! : goals.paintTabButton!).OnClick.Invoke();
            f.StepSeconds(1);
            SkinsButtonSpawner grid = costumes ? goals.skinRoulette! : goals.paintRoulette!;

            int[] owned = [0, 2, 5];
            // An item is either purchased without its lock or locked without being purchased.
            // Comparing both flags as a pair catches a button that is refreshed only halfway.
            Assert.All(grid.Buttons, b => Assert.Equal((owned.Contains(b.id), !owned.Contains(b.id)), (b.purchased, b.locked!.Enabled)));
            int Selected() => costumes ? f.Profile.CostumeSelected : f.Profile.SkinSelected;
            // Item 3 is locked, so pressing it leaves the selection at 0. Item 5 is owned, and
            // pressing it has to move the profile's selection and the grid's highlight together.
            grid.Buttons[3].OnClickAction();
            Assert.Equal(0, Selected());
            grid.Buttons[5].OnClickAction();
            Assert.Equal((5, 5), (Selected(), grid.SelectedSkin));
        }
    }

    /// <summary>
    /// A grid built on an earlier visit to the shop, then a scheme won in the chest room or a costume
    /// unlocked and selected through the profile (as every unlock outside the shop is): the next
    /// visit shows the item owned and framed as selected, the old selection framed as owned.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnItemWonOutsideTheShopShowsOwnedAndSelectedAtTheNextVisit(bool costumes)
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(0, costumes);
        using (f)
        {
            Goals goals = Goals.instance!;
            Assert.False(grid.Buttons[4].purchased);
            // The shop is hidden, not destroyed: the grid and its buttons live on with their old
            // state, so reopening has to refresh them.
            goals.skinScreen!.SetActive(false);
            f.Step();
            if (costumes)
            {
                f.Profile.UnlockCostume(4);
                f.Profile.CostumeSelected = 4;
            }
            else
            {
                f.Profile.Keys = 1;
                SceneObject room = f.Find("Canvas/Chest");
                room.SetActive(true);
                f.Step();
                // What this chest holds is overwritten with scheme 4, so the win does not depend
                // on what the room put in it.
                ChestButtonScript chest = room.GetComponentInChildren<ChestsButtonSpawner>()!.Buttons[0];
                (chest.type, chest.number) = (ChestButtonScript.PrizeType.Skin, 4);
                chest.OnClickAction();
                // Opening the chest both unlocks and selects the scheme, the same two steps the
                // costume branch does by hand.
                Assert.Equal(4, f.Profile.SkinSelected);
                room.SetActive(false);
                f.Step();
            }

            goals.skinScreen.SetActive(true);
            (costumes ? goals.skinTabButton! : goals.paintTabButton!).OnClick.Invoke();
            f.Step();
            SkinButtonScript won = grid.Buttons[4];
            Assert.Equal((true, false, true), (won.purchased, won.locked!.Enabled, won.domino!.Enabled));
            if (!costumes)
                Assert.Equal((true, SkinManager.instance!.skins[4].Floor), (won.floor!.Enabled, won.floor.Color));
            Assert.Equal(4, grid.SelectedSkin);
            Assert.Equal((true, grid.selectedColor), (won.Frame!.Enabled, won.Frame.EffectColor));
            Assert.Equal((true, grid.deselectedColor), (grid.Buttons[0].Frame!.Enabled, grid.Buttons[0].Frame!.EffectColor));
            // One scheme fewer is locked, 10 instead of 11, so the price moves from 50 to 100.
            // Costumes have prices of their own, and with one won the next costs 500.
            Assert.Equal(costumes ? "\n500 <sprite=1>" : "\n100 <sprite=1>", grid.getButtonPriceText!.Text);
        }
    }

    [Fact]
    public void AShopOpenedAgainDuringASpinShowsThePrizeLockedUntilTheRouletteLands()
    {
        (GameFixture f, SkinsButtonSpawner grid) = Shop(500);
        using (f)
        {
            Goals goals = Goals.instance!;
            grid.GetSkin();
            // The prize is known right after the press because the profile owns it from then on,
            // long before the grid may show it.
            int prize = Array.FindLastIndex(f.Profile.skinsUnlocked, owned => owned);
            f.StepSeconds(1);
            goals.skinScreen!.SetActive(false);
            f.StepSeconds(0.5f);
            goals.skinScreen.SetActive(true);
            goals.paintTabButton!.OnClick.Invoke();
            f.Step();
            Assert.True(grid.isRolling);
            // Opening the shop refreshes the buttons from the profile, which already counts the
            // prize as owned. During a spin that refresh has to leave the prize out.
            Assert.Equal((false, true), (grid.Buttons[prize].purchased, grid.Buttons[prize].locked!.Enabled));
            Assert.Equal(0, f.Profile.SkinSelected);

            f.StepUntil(() => !grid.isRolling, 10);
            Assert.Equal((true, false), (grid.Buttons[prize].purchased, grid.Buttons[prize].locked!.Enabled));
            Assert.Equal((prize, prize), (f.Profile.SkinSelected, grid.SelectedSkin));
        }
    }

    [Fact]
    public void TheGridPopsInRowByRowAndLockedItemsCannotBeSelected()
    {
        // The fixture is built here and not by Shop, whose extra second would carry the grid past
        // the end of its pop-in.
        var f = new GameFixture(sandbox: true);
        using (f)
        {
            f.StepSeconds(2);
            Goals goals = Goals.instance!;
            goals.skinScreen!.SetActive(true);
            goals.skinTabButton!.OnClick.Invoke();
            SkinsButtonSpawner grid = goals.skinRoulette!;
            f.Step(2);
            Assert.All(grid.Buttons, b => Assert.Equal(0f, b.Object.LocalScale.X));
            // After about 0.35 seconds the first row of three is at full size while the second is
            // still growing. Another 0.2 seconds brings the second row there too.
            f.StepSeconds(0.15f + 0.2f);
            Assert.All(grid.Buttons.Take(3), b => Assert.Equal(1f, b.Object.LocalScale.X));
            Assert.All(grid.Buttons.Skip(3), b => Assert.True(b.Object.LocalScale.X < 1f));
            f.StepSeconds(0.2f);
            Assert.All(grid.Buttons, b => Assert.Equal(1f, b.Object.LocalScale.X));

            grid.Buttons[3].OnClickAction();
            Assert.Equal(0, f.Profile.CostumeSelected);
            Assert.True(grid.Buttons[3].locked!.Enabled);
            Assert.False(grid.Buttons[3].Frame!.Enabled);
        }
    }
}
