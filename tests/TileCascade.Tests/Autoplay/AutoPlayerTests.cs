namespace TileCascade.Tests.Autoplay;

public class AutoPlayerTests
{
    /// <summary>From the menu, through the PLAY button, the strokes and the taps, to the win: and the same way both times.</summary>
    [Fact]
    public void TheFirstLevelIsWonAndReportedTheSameWayTwice()
    {
        LevelCheck.Outcome first = LevelCheck.PlayLevel(0);
        LevelCheck.Outcome second = LevelCheck.PlayLevel(0);

        Assert.Equal(first.ToString(), second.ToString());
        Assert.True(first.Won, first.ToString());
        // Paid as a win pays: coins rounded up to five.
        Assert.Equal(0, first.Coins % 5);
    }
}

public class AutoPlayerChestRoomTests
{
    /// <summary>Playing on and on, the autoplayer meets the chest room after a win with three keys: it opens three chests and collects.</summary>
    [Fact]
    public void AWinWithThreeKeysIsFollowedThroughTheChestRoomBackToTheMenu()
    {
        var seed = ProfileSeed.Parse("{\"Keys\": 3, \"Consent\": true}");
        using var f = new TileCascade.Tests.Game.GameFixture(prepare: d => seed.SeedNew(Path.Combine(d, TileCascade.Engine.Storage.DataDirectory.SETTINGS_FILE)));
        var player = new AutoPlayer();
        bool roomOpened = false;
        for (int i = 0; i < 60 * 120 && !(roomOpened && f.Profile.Keys == 0 && f.Find("Canvas/Menu").ActiveInHierarchy); i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
            roomOpened |= f.Find("Canvas/Chest").ActiveSelf;
        }
        Assert.True(roomOpened);
        Assert.Equal(0, f.Profile.Keys);
        Assert.Equal(1, f.Profile.Level);
        Assert.Equal(3, f.Find("Canvas/Chest/Chests").Children.Count(c => !c.Find("Closed")!.ActiveSelf));
        Assert.False(f.Find("Canvas/Chest").ActiveSelf);
    }
}
