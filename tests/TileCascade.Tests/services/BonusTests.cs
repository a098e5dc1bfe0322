using System.Globalization;
using TileCascade.Flow;
using TileCascade.Services;

namespace TileCascade.Tests.Services;

public class BonusTests
{
    const string BONUS = "Canvas/Menu/Bonus";
    static readonly DateTime Monday8pm = new(2026, 12, 21, 20, 0, 0);

    static BonusButton Bonus(GameFixture f) => f.Find(BONUS).GetComponent<BonusButton>()!;

    static string Label(GameFixture f) => f.Find(BONUS + "/Caption").GetComponent<Label>()!.Text;

    // The countdown stands beside a clock.
    const string CLOCK = "<sprite=2> ";

    static Color Face(GameFixture f) => f.Find(BONUS).GetComponent<Image>()!.Color;

    static string Ticks(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(3725, "1H:2M")]
    [InlineData(725, "12:05")]
    [InlineData(5, "0:05")]
    [InlineData(3600, "1H:0M")]
    [InlineData(3599.9996, "1H:0M")] // whole milliseconds: rounds up to the hour
    [InlineData(86400 + 125, "2:05")] // a day or more ahead (a changed clock): the days are not shown
    public void TheCountdownReadsHoursAndMinutesOrMinutesAndSeconds(double seconds, string label)
    {
        var span = TimeSpan.FromTicks((long)Math.Round(seconds * 1000) * TimeSpan.TicksPerMillisecond);
        Assert.Equal(label, BonusButton.Label(span));
    }

    [Fact]
    public void AFreshProfileWaitsAMinuteThenCollectsTwoHundredAndFiftyAndWaitsSixHours()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Consent();
        Assert.Equal(CLOCK + "0:59", Label(f));
        f.Click(BONUS); // counting down: the button does nothing
        Assert.Equal(0, f.Profile.Coins);
        Color waiting = Face(f);

        f.StepSeconds(59);
        Assert.Equal(CLOCK + "0:00", Label(f)); // under a second left
        f.StepSeconds(1);
        Assert.Equal("+250 <sprite=1>", Label(f));
        // Ready, the chip stands out from the countdown's dark one: it is the orange of a control to press.
        Assert.True(Face(f).A == 1 && waiting.A < 1 && Face(f).R > waiting.R + 0.5f, $"ready {Face(f)}, waiting {waiting}");
        f.Click(BONUS);
        Assert.Equal(250, f.Profile.Coins);
        Assert.Equal(waiting, Face(f));
        Assert.Equal(CLOCK + "5H:59M", Label(f));
        Assert.Equal(Ticks(Monday8pm.AddHours(6)), f.App.Store.GetString("BonusTargetTime"));
        f.Click(BONUS);
        Assert.Equal(250, f.Profile.Coins);
    }

    [Fact]
    public void TheShippedBonusScriptCollectsTheBonusAfterTheFirstMinute()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        var player = new TileCascade.Engine.Scripting.ScriptPlayer(TileCascade.Engine.Scripting.InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "bonus.txt")));
        for (int i = 0; i < 60 * 90 && !player.Finished; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }
        Assert.True(player.QuitRequested);
        Assert.Equal(250, f.Profile.Coins);
        Assert.Equal(CLOCK + "5H:59M", Label(f));
        Assert.Equal(Ticks(Monday8pm.AddHours(6)), f.App.Store.GetString("BonusTargetTime"));
    }

    [Fact]
    public void ARestartTenMinutesAfterAThirtyMinuteTargetShowsTwentyMinutesLeft()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.Step();
        f.App.Store.SetString("BonusTargetTime", Ticks(now.AddMinutes(30)));
        now = now.AddMinutes(10);
        f.Relaunch();
        f.Step();
        Assert.InRange(Bonus(f).timer, 1199, 1200);
        Assert.Equal(CLOCK + "19:59", Label(f));
    }

    [Fact]
    public void TheStoredTargetFollowsTheCountdownEveryTenSeconds()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.StepSeconds(10.5f);
        // Stored as now + what is left: the minute of a fresh profile less the ten seconds played.
        long stored = long.Parse(f.App.Store.GetString("BonusTargetTime"), CultureInfo.InvariantCulture);
        Assert.InRange((new DateTime(stored) - now).TotalSeconds, 49.4, 50.1);
    }

    [Theory]
    [InlineData("not a number", true)]
    [InlineData("abc", true)]
    [InlineData("-5", true)] // before the year 1: held there
    [InlineData("99999999999999999999", true)] // too long for 64 bits: no number
    [InlineData("9223372036854775807", false)] // past the calendar's end: held there, then to a countdown from now
    [InlineData("3155378975999999999", false)] // the calendar's last moment: the bonus would never come again
    public void AStoredTargetThatIsNoMomentOrTooFarAheadIsRepairedWithAWarning(string stored, bool available)
    {
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var f = new GameFixture(prepare: dir =>
            {
                var store = new TileCascade.Engine.Storage.SettingsStore(Path.Combine(dir, "settings.json"));
                store.SetString("BonusTargetTime", stored);
                store.Flush();
            });
            f.StepSeconds(11); // a resume, steps and a save of the target
            Assert.Equal(available, Label(f) == "+250 <sprite=1>");
            Assert.Matches(available ? "^\\+250" : "^<sprite=2> 5H:59M$", Label(f));
            string warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"BonusTargetTime\"", StringComparison.Ordinal)).Message;
            Assert.Contains(f.App.Store.FilePath, warning);
            Assert.Contains(stored, warning);

            // Stored repaired: the next start finds nothing to say.
            int before = log.Lines.Count;
            f.Relaunch();
            f.Step();
            Assert.DoesNotContain(log.Lines.Skip(before), l => l.Level == LogLevel.Warning);
        }
    }
}
