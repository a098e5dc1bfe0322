using TileCascade.Autoplay;
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Tools.Checks;

namespace TileCascade.Tests.Autoplay;

public class HumanTests
{
    /// <summary>A trial is its seed: played again, the person does the same and the run ends the same way, for the same reason.</summary>
    [Fact]
    public void ATrialPlaysTheSameAgain()
    {
        int seed = LevelCheck.TrialSeed(1, 0);

        LevelCheck.Outcome first = LevelCheck.PlayAsHuman(1, seed);
        LevelCheck.Outcome second = LevelCheck.PlayAsHuman(1, seed);

        Assert.Equal(first.ToString(), second.ToString());
        Assert.Equal(first.Cause, second.Cause);
        Assert.Equal(first.Result == "lost", first.Cause != null);
    }

    /// <summary>
    /// A hand strays by its measured amount (the root mean square of its offset over a long stroke
    /// lies in the wobble's range), and a stroke's way into a pad keeps within the spread of angles,
    /// either side, with no stretch.
    /// </summary>
    [Fact]
    public void AHandStraysAndTurnsWithinItsMeasuredRanges()
    {
        var human = new Human(3);
        for (int stroke = 0; stroke < 20; stroke++)
        {
            Human.Stroke hand = human.NextStroke();
            double sum = 0;
            const int SAMPLES = 60 * 120;
            for (int i = 0; i < SAMPLES; i++)
                sum += hand.Offset(i / 60.0).LengthSquared();
            Assert.InRange(Math.Sqrt(sum / SAMPLES), 0.9 * Human.Wobble.Min, 1.1 * Human.Wobble.Max);
        }

        var sides = new HashSet<int>();
        Vector3 forward = Vector3.Normalize(new Vector3(1, 0, 2));
        for (int i = 0; i < 200; i++)
        {
            Vector3 turned = human.Turn(forward);
            Assert.Equal(1f, turned.Length(), 4);
            Assert.Equal(0f, turned.Y);
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(turned, forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(degrees, 0f, Human.ENTRY_SPREAD + 0.01f);
            sides.Add(Math.Sign(Vector3.Cross(forward, turned).Y));
        }
        Assert.Contains(1, sides);
        Assert.Contains(-1, sides);
    }

    /// <summary>
    /// A person starts a bridge a reaction after it comes into view (and not when the autoplayer at
    /// its best would: it may wait for a better view), and draws it at a hand's speed on the screen.
    /// The second bridge of the first level comes into view long after the camera has settled.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void APersonStartsABridgeAReactionAfterItComesIntoViewAndDrawsItAtAHandsSpeed(int seed)
    {
        (double waited, double pixelsPerSecond) = WatchSecondBridge(new AutoPlayer(new Human(seed)));

        // The autoplayer looks at the level ten times a second.
        Assert.InRange(waited, Human.Reaction.Min, Human.Reaction.Max + 0.1 + 2 * GameFixture.FRAME);
        Assert.InRange(pixelsPerSecond, 0.75 * Human.Speed.Min, 1.3 * Human.Speed.Max);
    }

    /// <summary>
    /// Plays the first level until the stroke of its second bridge is accepted: how long after both
    /// its pads came into view the stroke began, and the pointer's average speed over the stroke.
    /// </summary>
    static (double Waited, double PixelsPerSecond) WatchSecondBridge(AutoPlayer player)
    {
        using var f = new GameFixture();
        TouchController touch = f.Scene.FindComponent<TouchController>()!;
        var view = new GroundView(f.Scene);
        double? inView = null, began = null;
        double pixels = 0;
        Vector2 last = default;
        SceneObject? start = null, end = null;
        while (start == null || !touch.HasDrawnFrom(start))
        {
            Assert.True(f.Scene.Time.RealTime < 90, "the second bridge was not drawn");
            player.BeforeFrame(f.Scene);
            f.Step();
            double now = f.Scene.Time.RealTimeAsDouble;
            // A tile's pads wake as the chain comes near it.
            if (start == null && Pads(f.Scene, GameScene.START_PAD_LAYER) is [_, SceneObject second, ..])
            {
                start = second;
                end = Pads(f.Scene, GameScene.END_PAD_LAYER).First(p => p.Position.Z > second.Position.Z);
            }
            if (start == null || end == null)
                continue;
            if (inView == null && view.Sees(start.Position, start, GroundView.DrawMask) && view.Sees(end.Position, end, GroundView.DrawMask))
                inView = now;
            if (began == null && inView != null && touch.state == TouchController.TouchState.Dragging)
                began = now;
            else if (began != null)
                pixels += Vector2.Distance(last, f.Scene.Input.MousePosition);
            last = f.Scene.Input.MousePosition;
        }
        return (began!.Value - inView!.Value, pixels / (f.Scene.Time.RealTimeAsDouble - began.Value));
    }

    static List<SceneObject> Pads(Scene scene, int layer) =>
        [.. scene.FindComponents<Collider>().Select(c => c.Object).Where(o => o.Layer == layer).OrderBy(o => o.Position.Z)];
}
