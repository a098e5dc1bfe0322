/*
 * Runs DBusPoster over a real bus, with a daemon process started by the constructor and killed in
 * Dispose for each test. The tests connect the poster to the daemon's address and, where a
 * notification service is wanted, connect a recording one beside it. The poster's work completes
 * asynchronously, so a test calls Show or CloseAll and then Until, which keeps calling Update
 * until the effect is seen. The service's handler and the test both touch the recorded calls, so
 * each takes the lock on that list.
 */
using System.Diagnostics;
using TileCascade.Platform;
using Tmds.DBus.Protocol;

namespace TileCascade.Tests.Services;

/// <summary>
/// The poster against a real bus: a private dbus-daemon, and on it a stand-in for the desktop's
/// notification service that records the calls the way the freedesktop interface defines them.
/// </summary>
public sealed class DBusPosterTests : IDisposable
{
    readonly Process daemon;
    readonly string address;

    public DBusPosterTests()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // Not forking keeps the daemon in the process held here, so Kill ends the right one; the
        // address goes to file descriptor 1, the redirected output.
        foreach (string a in (string[])["--session", "--nofork", "--nopidfile", "--print-address=1"])
            start.ArgumentList.Add(a);
        daemon = Process.Start(start)!;
        // Blocks until the daemon has printed its address, so no test can try to connect before
        // there is one.
        address = daemon.StandardOutput.ReadLine()!;
    }

    public void Dispose()
    {
        daemon.Kill();
        // Kill only asks for the end; waiting makes sure the process is gone before the next test
        // starts its own.
        daemon.WaitForExit();
        daemon.Dispose();
    }

    /// <summary>Answers Notify with the next number and records Notify and CloseNotification.</summary>
    sealed class NotificationService : IPathMethodHandler
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Incremented before use, so the first reminder gets 41, the next 42 and the third 43.
        /// </summary>
        uint next = 40;

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Message request = context.Request;
            Reader r = request.GetBodyReader();
            // Member and signature must both match, since the reads below follow the signature's
            // order; the trailing actions, hints and timeout are left unread.
            switch (request.MemberAsString, request.SignatureAsString)
            {
                case ("Notify", "susssasa{sv}i"):
                    string app = r.ReadString();
                    uint replaces = r.ReadUInt32();
                    // The icon is not recorded, but it has to be read to bring the reader to the
                    // summary.
                    r.ReadString();
                    string summary = r.ReadString();
                    string body = r.ReadString();
                    lock (Calls)
                        Calls.Add($"Notify {app} {replaces} {summary}: {body}");
                    using (MessageWriter w = context.CreateReplyWriter("u"))
                    {
                        w.WriteUInt32(++next);
                        context.Reply(w.CreateMessage());
                    }
                    break;
                case ("CloseNotification", "u"):
                    lock (Calls)
                        Calls.Add($"Close {r.ReadUInt32()}");
                    // A null signature makes an empty reply, as CloseNotification returns nothing.
                    using (MessageWriter w = context.CreateReplyWriter(null))
                        context.Reply(w.CreateMessage());
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    static GameNotification Reminder(string text) => new("Tile Cascade", text, "small_icon", "large_icon", DateTime.Now, true);

    /// <summary>
    /// Checks the condition before each wait and calls Update after it, so the poster can take in
    /// what the bus answered; after ten seconds the test fails instead of hanging.
    /// </summary>
    static void Until(Func<bool> condition, DBusPoster poster)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the bus did not answer");
            Thread.Sleep(10);
            poster.Update();
        }
    }

    [Fact]
    public async Task RemindersReachTheNotificationServiceAndCancellingClosesThem()
    {
        var service = new NotificationService();
        // Set up off the test's own synchronisation context, which the waits below would block.
        using DBusConnection server = await Task.Run(async () =>
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync("org.freedesktop.Notifications");
            return connection;
        });

        using var poster = new DBusPoster(address);
        poster.Show(Reminder("one"));
        poster.Show(Reminder("two"));
        Until(() => poster.Shown.Count == 2, poster);
        // Sorted, so the test does not depend on which reply came first.
        Assert.Equal([41u, 42u], poster.Shown.Order());

        poster.CloseAll();
        // No Update runs in between: CloseAll empties Shown itself, without waiting for the
        // service.
        Assert.Empty(poster.Shown);
        lock (service.Calls)
            Assert.Equal(["Notify Tile Cascade 0 Tile Cascade: one", "Notify Tile Cascade 0 Tile Cascade: two"], service.Calls.Take(2).Order());
        Until(() => { lock (service.Calls) return service.Calls.Count == 4; }, poster);
        lock (service.Calls)
            Assert.Equal(["Close 41", "Close 42"], service.Calls.Skip(2).Order());

        // Taken away while still being posted: closed as soon as the service answers.
        poster.Show(Reminder("three"));
        poster.CloseAll();
        // Four calls from before, then one Notify and one Close.
        Until(() => { lock (service.Calls) return service.Calls.Count == 6; }, poster);
        // Not sorted this time: 43 is known only from the reply to Notify, so its Close must come
        // second.
        lock (service.Calls)
            Assert.Equal(["Notify Tile Cascade 0 Tile Cascade: three", "Close 43"], service.Calls.Skip(4));
        Assert.Empty(poster.Shown);
    }

    [Fact]
    public void WithNoNotificationServiceOnTheBusRemindersGoToTheLog()
    {
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            using var poster = new DBusPoster(address);
            poster.Show(Reminder("one"));
            // The first reminder reaches the log only after the bus has reported that nobody owns
            // the service's name, hence the wait.
            Until(() => log.Lines.Any(l => l.Message == "Reminder: Tile Cascade: one"), poster);
            poster.Show(Reminder("two")); // known to be missing now: logged at once
            Assert.Contains(log.Lines, l => l.Message == "Reminder: Tile Cascade: two");
            // The switch to the log is announced once, not for each reminder.
            Assert.Single(log.Lines, l => l.Message.StartsWith("Reminders go to the log", StringComparison.Ordinal));
            Assert.Empty(poster.Shown);
        }
    }
}
