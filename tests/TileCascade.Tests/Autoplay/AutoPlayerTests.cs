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
