using TileCascade.Engine.Scripting;
using TileCascade.Flow;

namespace TileCascade.Tests.Levels;

public class FirstLevelScriptTests
{
    /// <summary>The shipped script plays a fresh profile's first level through the real input path: it must still win it, and leave the menu on level 2.</summary>
    [Fact]
    public void TheFirstLevelScriptWinsAndTheMenuShowsTheNextLevel()
    {
        using var f = new GameFixture();
        var player = new ScriptPlayer(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "first-level.txt")));
        int won = 0;
        f.Game.onGameWin.Add(() => won++);
        for (int i = 0; i < 60 * 120 && !player.Finished; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }

        Assert.True(player.Finished);
        Assert.Equal(1, won);
        Assert.Equal(1, f.Profile.Level);
        Assert.True(f.Find("Canvas/Menu").ActiveInHierarchy);
    }
}
