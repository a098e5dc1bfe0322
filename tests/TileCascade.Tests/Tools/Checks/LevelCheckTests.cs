using TileCascade.Tools.Checks;
namespace TileCascade.Tests.Tools.Checks;

[LongRunning]
public class LevelCheckTests
{
    /// <summary>Each game is a scene of its own: levels played side by side give the lines they give one by one, in level order.</summary>
    [Fact]
    public void LevelsPlayedSideBySideReportWhatTheyReportOneByOne()
    {
        static string[] Report(int jobs)
        {
            var output = new StringWriter();
            Assert.Equal(0, LevelCheck.VerifyLevels(0, 3, output, jobs: jobs));
            // The memory lines are the process's, whatever else runs in it.
            return [.. output.ToString().Split('\n').Where(l => !l.Contains("memory_mb", StringComparison.Ordinal))];
        }

        string[] alone = Report(1);
        Assert.Equal(["level=0", "level=1", "level=2", "level=3"], alone.Take(4).Select(l => l.Split(' ')[0]));
        Assert.Equal("4 passed, 0 failed", alone[4]);
        Assert.Equal(alone, Report(4));
    }

    [Fact]
    public void ResultsAreReportedInOrderAsSoonAsThoseBeforeThemAreDone()
    {
        using var itemTwoDone = new ManualResetEventSlim();
        var finished = new List<int>();
        var reported = new List<(int, string)>();
        LevelCheck.InOrder(4, 3, i =>
        {
            // Item 0 cannot finish before item 2: only another thread can let it.
            if (i == 0)
                Assert.True(itemTwoDone.Wait(TimeSpan.FromSeconds(30)), "the items did not play side by side");
            lock (finished)
                finished.Add(i);
            if (i == 2)
                itemTwoDone.Set();
            return $"item {i}";
        }, (i, result) => reported.Add((i, result)));

        Assert.Equal([(0, "item 0"), (1, "item 1"), (2, "item 2"), (3, "item 3")], reported);
        Assert.True(finished.IndexOf(2) < finished.IndexOf(0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AnItemThatThrowsEndsTheRunAfterTheItemsBeforeItAreReported(int jobs)
    {
        var reported = new List<int>();
        var e = Assert.Throws<InvalidOperationException>(() => LevelCheck.InOrder(6, jobs, i => i == 2 ? throw new InvalidOperationException("item 2 broke") : i, (i, _) => reported.Add(i)));

        Assert.Equal("item 2 broke", e.Message);
        Assert.Equal([0, 1], reported);
    }
}
