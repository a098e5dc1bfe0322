/*
 * Follows reminders through their whole life: scheduled at a start, pause or resume, kept in a
 * JSON file, shown when due and read back at the next start. Most tests run a GameFixture whose
 * clock is a lambda, so time stands still until the test changes the captured variable, and
 * Relaunch starts the game again on the same data directory. Results are read from Pending, from
 * the file and from the log, where a shown reminder appears as a line starting with "Reminder: ".
 * Random draws are seeded, or the assertions allow for a bonus reminder that may or may not have
 * been sent.
 */
using System.Text.Json;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Services;

namespace TileCascade.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test, so every test starts with an empty log and stops
/// listening when it ends.
/// </summary>
public sealed class ReminderTests : IDisposable
{
    static readonly DateTime Monday8pm = new(2026, 12, 21, 20, 0, 0);
    /// <summary>
    /// When the general reminder falls due for a start on Monday the 21st: four days on, at nine in
    /// the morning.
    /// </summary>
    static readonly DateTime Friday9am = new(2026, 12, 25, 9, 0, 0);

    readonly MemoryLogSink log = new();
    readonly Log.Listening listening;

    public ReminderTests() => listening = Log.Listen(log);

    public void Dispose() => listening.Dispose();

    static DesktopNotifications Service(GameFixture f) => f.Scene.GetSystem<DesktopNotifications>()!;

    /// <summary>
    /// Reads the stored file rather than the service's memory. The elements are cloned because they
    /// would be unusable once the document is disposed.
    /// </summary>
    static JsonElement[] FileReminders(GameFixture f)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, DesktopNotifications.FILE_NAME)));
        return [.. doc.RootElement.GetProperty("reminders").EnumerateArray().Select(e => e.Clone())];
    }

    /// <summary>
    /// Filtered afresh from the log at each use, so it grows as the test goes on.
    /// </summary>
    string[] Shown => [.. log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Reminder: ", StringComparison.Ordinal))];

    [Fact]
    public void EveryPauseAndResumeSchedulesTheGeneralReminderForNineOnTheFourthDayInPlaceOfTheOneForThatDay()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        var messages = new NotificationsManager().messages;
        f.Step();
        // The start is the first resume.
        DesktopNotifications.Reminder first = Assert.Single(Service(f).Pending, r => r.Notification.FireTime == Friday9am);
        // The pause and the resume each schedule for the same Friday morning, and each takes the
        // place of the one before, so a single reminder is left.
        f.Scene.SetApplicationPaused(true);
        f.Scene.SetApplicationPaused(false);
        DesktopNotifications.Reminder general = Assert.Single(Service(f).Pending, r => r.Notification.FireTime == Friday9am);
        Assert.Equal("default_channel", general.Channel);
        Assert.Equal(new GameNotification("Tile Cascade", general.Notification.Text, "small_icon", "large_icon", Friday9am, true, "general"), general.Notification);
        Assert.Contains(general.Notification.Text, messages);
        Assert.Equal(general.Id, f.Profile.Notification2);
        // A higher identifier proves that this is a newly sent reminder and not the first one left
        // standing.
        Assert.True(general.Id > first.Id);

        // Started again and again the same day (as headless runs are): still one reminder for Friday.
        for (int i = 0; i < 3; i++)
            f.Relaunch();
        // The clock has not moved, so each start aimed at the same Friday.
        Assert.Single(Service(f).Pending, r => r.Notification.Kind == "general");
        // The next day's start adds Saturday's.
        now = now.AddDays(1);
        // It is now Tuesday, whose fourth day is Saturday. Friday's reminder is for another time,
        // so it is not replaced.
        f.Relaunch();
        Assert.Equal([Friday9am, Friday9am.AddDays(1)], Service(f).Pending.Where(r => r.Notification.Kind == "general").Select(r => r.Notification.FireTime));
    }

    [Fact]
    public void TheChannelIsRegisteredOnTheFirstFrame()
    {
        using var f = new GameFixture();
        // Building the game is not enough to register the channel; it takes the first step.
        Assert.Empty(Service(f).Channels);
        f.Step();
        NotificationChannel c = Service(f).Channels["default_channel"];
        Assert.Equal(("Default channel", "For generic notifications", 3, false, false, false, false, 0),
            (c.Name, c.Description, c.Importance, c.EnableVibration, c.CanBypassDnd, c.CanShowBadge, c.EnableLights, c.LockScreenVisibility));
        // The pattern is kept although vibration is switched off for the channel.
        Assert.Equal([0L, 30, 30, 30], c.VibrationPattern);
    }

    [Fact]
    public void RemindersSurviveARestartAndAFocusChangeTakesThemAllAway()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.Step();
        f.Scene.SetApplicationPaused(true);
        // A bonus reminder may be among them by chance, so the test compares with what was there
        // instead of expecting a fixed list.
        int[] before = [.. Service(f).Pending.Select(r => r.Id)];
        (string, DateTime)[] times = [.. Service(f).Pending.Select(r => (r.Notification.Kind, r.Notification.FireTime))];
        // The file already matches the list here, with no closing of the game needed to write it.
        Assert.Equal(before.Length, FileReminders(f).Length);

        f.Relaunch();
        f.Step();
        // All still there; the start's own reminders take the place of those for the same times, with new identifiers.
        Assert.Superset(times.ToHashSet(), Service(f).Pending.Select(r => (r.Notification.Kind, r.Notification.FireTime)).ToHashSet());
        DesktopNotifications.Reminder general = Assert.Single(Service(f).Pending, r => r.Notification.Kind == NotificationsManager.GENERAL);
        Assert.DoesNotContain(general.Id, before);

        // Losing focus clears both the list and the file, so the next start finds nothing to bring
        // back.
        f.Scene.SetApplicationFocused(false);
        Assert.Empty(Service(f).Pending);
        Assert.Empty(FileReminders(f));
        f.Relaunch();
        f.Step();
        // Identifiers are not used again even after the list was emptied and the game restarted,
        // so the counter has to outlive the reminders it numbered.
        Assert.All(Service(f).Pending, r => Assert.DoesNotContain(r.Id, before));
    }

    [Fact]
    public void AReminderWhoseTimeHasComeIsShownOnceWhileTheGameRunsOrAtItsNextStart()
    {
        DateTime now = Monday8pm;
        using var f = new GameFixture(clock: () => now);
        f.Step();
        DesktopNotifications service = Service(f);
        // Removes what the start scheduled, leaving just the two reminders sent below.
        service.CancelAllNotifications();
        service.SendNotification(new GameNotification("Tile Cascade", "soon", "small_icon", "large_icon", now.AddMinutes(5), true), "default_channel");
        service.SendNotification(new GameNotification("Tile Cascade", "later", "small_icon", "large_icon", now.AddHours(2), true), "default_channel");
        f.Step();
        // The clock has not moved and the nearer reminder is five minutes off, so the step shows
        // nothing.
        Assert.Empty(Shown);

        // One minute past "soon", but well short of "later", which is two hours off.
        now = now.AddMinutes(6);
        f.Step();
        Assert.Equal(["Reminder: Tile Cascade: soon"], Shown);
        f.Step();
        // A shown reminder is not repeated by the next step.
        Assert.Single(Shown);

        f.App.Dispose(); // closed; the second reminder's time comes meanwhile
        now = now.AddHours(3);
        f.Relaunch();
        f.Step();
        Assert.Equal(["Reminder: Tile Cascade: soon", "Reminder: Tile Cascade: later"], Shown);
        // A reminder that came due while the game was closed leaves the list once shown, so a
        // further start would not show it again.
        Assert.DoesNotContain(Service(f).Pending, r => r.Notification.Text == "later");
    }

    /// <summary>
    /// One in seven of 1000 tries is about 143; the range of 110 to 190 leaves room for chance, and
    /// the fixed seed makes the outcome repeatable.
    /// </summary>
    [Fact]
    public void TheBonusReminderIsSentAboutOneTimeInSeven()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        // The start's own reminders would otherwise be counted among those sent below.
        Service(f).CancelAllNotifications();
        Rng.Reseed(12);
        DateTime at = Monday8pm.AddHours(3);
        // Each for another second: one for the same time would take the place of the last.
        for (int i = 0; i < 1000; i++)
            NotificationsManager.instance!.BonusNotification(at.AddSeconds(i));
        IReadOnlyList<DesktopNotifications.Reminder> sent = Service(f).Pending;
        Assert.InRange(sent.Count, 110, 190);
        Assert.All(sent, r => Assert.Equal(new GameNotification("Tile Cascade", "Your bonus is waiting for you \U0001F60A", "small_icon", "large_icon", r.Notification.FireTime, true, "bonus"), r.Notification));
        Assert.All(sent, r => Assert.InRange(r.Notification.FireTime, at, at.AddSeconds(999)));
    }

    [Fact]
    public void TheBonusReminderOfAStartIsTimedFromTheStoredTarget()
    {
        // Stays null until a start sends a bonus reminder, which also ends the loop.
        DesktopNotifications.Reminder? bonus = null;
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        // The first start may have sent one for its own fresh minute, and reminders outlive the game.
        Service(f).CancelAllNotifications();
        // The target is stored as a tick count in text, written with the invariant culture so that
        // it does not vary with the machine's settings.
        f.App.Store.SetString("BonusTargetTime", Monday8pm.AddHours(3).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The reminder comes about one start in seven: start again until one does.
        for (int seed = 0; seed < 100 && bonus == null; seed++)
        {
            // Each pass gives another seed and so another draw; with the same one, every start
            // would decide alike.
            f.Relaunch(seed);
            bonus = Service(f).Pending.FirstOrDefault(r => r.Notification.Text.StartsWith("Your bonus", StringComparison.Ordinal));
            // Reminders survive a relaunch, so they are cleared for the next pass to see just its
            // own.
            Service(f).CancelAllNotifications();
        }
        Assert.NotNull(bonus);
        Assert.Equal(Monday8pm.AddHours(3), bonus.Notification.FireTime, TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\": 9, \"nextId\": 2, \"reminders\": []}")]
    [InlineData("{\"format\": 1, \"nextId\": 2, \"reminders\": [ { \"id\": 1, \"text\": \"\xFF\" } ]}")] // not UTF-8
    public void AnUnreadableRemindersFileIsMovedAsideAndTheGameStarts(string content)
    {
        // Casting each character to a byte puts a lone 0xFF in the file, which is not valid UTF-8.
        // Encoding the string would turn it into two valid bytes and lose the case.
        byte[] bytes = content.Contains('\xFF') ? [.. content.Select(c => (byte)c)] : System.Text.Encoding.UTF8.GetBytes(content);
        // The file has to be in place before the game is built, because reminders are read at the
        // start.
        using var f = new GameFixture(prepare: dir => File.WriteAllBytes(Path.Combine(dir, DesktopNotifications.FILE_NAME), bytes));
        f.Step();
        string aside = Assert.Single(Directory.GetFiles(f.DataDir, DesktopNotifications.FILE_NAME + ".corrupt-*"));
        // The copy is compared byte by byte: the player's file is moved, not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
        Assert.NotEmpty(FileReminders(f)); // the start's reminder, in a new file
    }

    static string Entry(int id, string text, string fireTime = "2030-01-07T09:00:00") =>
        $$"""{ "id": {{id}}, "kind": "general", "channel": "default_channel", "title": "Tile Cascade", "text": "{{text}}", "smallIcon": "small_icon", "largeIcon": "large_icon", "autoCancel": true, "fireTime": "{{fireTime}}" }""";

    [Fact]
    public void EntriesThatDoNotReadAreLeftOutAndTheOthersKept()
    {
        // Six parts are unreadable: the nextId, the entry with hardly any fields, the second use
        // of id 4, id 0, the bad time and the lone surrogate. The leading byte order mark is not
        // counted as one.
        string content = "\uFEFF" + $$"""
            { "format": 1, "nextId": "many", "reminders": [
              {{Entry(4, "first", "2030-01-01T09:00:00")}},
              { "id": 5, "title": "Tile Cascade" },
              {{Entry(4, "same id", "2030-01-02T09:00:00")}},
              {{Entry(0, "id 0", "2030-01-03T09:00:00")}},
              {{Entry(6, "bad time", "tomorrow")}},
              {{Entry(7, "\\ud800", "2030-01-04T09:00:00")}},
              {{Entry(8, "last", "2030-01-05T09:00:00")}}
            ] }
            """;
        string dir = Path.Combine(Path.GetTempPath(), "tile-cascade-reminders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, DesktopNotifications.FILE_NAME);
            File.WriteAllText(path, content);
            // Built without a game, so no start adds reminders and Pending holds just what the
            // file gave.
            using var service = new DesktopNotifications(path, new LogPoster(), () => Monday8pm);

            Assert.Equal([(4, "first"), (8, "last")], service.Pending.Select(r => (r.Id, r.Notification.Text)));
            string warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal)).Message;
            string copy = Assert.Single(Directory.GetFiles(dir, DesktopNotifications.FILE_NAME + ".corrupt-*"));
            Assert.Contains(copy, warning);
            Assert.Contains("6 parts", warning);
            // The copy keeps the whole content as found, including the byte order mark and the
            // entries left out.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(copy));
            // Written back with what was kept: read again, it has nothing to say.
            using var again = new DesktopNotifications(path, new LogPoster(), () => Monday8pm);
            Assert.Equal(["first", "last"], again.Pending.Select(r => r.Notification.Text));
            // Still the single warning from the first reading, so the second found nothing wrong.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
            // The next identifier is past the highest read.
            Assert.Equal(9, again.SendNotification(new GameNotification("Tile Cascade", "new", "small_icon", "large_icon", Monday8pm.AddHours(1), true), "default_channel"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void IdentifiersGoRoundAfterTheLargestAndNeverMeetOneWaiting()
    {
        // The counter starts at the largest int while 1 and the largest but one are taken. The two
        // entries have different times because they are of the same kind, and one for the same
        // time would replace the other.
        string content = $$"""{ "format": 1, "nextId": {{int.MaxValue}}, "reminders": [ {{Entry(int.MaxValue - 1, "a")}}, {{Entry(1, "b", "2030-01-08T09:00:00")}} ] }""";
        using var f = new GameFixture(clock: () => Monday8pm, prepare: dir => File.WriteAllText(Path.Combine(dir, DesktopNotifications.FILE_NAME), content));
        DesktopNotifications service = Service(f);
        // An hour apart, so that none of the three takes the place of another.
        int[] sent = [.. Enumerable.Range(0, 3).Select(i => service.SendNotification(new GameNotification("Tile Cascade", "new", "small_icon", "large_icon", Monday8pm.AddHours(i + 1), true), "default_channel"))];

        int[] ids = [.. service.Pending.Select(r => r.Id)];
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Contains(int.MaxValue, ids); // the start's, then round to the free ones after 1, which "b" has
        // The upper bound is loose because the start may have used another identifier for a bonus
        // reminder.
        Assert.All(sent, id => Assert.InRange(id, 2, 10));
        // The file it writes is one it reads.
        (int, string)[] kept = [.. service.Pending.Where(r => r.Notification.Text is "new" or "a" or "b").Select(r => (r.Id, r.Notification.Text))];
        // The start replaces its own reminders under new identifiers, so just the three texts
        // picked out above are compared.
        f.Relaunch();
        // No copy set aside means the file was accepted whole, with its identifiers gone round.
        Assert.Empty(Directory.GetFiles(f.DataDir, DesktopNotifications.FILE_NAME + ".corrupt-*"));
        Assert.Equal(kept, Service(f).Pending.Where(r => r.Notification.Text is "new" or "a" or "b").Select(r => (r.Id, r.Notification.Text)));
    }
}
