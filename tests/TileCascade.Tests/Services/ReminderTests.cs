/*
 * Drives the reminder services through a whole game whose clock the test supplies, and checks what
 * is pending, what is written to the reminders file and what is shown. With no desktop service in
 * play, a shown reminder is recognised by its "Reminder: " line in a memory log sink that lives as
 * long as the test. Moving the clock and then stepping a frame makes reminders fall due, while
 * Relaunch starts the game again over the same data to test what survives. Tests about particular
 * reminders first cancel those the start itself scheduled.
 */
using System.Text.Json;
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Services;

public sealed class ReminderTests : IDisposable
{
    static readonly DateTime Monday8pm = new(2026, 12, 21, 20, 0, 0);
    static readonly DateTime Friday9am = new(2026, 12, 25, 9, 0, 0);

    readonly MemoryLogSink log = new();

    /// <summary>
    /// The log is shared by the whole process, so the sink added here is taken out again in
    /// Dispose; otherwise it would go on collecting lines from later tests.
    /// </summary>
    public ReminderTests() => Log.AddSink(log);

    public void Dispose() => Log.RemoveSink(log);

    /// <summary>
    /// Looked up through the current scene at each call, so that after a Relaunch it gives the new
    /// run's service and not the closed one.
    /// </summary>
    static DesktopNotifications Service(GameFixture f) => f.Scene.GetSystem<DesktopNotifications>()!;

    static JsonElement[] FileReminders(GameFixture f)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, DesktopNotifications.FILE_NAME)));
        // Clone detaches the elements from the document, which is disposed on return and would
        // make them unreadable.
        return [.. doc.RootElement.GetProperty("reminders").EnumerateArray().Select(e => e.Clone())];
    }

    string[] Shown => [.. log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Reminder: ", StringComparison.Ordinal))];

    [Fact]
    public void EveryPauseAndResumeSchedulesTheGeneralReminderForNineOnTheFourthDay()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        var messages = new NotificationsManager().messages;
        f.Step();
        // The start is the first resume.
        DesktopNotifications.Reminder first = Assert.Single(Service(f).Pending, r => r.Notification.FireTime == Friday9am);
        f.Scene.SetApplicationPaused(true);
        f.Scene.SetApplicationPaused(false);
        DesktopNotifications.Reminder[] general = [.. Service(f).Pending.Where(r => r.Notification.FireTime == Friday9am)];
        // One from the start, one from the pause and one from the resume: a new reminder does not
        // replace an earlier one with the same time.
        Assert.Equal(3, general.Length);
        Assert.All(general, r =>
        {
            Assert.Equal("default_channel", r.Channel);
            Assert.Equal(new GameNotification("Tile Cascade", r.Notification.Text, "small_icon", "large_icon", Friday9am, true), r.Notification);
            Assert.Contains(r.Notification.Text, messages);
        });
        // The profile keeps the identifier of the latest general reminder.
        Assert.Equal(general[^1].Id, f.Profile.Notification2);
        Assert.Equal(3, general.Select(r => r.Id).Distinct().Count());
    }

    [Fact]
    public void TheChannelIsRegisteredOnTheFirstFrame()
    {
        using var f = new GameFixture();
        Assert.Empty(Service(f).Channels);
        f.Step();
        NotificationChannel c = Service(f).Channels["default_channel"];
        Assert.Equal(("Default channel", "For generic notifications", 3, false, false, false, false, 0),
            (c.Name, c.Description, c.Importance, c.EnableVibration, c.CanBypassDnd, c.CanShowBadge, c.EnableLights, c.LockScreenVisibility));
        Assert.Equal([0L, 30, 30, 30], c.VibrationPattern);
    }

    [Fact]
    public void RemindersSurviveARestartAndAFocusChangeTakesThemAllAway()
    {
        // The clock lambda captures this variable, so assigning to it moves the game's time.
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.Step();
        f.Scene.SetApplicationPaused(true);
        int[] before = [.. Service(f).Pending.Select(r => r.Id)];
        Assert.Equal(before.Length, FileReminders(f).Length);

        f.Relaunch();
        f.Step();
        // Restored reminders keep their identifiers and order and stand ahead of those the new run
        // adds.
        Assert.Equal(before, Service(f).Pending.Select(r => r.Id).Take(before.Length));
        Assert.True(Service(f).Pending.Count > before.Length); // and the start's own reminder, with a new identifier
        Assert.DoesNotContain(Service(f).Pending[^1].Id, before);

        // Losing focus clears the list and the file, whereas the pause above added a reminder.
        f.Scene.SetApplicationFocused(false);
        Assert.Empty(Service(f).Pending);
        Assert.Empty(FileReminders(f));
        f.Relaunch();
        f.Step();
        // Identifiers from before the cancellation are not handed out again, even though the file
        // held no reminders at the restart.
        Assert.All(Service(f).Pending, r => Assert.DoesNotContain(r.Id, before));
    }

    [Fact]
    public void AReminderWhoseTimeHasComeIsShownOnceWhileTheGameRunsOrAtItsNextStart()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.Step();
        DesktopNotifications service = Service(f);
        // Leaves just the two reminders sent below, so the start's own cannot mix with them.
        service.CancelAllNotifications();
        service.SendNotification(new GameNotification("Tile Cascade", "soon", "small_icon", "large_icon", now.AddMinutes(5), true), "default_channel");
        service.SendNotification(new GameNotification("Tile Cascade", "later", "small_icon", "large_icon", now.AddHours(2), true), "default_channel");
        f.Step();
        Assert.Empty(Shown);

        // Six minutes passes the five-minute reminder but not the two-hour one.
        now = now.AddMinutes(6);
        f.Step();
        Assert.Equal(["Reminder: Tile Cascade: soon"], Shown);
        f.Step();
        Assert.Single(Shown);

        f.App.Dispose(); // closed; the second reminder's time comes meanwhile
        // The clock now stands 3 h 6 min after the start, past the two hours of the second
        // reminder.
        now = now.AddHours(3);
        f.Relaunch();
        f.Step();
        Assert.Equal(["Reminder: Tile Cascade: soon", "Reminder: Tile Cascade: later"], Shown);
        Assert.DoesNotContain(Service(f).Pending, r => r.Notification.Text == "later");
    }

    [Fact]
    public void TheBonusReminderIsSentAboutOneTimeInSeven()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        Service(f).CancelAllNotifications();
        // A fixed seed makes the draws, and so the count below, the same on each run.
        Rng.Reseed(12);
        DateTime at = Monday8pm.AddHours(3);
        for (int i = 0; i < 1000; i++)
            NotificationsManager.instance!.BonusNotification(at);
        IReadOnlyList<DesktopNotifications.Reminder> sent = Service(f).Pending;
        // One in seven of 1000 is about 143; the range leaves room for the spread of random draws.
        Assert.InRange(sent.Count, 110, 190);
        Assert.All(sent, r => Assert.Equal(new GameNotification("Tile Cascade", "Your bonus is waiting for you \U0001F60A", "small_icon", "large_icon", at, true), r.Notification));
    }

    [Fact]
    public void TheBonusReminderOfAStartIsTimedFromTheStoredTarget()
    {
        DesktopNotifications.Reminder? bonus = null;
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        // The first start may have sent one for its own fresh minute, and reminders outlive the game.
        Service(f).CancelAllNotifications();
        // The target is stored as a tick count in text, written in the invariant culture so that
        // it reads back the same on any machine.
        f.App.Store.SetString("BonusTargetTime", Monday8pm.AddHours(3).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The reminder comes about one start in seven: start again until one does.
        for (int seed = 0; seed < 100 && bonus == null; seed++)
        {
            // Seeded before the relaunch because the draw happens while the game starts; the
            // pending list is read without stepping a frame. At one in seven, a hundred starts
            // without a bonus are very unlikely.
            Rng.Reseed(seed);
            f.Relaunch();
            bonus = Service(f).Pending.FirstOrDefault(r => r.Notification.Text.StartsWith("Your bonus", StringComparison.Ordinal));
            // Reminders are kept across restarts, so the list is emptied before the next try. The
            // one found stays in the local variable.
            Service(f).CancelAllNotifications();
        }
        Assert.NotNull(bonus);
        Assert.Equal(Monday8pm.AddHours(3), bonus.Notification.FireTime, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, a reminder lacking most of its fields,
    /// and a format number the game does not accept.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\": 1, \"nextId\": 2, \"reminders\": [ { \"id\": 1, \"title\": \"Tile Cascade\" } ]}")]
    [InlineData("{\"format\": 9, \"nextId\": 2, \"reminders\": []}")]
    public void AnUnreadableRemindersFileIsMovedAsideAndTheGameStarts(string content)
    {
        // The file is put in place by the prepare step, so the game already finds it at its first
        // start.
        using var f = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, DesktopNotifications.FILE_NAME), content));
        f.Step();
        string aside = Assert.Single(Directory.GetFiles(f.DataDir, DesktopNotifications.FILE_NAME + ".corrupt-*"));
        // The bad file is kept byte for byte in its text, and the warning names where it went.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
        Assert.NotEmpty(FileReminders(f)); // the start's reminder, in a new file
    }
}
