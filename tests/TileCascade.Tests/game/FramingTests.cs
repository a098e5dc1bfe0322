using TileCascade.Autoplay;

namespace TileCascade.Tests.Flow;

public class FramingTests
{
    /// <summary>
    /// As the chain runs through the first level, its front shows in the picture's middle band, above
    /// the speed-up and the first runs' caption at the bottom and below the counters at the top, with
    /// the way ahead of it in view.
    /// </summary>
    [Fact]
    public void TheChainsFrontStaysClearOfTheControlsWithTheWayAheadInView()
    {
        using var f = new GameFixture();
        var player = new AutoPlayer();
        Vector3? front = null;
        f.Game.Struck += p => front = front is { } q && q.Z >= p.Z ? q : p;
        var heights = new List<float>();
        int ahead = 0;
        for (int i = 0; i < 60 * 60 && f.Profile.Level == 0; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
            if (front is not { } p || !f.Find("Canvas/Run").ActiveInHierarchy)
                continue;
            Camera camera = f.Scene.MainCamera!;
            Vector3 s = camera.WorldToScreenPoint(p);
            heights.Add(s.Y / f.Scene.ScreenSize.Y);
            Vector3 far = camera.WorldToScreenPoint(p + new Vector3(0, 0, 20));
            if (far.Z > 0 && far.Y > 0)
                ahead++;
        }
        Assert.Equal(1, f.Profile.Level);
        heights.Sort();
        float low = f.Find("Canvas/Run/Tutorial/Caption").GetComponent<RectTransform>()!.ScreenRect.Y / f.Scene.ScreenSize.Y;
        Assert.InRange(heights[heights.Count / 2], 0.45f, 0.72f);
        Assert.True(heights[heights.Count * 9 / 10] < low, $"the front is under the controls in a tenth of the run: {heights[heights.Count * 9 / 10]:P0} down, the caption from {low:P0}");
        Assert.Equal(heights.Count, ahead);
    }
}
