using TileCascade.Autoplay;
using TileCascade.Engine.Scripting;

namespace TileCascade.Tests;

public class GameHostTests
{
    /// <summary>What the game sees of the pointer, tick by tick.</summary>
    sealed class Seen : Component
    {
        public readonly List<(Vector2 At, bool Down)> ticks = [];

        protected internal override void OnUpdate() => ticks.Add((Input.MousePosition, Input.GetMouseButton(0)));
    }

    [Fact]
    public void TheHandReachesTheGameOnlyOnceTheScriptIsOverAndWithoutAPressMadeMeanwhile()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        Seen seen = f.Scene.CreateObject("Seen").AddComponent<Seen>();
        // The script's wait writes nothing: what the game sees then is still the script's press.
        var script = new ScriptPlayer(InputScript.Parse("down 10 10\nwait 2\nup\n"));
        var hand = new PointerFeed(1);
        var host = new GameHost(f.App, script, hand: hand);

        // The player presses at (200, 200) while the script plays.
        hand.Read(new Vector2(200, 200), [true], [true]);
        host.Frame(2 * GameFixture.FRAME);
        hand.Read(new Vector2(200, 200), [false], [false]);
        host.Frame(2 * GameFixture.FRAME);
        Assert.True(script.Finished);
        hand.Read(new Vector2(300, 200), [false], [false]);
        host.Frame(2 * GameFixture.FRAME);

        (Vector2, bool)[] expected =
        [
            (new(10, 10), true), (new(10, 10), true),
            (new(10, 10), true), (new(10, 10), false),
            // The hand's way starts where the mouse was as the script ended, and its press then is gone.
            (new(250, 200), false), (new(300, 200), false),
        ];
        Assert.Equal(expected, seen.ticks);
    }

    [Fact]
    public void TheAutoplayersPointerWinsOverTheScriptsAndTheHands()
    {
        using var f = new GameFixture();
        f.Step();
        Seen seen = f.Scene.CreateObject("Seen").AddComponent<Seen>();
        var script = new ScriptPlayer(InputScript.Parse("down 10 10\nwait 10\nquit\n"));
        var hand = new PointerFeed(1);
        var host = new GameHost(f.App, script, new AutoPlayer(), hand);

        hand.Read(new Vector2(200, 200), [true], [true]);
        while (!host.QuitRequested)
            host.Frame(GameFixture.FRAME);

        // The press, ten ticks' wait, and the script's quit ends the run.
        Assert.Equal(12, seen.ticks.Count);
        Assert.DoesNotContain(seen.ticks, t => t.At == new Vector2(10, 10) || t.At == new Vector2(200, 200));
    }
}
