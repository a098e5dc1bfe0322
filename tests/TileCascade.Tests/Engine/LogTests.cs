/*
 * Checks how FileLogSink behaves when its file cannot be written, through the shared Log, and what
 * text it writes when called directly.
 */
namespace TileCascade.Tests.Engine;

public class LogTests
{
    [Fact]
    public void ALogFileOnAFullDiskDropsItsLinesSaysSoOnceAndNeverThrows()
    {
        var others = new MemoryLogSink();
        // Every write to /dev/full fails as on a full disk.
        using var full = new FileLogSink("/dev/full");
        using (Log.Listen(others))
        using (Log.Listen(full))
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three");
        }
        // Log is static, so the memory sink may also catch lines logged by code running alongside;
        // only this test's messages and any naming /dev/full are compared. The single notice after
        // "one" shows that the second and third failures add none.
        string[] mine = [.. others.Lines.Select(l => l.Message).Where(m => m is "one" or "two" or "three" || m.Contains("/dev/full", StringComparison.Ordinal))];
        Assert.Equal(["one", "Cannot write the log file /dev/full: No space left on device : '/dev/full'. Its lines are lost until it can.", "two", "three"], mine);
    }

    [Fact]
    public void ALogFileGetsEveryLineWholeWithItsLevel()
    {
        string path = Path.Combine(Path.GetTempPath(), "tile-cascade-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var file = new FileLogSink(path))
            {
                file.Write(LogLevel.Info, "started");
                file.Write(LogLevel.Warning, "é and 😀");
                file.Write(LogLevel.Error, "failed");
            }
            // Read only after the sink is disposed. Info lines carry no prefix, and each line ends
            // in a bare \n.
            Assert.Equal("started\nwarning: é and 😀\nerror: failed\n", File.ReadAllText(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
