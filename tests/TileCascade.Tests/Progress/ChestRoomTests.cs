/*
 * Checks the chest room by opening chests with the player's keys and comparing the profile before
 * and after. Room starts a sandbox game, sets the keys and shows the room; the test then clicks
 * chests one by one.
 */
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Progress;

public class ChestRoomTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    static (GameFixture, ChestsButtonSpawner) Room(int keys)
    {
        var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        // Set before the room is shown, so it opens with these keys.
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
            int coins = f.Profile.Coins;
            // Adds up coin prizes only, since prizes are of several types and the others must not
            // change the coins.
            int paid = 0;
            for (int i = 0; i < 3; i++)
            {
                ChestButtonScript chest = room.Buttons[i];
                Assert.False(chest.IsOpen);
                chest.OnClickAction();
                Assert.True(chest.IsOpen);
                if (chest.type == ChestButtonScript.PrizeType.Coins)
                {
                    paid += chest.number;
                    Assert.Equal("<sprite=1> " + chest.number, chest.coinsText!.Text);
                }
                // The collect control may appear only with the third chest, which uses the last
                // key.
                Assert.Equal(i == 2, room.collectButton.ActiveSelf);
            }
            Assert.Equal(0, f.Profile.Keys);
            Assert.Equal(coins + paid, f.Profile.Coins);
        }
    }
}
