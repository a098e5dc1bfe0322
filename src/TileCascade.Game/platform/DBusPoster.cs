using Tmds.DBus.Protocol;

namespace TileCascade.Platform;

/// <summary>
/// Shows reminders through the desktop's notification service on the session bus
/// (org.freedesktop.Notifications). The calls run in the background; their answers are read on the
/// main loop in <see cref="Update"/>. With no session bus, or no service on it (as under xvfb), a
/// reminder is written to the log instead, and so is every later one. Taking the reminders away
/// covers those still being posted: each is closed as soon as the service says which it is.
/// </summary>
public sealed class DBusPoster : INotificationPoster
{
    const string SERVICE = "org.freedesktop.Notifications";
    const string PATH = "/org/freedesktop/Notifications";
    const string APP_NAME = "Tile Cascade";

    readonly string? address;
    DBusConnection? connection;
    Task? connecting;
    bool unavailable;
    readonly List<(Task<uint> Call, GameNotification Notification)> calls = [];
    // Posts still under way when the reminders were taken away.
    readonly List<Task<uint>> withdrawn = [];
    readonly List<uint> shown = [];

    /// <param name="address">The bus to use; the session bus when null.</param>
    public DBusPoster(string? address = null) => this.address = address ?? DBusAddress.Session;

    /// <summary>The service's identifiers of the reminders on screen.</summary>
    public IReadOnlyList<uint> Shown => shown;

    public void Show(GameNotification notification)
    {
        if (unavailable || string.IsNullOrEmpty(address))
        {
            NoService(notification, "there is no session bus");
            return;
        }
        connection ??= new DBusConnection(address);
        connecting ??= connection.ConnectAsync().AsTask();
        calls.Add((Notify(connection, connecting, notification), notification));
    }

    public void CloseAll()
    {
        if (connection != null && connecting is { IsCompletedSuccessfully: true })
            foreach (uint id in shown)
                _ = Close(connection, id);
        shown.Clear();
        foreach ((Task<uint> call, _) in calls)
            withdrawn.Add(call);
        calls.Clear();
    }

    public void Update()
    {
        for (int i = withdrawn.Count - 1; i >= 0; i--)
        {
            Task<uint> call = withdrawn[i];
            if (!call.IsCompleted)
                continue;
            withdrawn.RemoveAt(i);
            // One that failed never showed: nothing to take away, nor to log.
            if (call.IsCompletedSuccessfully)
                _ = Close(connection!, call.Result);
        }
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            (Task<uint> call, GameNotification notification) = calls[i];
            if (!call.IsCompleted)
                continue;
            calls.RemoveAt(i);
            if (call.IsCompletedSuccessfully)
                shown.Add(call.Result);
            else
                NoService(notification, call.Exception?.InnerException?.Message ?? "the call was cancelled");
        }
    }

    void NoService(GameNotification notification, string why)
    {
        if (!unavailable)
            Log.Info($"Reminders go to the log: the desktop's notification service cannot be reached ({why}).");
        unavailable = true;
        LogPoster.Write(notification);
    }

    static async Task<uint> Notify(DBusConnection connection, Task connecting, GameNotification n)
    {
        await connecting.ConfigureAwait(false);
        MessageBuffer message;
        using (MessageWriter writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "Notify", "susssasa{sv}i");
            writer.WriteString(APP_NAME);
            writer.WriteUInt32(0);
            writer.WriteString(""); // the desktop's own icon for the game
            writer.WriteString(n.Title);
            writer.WriteString(n.Text);
            writer.WriteArray(Array.Empty<string>());
            writer.WriteDictionary(new Dictionary<string, VariantValue>());
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        return await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    static async Task Close(DBusConnection connection, uint id)
    {
        MessageBuffer message;
        using (MessageWriter writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "CloseNotification", "u");
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        try
        {
            await connection.CallMethodAsync(message).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Closed already by the player, or the bus went away: either way nothing is left to take away.
        }
    }

    public void Dispose() => connection?.Dispose();
}
