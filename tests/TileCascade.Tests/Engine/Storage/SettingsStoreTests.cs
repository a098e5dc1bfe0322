/*
 * Exercises a settings store that keeps typed int, float and text values in a JSON file, and the
 * lookup of the directory such data goes in. The usual path is to make a TempDirectory, change a
 * SettingsStore on a path inside it, call Flush, and open a second store on the same path, because
 * only a fresh instance shows what reached the disk. Tests about damaged files and failed saves
 * also hold a Warnings listener, which must exist before the step that should warn. Locals are
 * disposed in reverse order, so the directory, declared first, is deleted last.
 */
using System.Text;
using System.Text.Json;
using TileCascade.Engine;
using TileCascade.Engine.Storage;

namespace TileCascade.Tests.Engine.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// Values that a careless decimal round trip would change: 0.1f and 1/3 have no exact binary
    /// form, 16777216 is 2^24, above which floats no longer hold every integer, and float.Epsilon
    /// is the smallest value above zero. NaN and the infinities have no number form in JSON at all.
    /// </summary>
    static readonly float[] AwkwardFloats =
        [0.1f, 1e-7f, -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, 1f / 3f, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>
    /// Quotes, backslashes, line breaks and control characters need escapes in JSON, and the emoji
    /// is a surrogate pair in a .NET string. The last entry looks like one of the store's own
    /// tagged values and must still come back as plain text.
    /// </summary>
    static readonly string[] AwkwardTexts =
        ["", "say \"hi\"", "two\nlines\r\n", "back\\slash", "tab\tand\u0001control", "é 日本 😀", "</script>", "{ \"int\": 1 }"];

    /// <summary>
    /// Writes through one store and reads through another, so a value that lived only in memory
    /// would be missed.
    /// </summary>
    [Fact]
    public void EveryTypeReadsBackExactlyInANewStore()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        int[] ints = [int.MinValue, -1, 0, int.MaxValue];
        for (int i = 0; i < ints.Length; i++)
            store.SetInt("int" + i, ints[i]);
        for (int i = 0; i < AwkwardFloats.Length; i++)
            store.SetFloat("float" + i, AwkwardFloats[i]);
        for (int i = 0; i < AwkwardTexts.Length; i++)
            store.SetString("text" + i, AwkwardTexts[i]);
        store.SetInt("key with \"quotes\" and ünïcode", 7);
        // An empty string is a key like any other, so it must neither be refused nor get lost on
        // the way through the file.
        store.SetInt("", 8);
        store.Flush();
        Assert.False(store.IsDirty);

        var loaded = new SettingsStore(store.FilePath);
        Assert.False(loaded.IsDirty);
        Assert.Null(loaded.MovedAsideTo);
        // The default 12345 is none of the expected values, so a lost key fails here. With a
        // default of 0, a lost "int2", whose value is 0, would go unnoticed.
        for (int i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], loaded.GetInt("int" + i, 12345));
        // Compared bit by bit because -0f and 0f are equal as floats, so an ordinary comparison
        // would not see a lost sign.
        for (int i = 0; i < AwkwardFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(AwkwardFloats[i]), BitConverter.SingleToInt32Bits(loaded.GetFloat("float" + i, 12345f)));
        for (int i = 0; i < AwkwardTexts.Length; i++)
            Assert.Equal(AwkwardTexts[i], loaded.GetString("text" + i, "missing"));
        Assert.Equal(7, loaded.GetInt("key with \"quotes\" and ünïcode"));
        Assert.Equal(8, loaded.GetInt(""));
    }

    /// <summary>
    /// Pins the exact text of the file. The keys are set as Xp, Version, Coins, so a file written
    /// in order of insertion would fail.
    /// </summary>
    [Fact]
    public void FileIsIndentedTaggedAndSortedByKey()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetFloat("Xp", 0.2f);
        store.SetString("Version", "0.1.0");
        store.SetInt("Coins", 35);
        store.Flush();

        // The literal loses the indentation of its closing quotes, and the blank line before them
        // stands for the single line break that ends the file. 0.2 is the shortest text that reads
        // back as 0.2f; the same float widened to double would print a long tail of digits.
        string expected = """
            {
              "format": 1,
              "values": {
                "Coins": {
                  "int": 35
                },
                "Version": {
                  "text": "0.1.0"
                },
                "Xp": {
                  "float": 0.2
                }
              }
            }

            """;
        Assert.Equal(expected, File.ReadAllText(store.FilePath));
    }

    /// <summary>
    /// A value keeps the type it was set with and is not converted on reading: the text "35" is no
    /// int, and the int 1 is no float. HasKey looks at the key alone, so it stays true where a
    /// typed getter falls back to its default.
    /// </summary>
    [Fact]
    public void TypedGetterOnAnotherTypeGivesTheDefault()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetString("Coins", "35");
        store.SetInt("Xp", 1);
        store.SetFloat("Version", 0.5f);

        Assert.Equal(-1, store.GetInt("Coins", -1));
        Assert.Equal(-1f, store.GetFloat("Xp", -1f));
        Assert.Equal("none", store.GetString("Version", "none"));
        Assert.True(store.HasKey("Coins") && store.HasKey("Xp") && store.HasKey("Version"));

        // A key holds one value of one type. Setting an int replaces the text, which is why
        // GetString then gives its default.
        store.SetInt("Coins", 35);
        Assert.Equal(35, store.GetInt("Coins"));
        Assert.Equal("none", store.GetString("Coins", "none"));
    }

    /// <summary>
    /// IsDirty decides whether there is something to save, so setting what is already there, or
    /// deleting a missing key, must leave it false.
    /// </summary>
    [Fact]
    public void OnlyRealChangesDirtyTheStore()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetInt("Coins", 35);
        // NaN is not equal to itself under ==, so a store comparing that way would take the
        // second, identical SetFloat for a change.
        store.SetFloat("Xp", float.NaN);
        store.SetFloat("Zero", 0f);
        store.SetString("Version", "0.1.0");
        store.Flush();

        store.SetInt("Coins", 35);
        store.SetFloat("Xp", float.NaN);
        // Builds a separate string object with the same characters, so the store has to compare
        // content and not references.
        store.SetString("Version", new string("0.1.0".ToCharArray()));
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        // 0f == -0f is true, yet the two read back differently from the file, so a change of sign
        // alone has to be saved.
        store.SetFloat("Zero", -0f);
        Assert.True(store.IsDirty);
        store.Flush();
        store.SetString("Coins", "35");
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// The first Flush puts both keys in the file, so the missing key after the second one shows
    /// that a save replaces the old content instead of merging into it.
    /// </summary>
    [Fact]
    public void DeletionsReachTheFile()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetInt("Coins", 35);
        store.SetInt("Keys", 2);
        store.Flush();

        store.DeleteKey("Keys");
        store.Flush();
        var reloaded = new SettingsStore(store.FilePath);
        Assert.True(reloaded.HasKey("Coins"));
        Assert.False(reloaded.HasKey("Keys"));

        // DeleteAll runs on a store that loaded its values from the file, so it has to count the
        // removal of loaded values as a change and not only of values set in this instance.
        reloaded.DeleteAll();
        Assert.True(reloaded.IsDirty);
        reloaded.Flush();
        var emptied = new SettingsStore(store.FilePath);
        Assert.False(emptied.HasKey("Coins"));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a test that wants one puts the three bytes in front
    /// itself.
    /// </summary>
    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // What the file holds, by what is wrong with it.
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", Utf8("garbage \0\u00ff") },
        { "empty", [] },
        { "cut short", Utf8("""{ "format": 1, "values": { "Coins": { "int": 35 } """) },
        { "a list", Utf8("""[ { "Coins": 35 } ]""") },
        { "another format", Utf8("""{ "format": 2, "values": { "Coins": { "int": 35 } } }""") },
        { "no format", Utf8("""{ "values": { "Coins": { "int": 35 } } }""") },
        { "an unknown part", Utf8("""{ "format": 1, "values": { "Coins": { "int": 35 } }, "extra": 1 }""") },
        { "values a list", Utf8("""{ "format": 1, "values": [ { "Coins": { "int": 35 } } ] }""") },
        { "no tags", Utf8("""{ "Coins": 35 }""") },
        { "not UTF-8 in a text", [.. Utf8("""{ "format": 1, "values": { "Version": { "text": " """), 0xFF, 0xFE, .. Utf8("\" } } }")] },
        { "not UTF-8 in a key", [.. Utf8("""{ "format": 1, "values": { "Co"""), 0xC3, .. Utf8("""ins": { "int": 35 } } }""")] },
        { "a lone surrogate", Utf8("""{ "format": 1, "values": { "Version": { "text": "\ud800" } } }""") },
        { "too large", Utf8($$"""{ "format": 1, "values": { "Version": { "text": "{{new string('x', TextFile.MAX_BYTES)}}" } } }""") },
    };

    /// <summary>
    /// When the file as a whole cannot be accepted, the store renames it to a ".corrupt-" name
    /// beside the old one, warns once and starts empty. The content is compared as bytes because
    /// some cases are not valid UTF-8. The "too large" case puts MAX_BYTES characters in one text,
    /// so with the JSON around it the file is over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideIntactAndTheStoreStartsEmpty(string what, byte[] original)
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        File.WriteAllBytes(path, original);

        // The listener has to be in place before the store is opened, since the warning comes
        // while the constructor reads the file.
        using var warnings = new Warnings(path);
        var store = new SettingsStore(path);

        Assert.False(store.HasKey("Coins"));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.NotNull(store.MovedAsideTo);
        Assert.StartsWith(path + ".corrupt-", store.MovedAsideTo);
        Assert.False(File.Exists(path));
        Assert.Equal(original, File.ReadAllBytes(store.MovedAsideTo));
        string warning = Assert.Single(warnings.Lines);
        Assert.Contains(store.MovedAsideTo, warning);
        // Keeps the warning from quoting the whole content, which for the "too large" case would
        // be enormous. The case's name is passed as the message, so a failure tells which one it
        // was.
        Assert.True(warning.Length < 1000, what);

        // After the move the path is free, and the store must go on as usual: the next Flush makes
        // a new file there and leaves the one moved aside untouched.
        store.SetInt("Coins", 1);
        store.Flush();
        Assert.Equal(1, new SettingsStore(path).GetInt("Coins"));
        Assert.Equal(original, File.ReadAllBytes(store.MovedAsideTo));
    }

    static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // Each file holds one value the store cannot take as an int, float or text, under "Bad".
    [Theory]
    [InlineData("""{ "bool": true }""")]
    [InlineData("""{ "int": 35.5 }""")]
    [InlineData("""{ "int": 2147483648 }""")]
    [InlineData("""{ "int": "35" }""")]
    [InlineData("""{ "int": 35, "float": 35 }""")]
    [InlineData("""{ "float": 1e39 }""")]
    [InlineData("""{ "float": "lots" }""")]
    [InlineData("""{ "text": null }""")]
    [InlineData("""35""")]
    [InlineData("""[ "é", { "deep": [1, 2] } ]""")]
    public void AValueOfNoKnownKindIsKeptAsItStandsAndTheRestLoads(string bad)
    {
        // Two cases lie just out of range: 2147483648 is int.MaxValue + 1, and 1e39 is above
        // float.MaxValue, about 3.4e38. Neither may be clamped or rounded into a value that fits.
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        // With $$ single braces are plain text and {{bad}} is the hole. The odd value stands
        // between two good ones, so Xp is read only if loading carries on past it.
        File.WriteAllText(path, $$"""{ "format": 1, "values": { "Coins": { "int": 35 }, "Bad": {{bad}}, "Xp": { "float": 0.5 } } }""");
        // Describe writes no spaces, so the case is brought to the same form: { "bool": true }
        // becomes {"bool":true}.
        string compact = JsonSerializer.Serialize(JsonDocument.Parse(bad).RootElement, Relaxed);

        using var warnings = new Warnings(path);
        var store = new SettingsStore(path);

        Assert.Null(store.MovedAsideTo);
        Assert.Empty(warnings.Lines);
        Assert.Equal((35, 0.5f), (store.GetInt("Coins"), store.GetFloat("Xp")));
        Assert.True(store.HasKey("Bad"));
        // The key is there, yet none of the typed getters can give its value, so a caller must not
        // take a true HasKey as a promise that a read succeeds.
        Assert.Equal((-1, -1f, "none"), (store.GetInt("Bad", -1), store.GetFloat("Bad", -1f), store.GetString("Bad", "none")));
        Assert.False(store.TryGetInt("Bad", out _) || store.TryGetFloat("Bad", out _) || store.TryGetString("Bad", out _));
        Assert.Equal(compact, store.Describe("Bad"));

        // Saving other changes writes the unknown value back unchanged; setting the key replaces it.
        store.SetInt("Coins", 36);
        store.Flush();
        var reloaded = new SettingsStore(path);
        Assert.Equal((36, compact), (reloaded.GetInt("Coins"), reloaded.Describe("Bad")));
        reloaded.SetInt("Bad", 1);
        reloaded.Flush();
        Assert.Equal(1, new SettingsStore(path).GetInt("Bad"));
    }

    /// <summary>
    /// Describe gives the value with its type tag on one line, and works on values not yet flushed.
    /// NaN appears as a quoted string because JSON has no number for it, and a missing key gives
    /// null instead of an empty text.
    /// </summary>
    [Fact]
    public void DescribeShowsAValueAsTheFileWritesIt()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetInt("Level", -5);
        store.SetFloat("Xp", float.NaN);
        store.SetString("Audio", "é \"yes\"");
        Assert.Equal(("""{"int":-5}""", """{"float":"NaN"}""", """{"text":"é \"yes\""}"""), (store.Describe("Level"), store.Describe("Xp"), store.Describe("Audio")));
        Assert.Null(store.Describe("Missing"));
    }

    /// <summary>
    /// Repaired reports that a caller replaced a value it could not use. One line has to tell the
    /// key, what was found, what is used instead and where the old file is kept.
    /// </summary>
    [Fact]
    public void ARepairIsOneWarningNamingTheKeyAndAShortExcerptOfWhatWasFound()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        // An escape character that starts a terminal colour code, then a million digits. Written
        // out raw, it would recolour a terminal and flood the log.
        string found = "\u001b[31m" + new string('9', 1_000_000);
        File.WriteAllText(path, JsonSerializer.Serialize(new { format = 1, values = new Dictionary<string, object> { ["Coins"] = new { text = found } } }));
        var store = new SettingsStore(path);

        using var warnings = new Warnings(path);
        store.Repaired("Coins", "0");

        string warning = Assert.Single(warnings.Lines);
        Assert.StartsWith($"The settings file {path} has \"Coins\" = {{\"text\":\"\\u001B[31m999", warning);
        // The excerpt is cut off before this part, so the replacement value and the path of the
        // copy are still there in full.
        Assert.EndsWith($"; using 0 instead (the file as it was is kept as {store.CopiedTo}).", warning);
        Assert.True(warning.Length < 500);
    }

    /// <summary>
    /// KeepCopy saves what the constructor read, not what the file holds at the time of the call.
    /// The copy must therefore still show Level as -5 after a save has changed it to 0.
    /// </summary>
    [Fact]
    public void AKeptCopyIsTheFileAsReadMadeOnceAndNeverOverwritten()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        const string original = """{ "format": 1, "values": { "Level": { "int": -5 } } }""";
        File.WriteAllText(path, original);
        var store = new SettingsStore(path);
        // A save before the copy must not change what is copied.
        store.SetInt("Level", 0);
        store.Flush();

        string? copy = store.KeepCopy();

        Assert.NotNull(copy);
        Assert.StartsWith(path + ".corrupt-", copy);
        Assert.Equal(original, File.ReadAllText(copy));
        // A second call returns the path of the first copy, and the count below shows that no
        // second file was made.
        Assert.Equal(copy, store.KeepCopy());
        Assert.Single(Directory.GetFiles(dir.Root, "settings.json.corrupt-*"));
        // This store found no file when it was opened, so there is nothing to copy and the result
        // is null.
        Assert.Null(new SettingsStore(dir.File("fresh.json")).KeepCopy());
    }

    /// <summary>
    /// Ten bytes are fewer than the JSON has, so the copy breaks off partway. KeepCopy then gives
    /// null with one warning instead of throwing, and removes what it had written.
    /// </summary>
    [Fact]
    public void ACopyTheDiskHasNoRoomForIsNotLeftHalfWritten()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        File.WriteAllText(path, """{ "format": 1, "values": { "Level": { "int": -5 } } }""");
        var store = new SettingsStore(path, new FullDisk(10));

        using var warnings = new Warnings(path);
        Assert.Null(store.KeepCopy());

        Assert.Contains("No space left on device", Assert.Single(warnings.Lines));
        // Lists the whole directory, so a partial copy would be found under any name.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Root));
    }

    /// <summary>
    /// A path that is no ordinary file raises StoreUnavailableException, unlike damaged content,
    /// which is moved aside. The kind has to be found out before opening, because merely opening or
    /// reading these can hang.
    /// </summary>
    [Theory]
    [InlineData("a directory", "it is a directory")]
    [InlineData("a pipe", "it is not an ordinary file (a pipe or a device?)")]
    [InlineData("a link to /dev/zero", "it is not an ordinary file (a pipe or a device?)")]
    public async Task AStoreThatCannotBeReadIsRefusedAndLeftAlone(string what, string why)
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        switch (what)
        {
            case "a directory":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                MakePipe(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // Opened, a pipe would wait for a writer for ever and /dev/zero would fill the memory.
        Task<SettingsStore> opening = Task.Run(() => new SettingsStore(path));
        // WhenAny returns whichever task ends first, so this is true only if the constructor came
        // back within 30 seconds. Throwing counts as coming back, and that is what is expected
        // here.
        bool done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) == opening;
        if (!done && what == "a pipe")
            using (File.OpenWrite(path)) { } // lets the stuck read go
        Assert.True(done, $"the store did not come back from reading {what}");

        // Awaiting the finished task rethrows the constructor's own exception, with no
        // AggregateException around it.
        var error = await Assert.ThrowsAsync<StoreUnavailableException>(() => opening);
        Assert.Equal($"Cannot read the settings file {path}: {why}.", error.Message);
        // The entry is still there under its own name, and no copy or temporary file has appeared
        // beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Root));
    }

    /// <summary>
    /// Makes a named pipe in the file system by running the mkfifo command, so the test needs a
    /// Unix system that has it. ExitCode can only be read once the process has ended, hence the
    /// wait.
    /// </summary>
    static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The bytes EF BB BF are the UTF-8 byte order mark, which some editors put in front of a file.
    /// JSON itself does not allow it there, so the store has to skip it; otherwise a sound file
    /// would be moved aside as damaged.
    /// </summary>
    [Fact]
    public void AByteOrderMarkIsReadAsText()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8("""{ "format": 1, "values": { "Coins": { "int": 35 }, "Version": { "text": "é" } } }""")]);

        using var warnings = new Warnings(path);
        var store = new SettingsStore(path);

        Assert.Null(store.MovedAsideTo);
        Assert.Empty(warnings.Lines);
        Assert.Equal((35, "é"), (store.GetInt("Coins"), store.GetString("Version")));
    }

    /// <summary>
    /// Renaming a temporary file onto the link would replace the link with an ordinary file and
    /// leave the target stale. The store therefore has to find the target and write there.
    /// </summary>
    [Fact]
    public void ALinkedFileIsWrittenThroughTheLinkWhichStays()
    {
        using var dir = new TempDirectory();
        string target = dir.File("kept/settings.json");
        Directory.CreateDirectory(dir.File("kept"));
        File.WriteAllText(target, """{ "format": 1, "values": { "Coins": { "int": 35 } } }""");
        string path = dir.File("settings.json");
        // The link's target is relative and counts from the directory of the link, not from the
        // current directory of the process.
        File.CreateSymbolicLink(path, "kept/settings.json");

        var store = new SettingsStore(path);
        store.SetInt("Coins", store.GetInt("Coins") + 1);
        store.Flush();

        Assert.Equal("kept/settings.json", new FileInfo(path).LinkTarget);
        Assert.Equal(36, new SettingsStore(target).GetInt("Coins"));
        // Neither directory may hold a leftover temporary file. The listing has no guaranteed
        // order, so it is sorted before it is compared.
        Assert.Equal([dir.File("kept"), path], Directory.GetFileSystemEntries(dir.Root).Order(StringComparer.Ordinal));
        Assert.Equal([target], Directory.GetFileSystemEntries(dir.File("kept")));
    }

    [Fact]
    public void MovingAsideNeverOverwritesAnEarlierCopy()
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        // Names for this second and the next, with their first suffix, so the store must look further.
        var taken = new Dictionary<string, string>();
        // The clock may pass into the next second before the store picks its name, so the names
        // for both seconds are taken.
        foreach (DateTime when in new[] { DateTime.Now, DateTime.Now.AddSeconds(1) })
        {
            string stem = $"{path}.corrupt-{when:yyyyMMdd-HHmmss}";
            // Count is read before the entry is added, so the four texts end in 0 to 3. As each is
            // different, an overwritten or swapped copy shows up below.
            taken[stem] = "older copy " + taken.Count;
            taken[stem + "-2"] = "older copy " + taken.Count;
        }
        foreach ((string name, string text) in taken)
            File.WriteAllText(name, text);
        File.WriteAllText(path, "not json");

        var store = new SettingsStore(path);

        Assert.NotNull(store.MovedAsideTo);
        Assert.DoesNotContain(store.MovedAsideTo, taken.Keys);
        Assert.Equal("not json", File.ReadAllText(store.MovedAsideTo));
        foreach ((string name, string text) in taken)
            Assert.Equal(text, File.ReadAllText(name));
    }

    /// <summary>
    /// A store reads its file only from the path itself. With a file there, Coins is 35; without
    /// one it is 0, and in neither case may the ".tmp" beside it be loaded or warned about.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeftoverTemporaryFileIsIgnoredAndReplaced(bool storeFileExists)
    {
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        if (storeFileExists)
        {
            var earlier = new SettingsStore(path);
            earlier.SetInt("Coins", 35);
            earlier.Flush();
        }
        // JSON cut off in the middle, as a process that died while saving would leave it.
        File.WriteAllText(path + ".tmp", """{ "format": 1, "values": { "Coins": { "int""");

        using var warnings = new Warnings(path);
        var store = new SettingsStore(path);
        Assert.Equal(storeFileExists ? 35 : 0, store.GetInt("Coins"));
        Assert.Null(store.MovedAsideTo);
        Assert.Empty(warnings.Lines);

        store.SetInt("Keys", 3);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(3, new SettingsStore(path).GetInt("Keys"));
    }

    /// <summary>
    /// Each row holds the times of the changes and the times at which writes are expected, in
    /// seconds. In the last row changes come every 0.25 s from 0 to 4.75: the write at 2.0 includes
    /// the change made at 2.0, the next wait starts with the change at 2.25, and so the second
    /// write comes at 4.25. The changes at 4.5 and 4.75 are still waiting when the test ends at
    /// 5.0.
    /// </summary>
    public static TheoryData<double[], double[]> DebounceCases => new()
    {
        // One change: written a second later.
        { [0], [1.0] },
        // Changes stop at 0.5: a second after the last one.
        { [0, 0.5], [1.5] },
        // A change after a write starts a new wait.
        { [0, 1.5], [1.0, 2.5] },
        // Changes that never stop are still written every two seconds.
        { [.. Enumerable.Range(0, 20).Select(i => i * 0.25)], [2.0, 4.25] },
    };

    /// <summary>
    /// The test passes the time to Tick itself, so nothing here waits for a real clock. SetInt is
    /// given no time, and a change counts from the Tick in the same frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(DebounceCases))]
    public void TickWritesAfterOneQuietSecondOrTwoBusyOnes(double[] changes, double[] expectedWrites)
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.File("settings.json"));
        var writes = new List<double>();
        int next = 0;
        // Runs five seconds at 20 frames a second. The time is divided out afresh each frame
        // instead of being added up, so 1.5 or 4.25 is exact and the final list can be compared
        // without tolerance.
        for (int frame = 0; frame <= 100; frame++)
        {
            double now = frame / 20.0;
            // Makes at most one change a frame; the small margin absorbs rounding in the given
            // times. ++next makes every value a new one, so each call really dirties the store,
            // and next is also what the file must hold after a write.
            if (next < changes.Length && changes[next] <= now + 1e-9)
                store.SetInt("Coins", ++next);
            // A write is recognised by IsDirty going from true to false across Tick.
            bool wasDirty = store.IsDirty;
            store.Tick(now);
            if (wasDirty && !store.IsDirty)
            {
                writes.Add(now);
                Assert.Equal(next, new SettingsStore(store.FilePath).GetInt("Coins"));
            }
        }
        Assert.Equal(expectedWrites, writes);
    }

    /// <summary>
    /// A failed save must not throw, harm the old file or lose the change: the store stays dirty,
    /// sets SaveFailing, warns once and tries again from Tick.
    /// </summary>
    [Theory]
    [InlineData("missing directory")]
    [InlineData("temporary name taken by a directory")]
    [InlineData("full disk")]
    [InlineData("a few bytes free")]
    public void AFailedSaveLeavesTheOldFileAndNoTemporaryWarnsOnceAndIsRetried(string blocker)
    {
        using var dir = new TempDirectory();
        string folder = dir.File("saves");
        string path = Path.Combine(folder, "settings.json");
        const string old = """{ "format": 1, "values": { "Coins": { "int": 1 } } }""";
        var disk = new FullDisk(long.MaxValue);
        if (blocker != "missing directory")
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, old);
        }
        // Switches the chosen obstacle on or off. For "missing directory" the first call with true
        // does nothing, as the directory has not been made yet, and the call with false creates
        // it.
        void Block(bool blocked)
        {
            switch (blocker)
            {
                // The second time the directory is there: its temporary name is taken instead.
                case "missing directory" when blocked:
                    if (Directory.Exists(folder))
                        Directory.CreateDirectory(path + ".tmp");
                    break;
                case "missing directory":
                    Directory.CreateDirectory(folder);
                    break;
                case "temporary name taken by a directory" when blocked:
                    Directory.CreateDirectory(path + ".tmp");
                    break;
                case "temporary name taken by a directory":
                    Directory.Delete(path + ".tmp");
                    break;
                default:
                    // 40 bytes end inside the JSON to be saved, so this save starts and breaks off
                    // partway, while with 0 nothing fits at all.
                    disk.Free = !blocked ? long.MaxValue : blocker == "full disk" ? 0 : 40;
                    break;
            }
        }
        void AssertNothingLeftBehind()
        {
            // File.Exists is false for a directory, so the directory that blocks the temporary
            // name does not count as a leftover.
            Assert.False(File.Exists(path + ".tmp"));
            if (blocker != "missing directory")
                Assert.Equal(old, File.ReadAllText(path));
        }

        using var warnings = new Warnings(path);
        var store = new SettingsStore(path, disk);
        Block(true);
        store.SetInt("Coins", 35);
        store.Flush();
        Assert.True(store.IsDirty && store.SaveFailing);
        Assert.Single(warnings.Lines);
        AssertNothingLeftBehind();

        int attempts = disk.Created;
        for (int frame = 0; frame <= 30; frame++)
            store.Tick(frame / 10.0);
        Assert.True(store.IsDirty && store.SaveFailing);
        Assert.Single(warnings.Lines);
        AssertNothingLeftBehind();
        // The 31 ticks cover three seconds and give three more attempts, so a failing save is
        // retried about once a second and not every frame. The other two obstacles are left out of
        // this count.
        if (blocker is "full disk" or "a few bytes free")
            Assert.Equal(attempts + 3, disk.Created);

        Block(false);
        // One second after the last tick the next attempt is due, and with the obstacle gone it
        // must clear both flags.
        store.Tick(4.0);
        Assert.False(store.IsDirty || store.SaveFailing);
        Assert.Equal(35, new SettingsStore(path).GetInt("Coins"));

        // A failure after a save that worked is told again.
        Block(true);
        // The value has to differ from the saved 35, or the store would stay clean and have
        // nothing to save.
        store.SetInt("Coins", 36);
        store.Flush();
        Assert.Equal(2, warnings.Lines.Count);
        Assert.Equal(35, new SettingsStore(path).GetInt("Coins"));
    }
}

/// <summary>
/// Covers the order in which the directory is chosen: an explicit choice, used as given; then
/// XDG_DATA_HOME if it is an absolute path; then .local/share under the profile directory; then the
/// same under HOME. The last three get the game's name added.
/// </summary>
public class DataDirectoryTests
{
    // "@name" stands for a path inside the test's temporary directory.
    [Theory]
    [InlineData("@chosen", "@xdg", "@profile", null, "@chosen")]
    [InlineData(null, "@xdg", "@profile", null, "@xdg/a-game")]
    [InlineData(null, "", "@profile", null, "@profile/.local/share/a-game")]
    [InlineData(null, "relative/xdg", "@profile", null, "@profile/.local/share/a-game")]
    [InlineData(null, null, "@profile", "@home", "@profile/.local/share/a-game")]
    [InlineData(null, null, "", "@home", "@home/.local/share/a-game")]
    public void ResolvesAndCreatesTheDirectory(string? chosen, string? xdg, string profile, string? home, string expected)
    {
        using var dir = new TempDirectory();
        // The pattern takes off a leading '@' and puts the rest under the temporary directory.
        // Other values, including null and "relative/xdg", pass through unchanged.
        string? At(string? value) => value is ['@', .. string rest] ? dir.File(rest) : value;

        string resolved = DataDirectory.Resolve("a-game", At(chosen), Environment(At(xdg), At(home)), At(profile)!);

        Assert.Equal(At(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void RelativeOverrideIsMadeAbsolute()
    {
        using var dir = new TempDirectory();
        // GetRelativePath returns an absolute path if the two have no common root, so the
        // assertion below makes sure the case really tests a relative one.
        string relative = Path.GetRelativePath(System.Environment.CurrentDirectory, dir.File("chosen"));
        Assert.False(Path.IsPathRooted(relative));

        string resolved = DataDirectory.Resolve("a-game", relative, Environment(null, null), "");

        Assert.Equal(dir.File("chosen"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    /// <summary>
    /// In the first case a file stands where a parent directory is needed. In the second an empty
    /// choice is an error and does not fall back to the usable profile, unlike an empty
    /// XDG_DATA_HOME. In the third there is no place left to derive a directory from.
    /// </summary>
    [Theory]
    [InlineData("@file/data", "@profile", "@file/data")]
    [InlineData("", "@profile", "empty")]
    [InlineData(null, "", "home")]
    public void UnusableDirectoryThrowsAnIOExceptionThatSaysWhy(string? chosen, string profile, string expectedInMessage)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("file"), "a file where a directory would go");
        string? At(string? value) => value is ['@', .. string rest] ? dir.File(rest) : value;

        var error = Assert.Throws<IOException>(() => DataDirectory.Resolve("a-game", At(chosen), Environment(null, null), At(profile)!));

        Assert.Contains(At(expectedInMessage)!, error.Message);
    }

    /// <summary>
    /// A stand-alone lookup in place of the process's variables, so tests neither depend on the
    /// machine nor affect each other. The name hides System.Environment in this class, which is why
    /// that one is written out in full above.
    /// </summary>
    static Func<string, string?> Environment(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}

file sealed class TempDirectory : IDisposable
{
    /// <summary>
    /// Root's initialiser runs before the constructor body, so the path is already set here.
    /// </summary>
    public TempDirectory() => Directory.CreateDirectory(Root);

    /// <summary>
    /// The GUID gives each test its own directory, so tests running side by side cannot meet.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tile-cascade-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only builds a path and creates nothing. Inside this class the name hides System.IO.File.
    /// </summary>
    public string File(string name) => Path.Combine(Root, name);

    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>Warnings about one file, so lines from anything else in the test do not count.</summary>
file sealed class Warnings : IDisposable
{
    readonly MemoryLogSink sink = new();
    readonly string path;
    readonly Log.Listening listening;

    public Warnings(string path)
    {
        this.path = path;
        listening = Log.Listen(sink);
    }

    /// <summary>
    /// Filtered anew on each read, so a list taken earlier does not grow. The path contains the
    /// test's GUID, so a message naming it can only come from that test.
    /// </summary>
    public List<string> Lines => [.. sink.Lines.Where(line => line.Level == LogLevel.Warning && line.Message.Contains(path)).Select(line => line.Message)];

    public void Dispose() => listening.Dispose();
}
