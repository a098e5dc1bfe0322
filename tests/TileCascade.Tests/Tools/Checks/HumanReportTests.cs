using TileCascade.Tools.Checks;
namespace TileCascade.Tests.Tools.Checks;

public class HumanReportTests
{
    static LevelCheck.HumanTally Tally(int level, int won, int trials, params int[] lostSeeds)
    {
        var losses = LevelCheck.LossKinds.ToDictionary(k => k, _ => 0);
        losses[LevelCheck.LossKinds[^1]] = lostSeeds.Length;
        return new LevelCheck.HumanTally(level, level % 5, won, trials, losses, lostSeeds);
    }

    /// <summary>A level played in another process comes back through its line: every figure, the losses by kind and the lost trials' seeds.</summary>
    [Theory]
    [InlineData(0, 20, 20, new int[0])]
    [InlineData(3, 17, 20, new[] { 1003002, 1003009, 1003015 })]
    [InlineData(123, 0, 1, new[] { 1123000 })]
    public void ALevelsLineReadsBackAsItsTally(int level, int won, int trials, int[] seeds)
    {
        LevelCheck.HumanTally tally = Tally(level, won, trials, seeds);

        LevelCheck.HumanTally? read = LevelCheck.HumanTally.Parse(tally.ToString());

        Assert.NotNull(read);
        Assert.Equal(tally.ToString(), read.ToString());
        Assert.Equal(seeds, read.LostSeeds);
        Assert.Equal(seeds.Length, read.Losses["timeout"]);
    }

    /// <summary>Whatever else such a process prints (its summary, or a line of the usual report) is not a level's tally.</summary>
    [Theory]
    [InlineData("level=3 pattern=3 result=won game_s=41.0 dominoes=257 coins=10 keys=1")]
    [InlineData("20 of 20 trials won (100 %) over levels 3..3")]
    [InlineData("lost: timeout=0")]
    [InlineData("level=3 pattern=3 human_won=17")]
    [InlineData("level=3 pattern=3 human_won=17/20 lost_seeds=1003002,x")]
    [InlineData("")]
    public void OtherLinesAreNoTally(string line) => Assert.Null(LevelCheck.HumanTally.Parse(line));

    /// <summary>
    /// The summary names each of the first levels under 80 % and each level under 50 %, and the status
    /// says whether the goal holds; exactly 80 % and 50 % hold.
    /// </summary>
    [Fact]
    public void TheSummaryNamesTheLevelsShortOfTheGoalAndFailsThen()
    {
        var output = new StringWriter();
        int status = LevelCheck.SummariseHuman([Tally(0, 16, 20, 1, 2, 3, 4), Tally(1, 15, 20, 1, 2, 3, 4, 5), Tally(5, 10, 20), Tally(6, 9, 20)], output);

        string[] lines = output.ToString().Split('\n');
        Assert.Equal(1, status);
        Assert.Equal("50 of 80 trials won (63 %) over levels 0..6", lines[0]);
        Assert.Equal("under 80 % of levels 0-4: 1 (75 %)", lines[1]);
        Assert.Equal("under 50 %: 6 (45 %)", lines[2]);
        Assert.Equal("lost: " + string.Join(' ', LevelCheck.LossKinds.Select(k => k == "timeout" ? "timeout=9" : k + "=0")), lines[3]);

        output = new StringWriter();
        Assert.Equal(0, LevelCheck.SummariseHuman([Tally(0, 16, 20), Tally(5, 10, 20)], output));
        Assert.Contains("under 80 % of levels 0-4: none", output.ToString());
        Assert.Contains("under 50 %: none", output.ToString());
    }
}
