/*
 * Plays the chest room inside the running game: nine chests, opened with keys, that hold coins or
 * a colour scheme. Each test gets the game and the room's spawner from one helper, taps chests
 * through their click action, and reads the profile and the collect control. Deals are random, so
 * the tests either accept whichever prize turns up or repeat deals until the odds of a false
 * result are tiny. The helper hands over a live fixture, which each test disposes.
 */
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Progress;

public class ChestRoomTests
{
    /// <summary>
    /// Opens the room with the given number of keys. The keys are set before the screen goes
    /// active, and the step after it lets the room set itself up before its spawner is used.
    /// </summary>
    static (GameFixture, ChestsButtonSpawner) Room(int keys)
    {
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        f.Profile.Keys = keys;
        SceneObject room = f.Find("Canvas/Chest");
        room.SetActive(true);
        f.Step();
        return (f, room.GetComponentInChildren<ChestsButtonSpawner>()!);
    }

    [Fact]
    public void ThreeKeysOpenThreeChestsPayTheirPrizesAndShowTheCollectControl()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            Assert.Equal(9, room.Buttons.Count);
            Assert.False(room.collectButton!.ActiveSelf);
            // Prizes differ from deal to deal, so the expected balance is added up from the chests
            // as they open.
            int coins = f.Profile.Coins;
            int paid = 0;
            for (int i = 0; i < 3; i++)
            {
                ChestButtonScript chest = room.Buttons[i];
                Assert.False(chest.IsOpen);
                chest.OnClickAction();
                Assert.True(chest.IsOpen);
                // A chest may hold a scheme instead, which adds nothing to the balance.
                if (chest.type == ChestButtonScript.PrizeType.Coins)
                {
                    paid += chest.number;
                    Assert.Equal("<sprite=1> " + chest.number, chest.coinsText!.Text);
                }
                // The control appears with the third chest and not before.
                Assert.Equal(i == 2, room.collectButton.ActiveSelf);
            }
            Assert.Equal(0, f.Profile.Keys);
            Assert.Equal(coins + paid, f.Profile.Coins);
        }
    }

    [Fact]
    public void WithoutAKeyATapDoesNothingAtAll()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(0);
        using (f)
        {
            var audio = f.Scene.GetSystem<TileCascade.Engine.Audio.AudioSystem>()!;
            // Recording starts just before the tap, so a sound in the list can be blamed on it.
            audio.Recording = true;
            int coins = f.Profile.Coins;
            room.Buttons[4].OnClickAction();
            Assert.False(room.Buttons[4].IsOpen);
            Assert.Equal(coins, f.Profile.Coins);
            Assert.Empty(audio.Started);
            Assert.False(room.collectButton!.ActiveSelf);
        }
    }

    [Fact]
    public void AKeyGainedInTheRoomStillOpensAFourthChestAfterCollectShows()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            room.Buttons[0].OnClickAction();
            // The profile goes 3, 2, 3, 2, 1. The room's own count ignores the gained key and runs
            // 3, 2, 1, 0, so collect shows while a key is still left to spend.
            f.Profile.Keys++;
            room.Buttons[1].OnClickAction();
            room.Buttons[2].OnClickAction();
            Assert.Equal(0, room.KeysPerFrame);
            Assert.True(room.collectButton!.ActiveSelf);
            Assert.Equal(1, f.Profile.Keys);
            room.Buttons[3].OnClickAction();
            Assert.True(room.Buttons[3].IsOpen);
            Assert.Equal(0, f.Profile.Keys);
        }
    }

    [Fact]
    public void ADealHoldsTheNineAmountsOrEightAndOneSchemeTheRoomWillPayOnce()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            // In ascending order, to match the sorted amounts read from the chests.
            int[] amounts = [10, 25, 25, 25, 25, 50, 50, 50, 100];
            bool sawScheme = false;
            // Stops at the first scheme. At 12 % a deal, 300 deals without one are practically
            // impossible.
            for (int deal = 0; deal < 300 && !sawScheme; deal++)
            {
                room.ResetButtons();
                ChestButtonScript[] schemes = [.. room.Buttons.Where(b => b.type == ChestButtonScript.PrizeType.Skin)];
                int[] coins = [.. room.Buttons.Where(b => b.type == ChestButtonScript.PrizeType.Coins).Select(b => b.number).Order()];
                if (schemes.Length == 0)
                {
                    Assert.Equal(amounts, coins);
                    continue;
                }
                sawScheme = true;
                ChestButtonScript chest = Assert.Single(schemes);
                Assert.Equal(8, coins.Length);
                // Has to be locked beforehand, or the check after the click would prove nothing.
                Assert.False(f.Profile.skinsUnlocked[chest.number]);
                Assert.Equal(chest.number, chest.skin!.id);
                chest.OnClickAction();
                Assert.True(f.Profile.skinsUnlocked[chest.number]);
                Assert.Equal(chest.number, f.Profile.SkinSelected);
                Assert.True(chest.skin.Object.ActiveSelf);
            }
            Assert.True(sawScheme);
        }
    }

    [Fact]
    public void EveryVisitDealsAgainTheCoinsInNewPlacesAndAboutOneInEightAScheme()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            SceneObject screen = f.Find("Canvas/Chest");
            // A fixed seed makes the 400 visits come out the same on each run.
            Rng.Reseed(11);
            const int VISITS = 400;
            var hundredAt = new HashSet<int>();
            // At 12 % the spread is about 6.5 either side of 48, so the limits of 20 and 80 both
            // lie over four spreads away.
            int withScheme = 0;
            for (int visit = 0; visit < VISITS; visit++)
            {
                // Closing and reopening the screen is what brings a new deal; the step after each
                // change lets the room notice it.
                screen.SetActive(false);
                f.Step();
                screen.SetActive(true);
                f.Step();
                withScheme += room.Buttons.Count(b => b.type == ChestButtonScript.PrizeType.Skin);
                int hundred = room.Buttons.ToList().FindIndex(b => b.type == ChestButtonScript.PrizeType.Coins && b.number == 100);
                // When a scheme has taken the place of the 100 coins, the search gives -1 and the
                // visit adds no position.
                if (hundred >= 0)
                    hundredAt.Add(hundred);
            }
            // The 100 coins move round the room from visit to visit.
            Assert.True(hundredAt.Count > 3, $"100 coins only ever in chests {string.Join(", ", hundredAt)}");
            // A scheme in 12 % of the visits: 48 of 400, give or take.
            Assert.InRange(withScheme, 20, 80);
        }
    }

    [Fact]
    public void WithEverySchemeOwnedNoChestHoldsOne()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            // Starts at 1 because scheme 0 is already owned, as the -1 below confirms.
            for (int i = 1; i < f.Profile.skinsUnlocked.Length; i++)
                f.Profile.UnlockSkin(i);
            Assert.Equal(-1, ChestsButtonSpawner.GetRandomLockedSkinId());
            // At the usual 12 %, a hundred deals would all miss a scheme by luck about 3 times in
            // a million.
            for (int deal = 0; deal < 100; deal++)
            {
                room.ResetButtons();
                Assert.All(room.Buttons, b => Assert.Equal(ChestButtonScript.PrizeType.Coins, b.type));
            }
        }
    }

    [Fact]
    public void CollectClosesTheRoomAndGoesBackToTheMenu()
    {
        (GameFixture f, ChestsButtonSpawner room) = Room(3);
        using (f)
        {
            room.Collect();
            Assert.False(f.Find("Canvas/Chest").ActiveSelf);
            // The room closes at once, but the menu is given a second to come up.
            f.StepSeconds(1);
            Assert.True(f.Find("Canvas/Menu").ActiveInHierarchy);
        }
    }
}
