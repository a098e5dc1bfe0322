/*
 * Checks how the command line turns arguments into host options, for the autoplay and
 * level-checking switches. Accepted pairs argument lists with the whole options object they should
 * give, and a second table pairs faulty lists with a piece of the error expected. Both go through
 * CommandLine.Parse, which reports a mistake in its result, through null options, an exit code and
 * a message, and not by throwing. A last test looks for the switches in the usage text.
 */
using TileCascade.Desktop;

namespace TileCascade.Tests.Autoplay;

public class AutoplayOptionsTests
{
    /// <summary>
    /// Several rows differ only in an optional value. A bare --verify-levels means the range
    /// 0..123, both ends included, and --verify-tiles puts a name that follows it into Tile, the
    /// field --tile sets. An optional value is taken only if the next argument is not another
    /// option: in "--human --trials 20" the seed stays unset. Rows such as "--jobs 40
    /// --verify-tiles" show that a switch may come before the one it depends on.
    /// </summary>
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { ["--autoplay"], new HostOptions { Autoplay = true } },
        { ["--autoplay", "--headless", "--frames", "600"], new HostOptions { Autoplay = true, Headless = true, Frames = 600 } },
        { ["--verify-levels"], new HostOptions { VerifyLevels = new LevelRange(0, 123) } },
        { ["--verify-levels", "--headless"], new HostOptions { VerifyLevels = new LevelRange(0, 123), Headless = true } },
        { ["--verify-levels", "17..42"], new HostOptions { VerifyLevels = new LevelRange(17, 42) } },
        { ["--verify-levels", "0..0"], new HostOptions { VerifyLevels = new LevelRange(0, 0) } },
        { ["--verify-levels", "123..123"], new HostOptions { VerifyLevels = new LevelRange(123, 123) } },
        { ["--verify-tiles"], new HostOptions { VerifyTiles = true } },
        { ["--verify-levels", "0..4", "--fps", "30"], new HostOptions { VerifyLevels = new LevelRange(0, 4), Fps = 30 } },
        { ["--verify-tiles", "--fps", "1000", "--stall-every", "90"], new HostOptions { VerifyTiles = true, Fps = 1000, StallEvery = 90 } },
        { ["--verify-levels", "0..4", "--jobs", "1"], new HostOptions { VerifyLevels = new LevelRange(0, 4), Jobs = 1 } },
        { ["--jobs", "40", "--verify-tiles"], new HostOptions { VerifyTiles = true, Jobs = 40 } },
        { ["--verify-tiles", "unique/", "--fps", "20"], new HostOptions { VerifyTiles = true, Tile = "unique/", Fps = 20 } },
        { ["--tile", "gate", "--autoplay"], new HostOptions { Tile = "gate", Autoplay = true } },
        { ["--autoplay", "--headless", "--fps", "20", "--stall-every", "7"], new HostOptions { Autoplay = true, Headless = true, Fps = 20, StallEvery = 7 } },
        { ["--autoplay", "--fps", "25", "--record", "run.txt"], new HostOptions { Autoplay = true, Fps = 25, Record = "run.txt" } },
        { ["--autoplay", "--human"], new HostOptions { Autoplay = true, Human = true } },
        { ["--autoplay", "--human", "1003009", "--headless"], new HostOptions { Autoplay = true, Human = true, HumanSeed = 1003009, Headless = true } },
        { ["--verify-levels", "0..9", "--human", "--trials", "20"], new HostOptions { VerifyLevels = new LevelRange(0, 9), Human = true, Trials = 20 } },
        { ["--human", "--verify-levels", "--fps", "30"], new HostOptions { VerifyLevels = new LevelRange(0, 123), Human = true, Fps = 30 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void TheNewOptionsSetTheirFields(string[] args, HostOptions expected)
    {
        ParsedCommandLine parsed = CommandLine.Parse(args);

        // The whole object is compared, so a switch that also changed a field its row does not
        // name would fail here.
        Assert.Equal(expected, parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
    }

    /// <summary>
    /// The rows cover malformed values, values just outside a range, missing values and switches
    /// that do not go together. The limits meet the accepted rows: level 123 passes and 124 fails,
    /// 1000 fps passes and 1001 fails. "-1..3" is read as a bad range and not as an option, while
    /// "--tile --autoplay" counts as a missing name. In "--verify-tiles gate 3" the name takes up
    /// "gate", which leaves "3" as an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verify-levels", "5" }, "--verify-levels '5'")]
    [InlineData(new[] { "--verify-levels", "9..3" }, "--verify-levels '9..3'")]
    [InlineData(new[] { "--verify-levels", "0..124" }, "--verify-levels '0..124'")]
    [InlineData(new[] { "--verify-levels", "-1..3" }, "--verify-levels '-1..3'")]
    [InlineData(new[] { "--verify-levels", "a..b" }, "--verify-levels 'a..b'")]
    [InlineData(new[] { "--verify-levels", "1..2..3" }, "--verify-levels '1..2..3'")]
    [InlineData(new[] { "--verify-levels", "--frames", "3" }, "--verify-levels runs on its own")]
    [InlineData(new[] { "--autoplay", "--verify-levels" }, "not with --autoplay")]
    [InlineData(new[] { "--verify-levels", "--verify-tiles" }, "runs on its own")]
    [InlineData(new[] { "--verify-tiles", "--data-dir", "d" }, "--verify-tiles runs on its own")]
    [InlineData(new[] { "--verify-tiles", "--sandbox" }, "not with --sandbox")]
    [InlineData(new[] { "--verify-tiles", "gate", "3" }, "unknown option '3'")]
    [InlineData(new[] { "--verify-tiles", "--tile", "gate" }, "not with --tile")]
    [InlineData(new[] { "--tile", "--autoplay" }, "--tile needs a value NAME")]
    [InlineData(new[] { "--fps", "0" }, "--fps '0'")]
    [InlineData(new[] { "--fps", "1001" }, "--fps '1001'")]
    [InlineData(new[] { "--fps", "sixty" }, "--fps 'sixty'")]
    [InlineData(new[] { "--stall-every", "10" }, "--stall-every is for the headless clock")]
    [InlineData(new[] { "--print-levels", "--fps", "30" }, "not with --fps")]
    [InlineData(new[] { "--verify-levels", "--jobs", "0" }, "--jobs '0'")]
    [InlineData(new[] { "--verify-tiles", "--jobs", "two" }, "--jobs 'two'")]
    [InlineData(new[] { "--verify-levels", "--jobs" }, "--jobs needs a value N")]
    [InlineData(new[] { "--jobs", "4" }, "--jobs is for --verify-levels and --verify-tiles")]
    [InlineData(new[] { "--print-levels", "--jobs", "4" }, "--jobs is for --verify-levels and --verify-tiles")]
    [InlineData(new[] { "--record" }, "--record needs a value FILE")]
    [InlineData(new[] { "--human" }, "--human is for --autoplay or --verify-levels")]
    [InlineData(new[] { "--verify-tiles", "--human" }, "--human is for --autoplay or --verify-levels")]
    [InlineData(new[] { "--autoplay", "--human", "x" }, "--human 'x'")]
    [InlineData(new[] { "--verify-levels", "--human", "12" }, "a SEED is for --autoplay --human")]
    [InlineData(new[] { "--verify-levels", "--trials", "5" }, "--trials is for --verify-levels --human")]
    [InlineData(new[] { "--autoplay", "--human", "--trials", "5" }, "--trials is for --verify-levels --human")]
    [InlineData(new[] { "--verify-levels", "--human", "--trials", "0" }, "--trials '0'")]
    [InlineData(new[] { "--verify-levels", "--human", "--trials", "1001" }, "--trials '1001'")]
    public void AProblemExitsWithStatusTwoNamingIt(string[] args, string problem)
    {
        ParsedCommandLine parsed = CommandLine.Parse(args);

        // A refused command line gives no options at all, so a caller has to look at the exit code
        // or test for null before using them.
        Assert.Null(parsed.Options);
        Assert.Equal(CommandLine.USAGE_ERROR, parsed.ExitCode);
        // Only the first line of the message is examined, so the problem must be named there,
        // after the "error: " prefix; text on later lines cannot satisfy the check.
        string first = parsed.Message.Split('\n')[0];
        Assert.StartsWith("error: ", first);
        Assert.Contains(problem, first);
    }

    [Fact]
    public void TheUsageListsTheNewOptions()
    {
        // The placeholders are matched literally, so the usage must also show which values may be
        // left out: brackets stand round the optional ones, as in --human [SEED], and not round
        // NAME after --tile, which is refused without a value.
        foreach (string option in new[] { "--autoplay", "--verify-levels [FROM..TO]", "--verify-tiles [NAME]", "--tile NAME", "--jobs N", "--human [SEED]", "--trials N" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
