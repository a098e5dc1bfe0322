using TileCascade.Flow;

namespace TileCascade.Tests.Engine;

public class PointerFeedTests
{
    /// <summary>What the game sees of the pointer, tick by tick.</summary>
    sealed class Seen : Component
    {
        public readonly List<(Vector2 At, bool Down)> ticks = [];

        protected internal override void OnUpdate() => ticks.Add((Input.MousePosition, Input.GetMouseButton(0)));
    }

    [Fact]
    public void TheWindowsMouseReachesEveryTickOfTheGamesFrames()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        Seen seen = f.Scene.CreateObject("Seen").AddComponent<Seen>();
        var feed = new PointerFeed(1);
        // A window frame: the mouse as read, then the game's frame, which runs as many ticks as it is long.
        void Frame(float seconds, float x, float y, bool down, bool pressed = false)
        {
            feed.Read(new Vector2(x, y), [down], [pressed]);
            f.App.Frame(seconds, (tick, ticks) => feed.Write(f.Scene.Input, tick, ticks));
        }

        const float TICK = 1 / 60f;
        Frame(TICK, 100, 100, down: true, pressed: true);
        // A slow frame of three ticks: the drag is spread over them, a sample each.
        Frame(3 * TICK, 160, 100, down: true);
        // Half a tick runs none; the next half runs one, from where the last tick left the mouse.
        Frame(TICK / 2, 200, 100, down: false);
        Frame(TICK / 2, 220, 100, down: false);
        // A tap inside a frame that runs no tick still reaches the next tick.
        Frame(TICK / 2, 300, 300, down: true, pressed: true);
        Frame(TICK / 2, 300, 300, down: false);
        // A press lands where it was made on every tick of its frame.
        Frame(2 * TICK, 400, 400, down: true, pressed: true);

        (Vector2, bool)[] expected =
        [
            (new(100, 100), true),
            (new(120, 100), true), (new(140, 100), true), (new(160, 100), true),
            (new(220, 100), false),
            (new(300, 300), true),
            (new(400, 400), true), (new(400, 400), true),
        ];
        Assert.Equal(expected, seen.ticks);
    }
}
