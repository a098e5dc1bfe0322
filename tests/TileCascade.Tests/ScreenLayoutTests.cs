using TileCascade.Engine.Rendering;

namespace TileCascade.Tests;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960)]   // the window as it opens
    [InlineData(1280, 720)]  // resized wide
    [InlineData(360, 1000)]  // resized narrow and tall
    public void EveryScreensTextFitsItsRectangleAtNearlyItsSize(int width, int height)
    {
        using var f = new GameFixture();
        f.StepSeconds(2); // the panels that spring up on showing have come to rest
        f.Scene.ScreenSize = new Vector2(width, height);
        var labels = new List<Label>();
        f.Find("Canvas").GetComponentsInChildren(labels, includeInactive: true);
        Assert.NotEmpty(labels);
        foreach (Label label in labels)
        {
            RectangleF box = label.RectTransform!.ScreenRect;
            float size = label.FontSize * label.RectTransform.CanvasScale;
            // A control scaled away until it pops up shows nothing yet.
            if (box.Width < 1 || box.Height < 1)
                continue;
            foreach (TextRun run in label.GetRuns())
            {
                string where = $"'{run.Text}' of {label.Object.Name} at {width}x{height}";
                Assert.True(run.Rect.X >= box.X - 1 && run.Rect.XMax <= box.XMax + 1 && run.Rect.Y >= box.Y - 1 && run.Rect.YMax <= box.YMax + 1,
                    $"{where}: {run.Rect} is outside its rectangle {box}");
                // Shrinking is for the odd long word, not for a screen laid out too tight.
                Assert.True(run.FontSize >= size * 0.8f, $"{where}: drawn at {run.FontSize / size:P0} of its size");
            }
        }
    }

    /// <summary>
    /// The menu's controls and panels stand apart, and the middle of the screen is left to the level:
    /// the top controls end in its upper quarter, the goals and PLAY start in its lower third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheMenusControlsDoNotOverlapAndLeaveTheMiddleToTheLevel(int width, int height)
    {
        using var f = new GameFixture();
        f.StepSeconds(2);
        f.Scene.ScreenSize = new Vector2(width, height);
        string[] top = ["Coins", "Keys", "Bonus", "FreeCoins", "Shop", "LevelCaption", "Level", "Xp", "Sound", "Music", "Vibration"];
        string[] bottom = ["GoalsFrame", "Play", "Throw", "Version"];
        Dictionary<string, RectangleF> boxes = Boxes(f, "Canvas/Menu/", top.Concat(bottom));
        AssertApart(boxes, width, height);
        Assert.All(top, n => Assert.True(boxes[n].YMax <= height * 0.25f, $"{n} reaches {boxes[n].YMax} at {width}x{height}"));
        Assert.All(bottom, n => Assert.True(boxes[n].Y >= height * 0.67f, $"{n} starts at {boxes[n].Y} at {width}x{height}"));
    }

    /// <summary>
    /// During a run the counters, the progress bar and the pause control along the top, the hints
    /// under them and the speed-up and the first runs' caption at the bottom stand apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheRunsControlsDoNotOverlap(int width, int height)
    {
        using var f = new GameFixture();
        f.Step(60);
        f.Game.OnStart();
        f.StepSeconds(1);
        f.Scene.ScreenSize = new Vector2(width, height);
        Dictionary<string, RectangleF> boxes = Boxes(f, "Canvas/Run/", ["RunCoins", "RunKeys", "Progress", "Pause", "SlowMotion", "TapHint", "Speed", "Tutorial/Caption"]);
        AssertApart(boxes, width, height);
        Assert.All(boxes, b => Assert.True(b.Value.X >= 0 && b.Value.XMax <= width && b.Value.Y >= 0 && b.Value.YMax <= height,
            $"{b.Key} {b.Value} leaves the {width}x{height} screen"));
    }

    // The window as it opens, a small and a large phone's shape, and resized wide; and narrow and tall.
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 360, 640 }, { 720, 1280 }, { 1280, 720 }, { 360, 1000 } };

    static Dictionary<string, RectangleF> Boxes(GameFixture f, string screen, IEnumerable<string> names) =>
        names.ToDictionary(n => n, n => f.Find(screen + n).GetComponent<RectTransform>()!.ScreenRect);

    static void AssertApart(Dictionary<string, RectangleF> boxes, int width, int height)
    {
        foreach ((string a, RectangleF p) in boxes)
            foreach ((string b, RectangleF q) in boxes)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax, $"{a} {p} overlaps {b} {q} at {width}x{height}");
    }
}
