/*
 * Checks CommandLine.Parse from the outside: an argument list goes in, and the returned options,
 * exit code and message are compared. Accepted arguments give options, status 0 and no message;
 * help gives status 0 and the usage; a problem gives status 2 and one error line before the usage.
 * The quoting and recording tests also put files in the temporary directory, under a fresh GUID so
 * that parallel runs do not collide, and delete them in a finally block.
 */
using TileCascade.Desktop;

namespace TileCascade.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the whole options object they should give, so a field that the
    /// arguments do not mention is checked to hold its default. This needs HostOptions to compare
    /// by value, since the parser returns another instance.
    /// </summary>
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { [], new HostOptions() },
        { ["--data-dir", "/tmp/tile data"], new HostOptions { DataDir = "/tmp/tile data" } },
        // A single dash starts a value, not an option.
        { ["--data-dir", "-odd"], new HostOptions { DataDir = "-odd" } },
        { ["--frames", "1"], new HostOptions { Frames = 1 } },
        { ["--frames", "30", "--screenshot", "shots/last.PNG"], new HostOptions { Frames = 30, Screenshot = "shots/last.PNG" } },
        { ["--headless"], new HostOptions { Headless = true } },
        { ["--headless", "--frames", "600", "--data-dir", "d"], new HostOptions { Headless = true, Frames = 600, DataDir = "d" } },
        { ["--bench", "frame"], new HostOptions { Bench = "frame" } },
        { ["--bench", "startup"], new HostOptions { Bench = "startup" } },
        { ["--check-picture", "out/shot.png"], new HostOptions { CheckPicture = "out/shot.png" } },
        { ["--prove-tile", "t.yaml", "--headless"], new HostOptions { ProveTile = "t.yaml", Headless = true } },
        { ["--edit", "t.yaml", "--frames", "30", "--screenshot", "e.png"], new HostOptions { Edit = "t.yaml", Frames = 30, Screenshot = "e.png" } },
        { ["--play-tile", "t.yaml", "--data-dir", "d"], new HostOptions { PlayTile = "t.yaml", DataDir = "d" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void EachOptionSetsItsFieldAndTheRestKeepTheirDefaults(string[] args, HostOptions expected)
    {
        ParsedCommandLine parsed = CommandLine.Parse(args);

        Assert.Equal(expected, parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Empty(parsed.Message);
    }

    /// <summary>
    /// Each row gives a fragment that the error line must contain. An argument starting with two
    /// dashes is not taken as a value, so "--frames --headless" lacks one, while "-5" is taken and
    /// then refused as a number. 99999999999 is refused because it does not fit a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "3", "headless" }, "unknown option 'headless'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value N")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value N")]
    [InlineData(new[] { "--frames", "0" }, "--frames '0'")]
    [InlineData(new[] { "--frames", "-5" }, "--frames '-5'")]
    [InlineData(new[] { "--frames", "2.5" }, "--frames '2.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames '99999999999'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value DIR")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir ' '")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value FILE")]
    [InlineData(new[] { "--screenshot", "last.jpg" }, "--screenshot 'last.jpg'")]
    [InlineData(new[] { "--headless", "--screenshot", "last.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--screenshot", "last.png", "--headless", "--frames", "2" }, "--screenshot needs a window")]
    [InlineData(new[] { "--bench", "frame", "--headless" }, "--bench frame times the window, so it needs one")]
    [InlineData(new[] { "--check-picture", "shot.bmp" }, "--check-picture 'shot.bmp'")]
    [InlineData(new[] { "--check-picture", "shot.png", "--frames", "2" }, "--check-picture runs on its own")]
    [InlineData(new[] { "--prove-tile" }, "--prove-tile needs a value FILE")]
    [InlineData(new[] { "--prove-tile", "t.yaml", "--fps", "30" }, "--prove-tile runs on its own")]
    [InlineData(new[] { "--edit", "t.yaml", "--headless" }, "--edit needs a window; --prove-tile proves a tile headless")]
    [InlineData(new[] { "--edit", "t.yaml", "--autoplay" }, "--edit takes only --data-dir, --frames, --screenshot, --fps, not --autoplay")]
    public void AProblemExitsWithStatusTwoAndAOneLineErrorNamingItBeforeTheUsage(string[] args, string problem)
    {
        ParsedCommandLine parsed = CommandLine.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        // Splitting at the first newline only keeps the usage in one piece: lines[0] is the error
        // and lines[1] all that follows. As lines[1] must start with a newline of its own, a blank
        // line separates the two.
        string[] lines = parsed.Message.Split('\n', 2);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(problem, lines[0]);
        Assert.Equal("\n" + CommandLine.Usage, lines[1]);
    }

    // Each quotes a megabyte of input with a terminal's escape sequences in it.
    [Theory]
    [InlineData("an unknown option")]
    [InlineData("a bad value")]
    [InlineData("a script's line")]
    [InlineData("a profile's value")]
    public void AnErrorQuotesItsInputCutShortWithControlCharactersWrittenOut(string where)
    {
        // The control characters stand at both ends of 1,000,006 characters, so the message has to
        // escape the start and cut the rest.
        string input = "\u001b[31m" + new string('9', 1_000_000) + "\u0007";
        string file = Path.Combine(Path.GetTempPath(), "tile-cascade-quote-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = where switch
            {
                "an unknown option" => ["--" + input],
                "a bad value" => ["--frames", input],
                "a script's line" => ["--script", file],
                _ => ["--profile", file],
            };
            // The file is written for all four rows, though only the script and profile rows pass
            // its path. The script has the input on its second line; the profile has it as a JSON
            // string, in which the serializer has already escaped the control characters.
            if (where == "a script's line")
                File.WriteAllText(file, "wait 1\nmove " + input + "\n");
            else
                File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["Coins"] = input }));

            ParsedCommandLine parsed = CommandLine.Parse(args);

            Assert.Equal(2, parsed.ExitCode);
            // Only the first line is examined, because the usage after it contains newlines, which
            // count as control characters.
            string line = parsed.Message.Split('\n')[0];
            Assert.True(line.Length < 500, $"{line.Length} characters");
            Assert.DoesNotContain(line, char.IsControl);
            // The profile row expects a quotation mark before the escape, since that value is
            // quoted as the JSON text it is, with its own quotes.
            Assert.Contains(where == "a profile's value" ? "\"\\u001B[31m999" : "\\u001B[31m999", line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // "@" stands for the test's own directory, which holds a file "taken" and a file "file".
    [Theory]
    [InlineData("@taken", "exists already")]
    [InlineData("@profile", "@profile.settings.json exists already")]
    [InlineData("@file/run.txt", "it cannot be written")]
    [InlineData("@", "exists already")]
    public void ARecordingIsRefusedBeforeTheStartWhereItWouldWriteOverAFileOrCannotBeWritten(string record, string problem)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Puts the test directory in place of "@", in a path and in an expected message alike.
            // Trimming the last slash makes a bare "@" name the directory itself; a problem text
            // without "@" comes back unchanged.
            string At(string value) => value.Replace("@", dir + "/", StringComparison.Ordinal).TrimEnd('/');
            File.WriteAllText(At("@taken"), "analytics");
            File.WriteAllText(At("@file"), "a file where a directory would go");
            File.WriteAllText(At("@profile.settings.json"), "{}");
            // Taken after the setup, so the comparison below shows just what Parse itself added or
            // removed.
            string[] before = Directory.GetFileSystemEntries(dir);

            ParsedCommandLine parsed = CommandLine.Parse(["--record", At(record)]);

            Assert.Equal(2, parsed.ExitCode);
            string line = parsed.Message.Split('\n')[0];
            Assert.StartsWith($"error: --record '{At(record)}': ", line);
            Assert.Contains(At(problem), line);
            Assert.Equal(before, Directory.GetFileSystemEntries(dir));
            Assert.Equal("analytics", File.ReadAllText(At("@taken")));

            // A new file is taken, and not made until the game starts.
            Assert.Equal(At("@new/run.txt"), CommandLine.Parse(["--record", At("@new/run.txt")]).Options?.Record);
            // GetFileSystemEntries throws on a missing directory, so this line also shows that
            // Parse has made the parent directory "new", with no file in it yet.
            Assert.Empty(Directory.GetFileSystemEntries(At("@new")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Help is recognised after other options too: "--frames 3 -h" returns the usage and no
    /// options, not a run of three frames.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "-h")]
    public void HelpPrintsTheUsageAndSucceeds(params string[] args)
    {
        ParsedCommandLine parsed = CommandLine.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Equal(CommandLine.Usage, parsed.Message);
    }

    [Fact]
    public void TheUsageListsEveryOptionWithItsValue()
    {
        // The entries are looked for as substrings, each with the placeholder of its value, so the
        // wording around them can change freely.
        foreach (string option in new[] { "--data-dir DIR", "--frames N", "--screenshot FILE", "--headless", "-h, --help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
