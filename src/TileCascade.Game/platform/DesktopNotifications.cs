using System.Globalization;
using System.Text.Json;
using TileCascade.Engine.Storage;

namespace TileCascade;

/// <summary>
/// The desktop's local notifications, with the phone service's operations: register a channel, send a
/// reminder for a time (returning its identifier), cancel them all. Reminders wait in reminders.json
/// in the data directory, so that they outlive the game; one whose time has come is shown on the
/// next frame, while the game runs or at its next start. The file:
/// <code>
/// { "format": 1, "nextId": 3, "reminders": [ { "id": 2, "channel": "default_channel", "title": "Tile Cascade",
///   "text": "…", "smallIcon": "small_icon", "largeIcon": "large_icon", "autoCancel": true, "fireTime": "2026-12-27T09:00:00" } ] }
/// </code>
/// A file that does not read is moved aside with a warning and the game starts with no reminders.
/// </summary>
public sealed class DesktopNotifications : SceneSystem
{
    public const string FILE_NAME = "reminders.json";
    const int FORMAT = 1;

    public sealed record Reminder(int Id, string Channel, GameNotification Notification);

    readonly string filePath;
    readonly INotificationPoster poster;
    readonly Func<DateTime> now;
    readonly List<Reminder> pending = [];
    readonly Dictionary<string, NotificationChannel> channels = [];
    int nextId = 1;

    /// <param name="now">The local clock.</param>
    public DesktopNotifications(string filePath, INotificationPoster poster, Func<DateTime> now)
    {
        this.filePath = Path.GetFullPath(filePath);
        this.poster = poster;
        this.now = now;
        Load();
    }

    /// <summary>The reminders still to show, in the order they were sent.</summary>
    public IReadOnlyList<Reminder> Pending => pending;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public void RegisterNotificationChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>Schedules <paramref name="notification"/> on a channel; returns its identifier.</summary>
    public int SendNotification(GameNotification notification, string channelId)
    {
        var reminder = new Reminder(nextId++, channelId, notification);
        pending.Add(reminder);
        Save();
        return reminder.Id;
    }

    /// <summary>Takes away every reminder of the game, those waiting and those already shown.</summary>
    public void CancelAllNotifications()
    {
        poster.CloseAll();
        if (pending.Count == 0)
            return;
        pending.Clear();
        Save();
    }

    protected override void OnUpdate()
    {
        poster.Update();
        // Reading the local clock costs a time-zone conversion: not worth it every frame for nothing.
        if (pending.Count == 0)
            return;
        DateTime time = now();
        bool shown = false;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Notification.FireTime > time)
                continue;
            poster.Show(pending[i].Notification);
            pending.RemoveAt(i--);
            shown = true;
        }
        if (shown)
            Save();
    }

    void Save()
    {
        try
        {
            AtomicFile.Write(filePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the reminders to {filePath}: {e.Message}");
        }
    }

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FORMAT);
            w.WriteNumber("nextId", nextId);
            w.WriteStartArray("reminders");
            foreach (Reminder r in pending)
            {
                GameNotification n = r.Notification;
                w.WriteStartObject();
                w.WriteNumber("id", r.Id);
                w.WriteString("channel", r.Channel);
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("smallIcon", n.SmallIcon);
                w.WriteString("largeIcon", n.LargeIcon);
                w.WriteBoolean("autoCancel", n.ShouldAutoCancel);
                w.WriteString("fireTime", n.FireTime.ToString("s", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Load()
    {
        if (!File.Exists(filePath))
            return;
        string? problem;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(filePath));
            problem = Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the reminders in {filePath}: {e.Message}. The game starts without them.");
            return;
        }
        if (problem == null)
            return;
        pending.Clear();
        nextId = 1;
        string? movedTo = AtomicFile.MoveAside(filePath);
        Log.Warning(movedTo != null
            ? $"The reminders file {filePath} is unreadable ({problem}); it was moved to {movedTo} and the game starts without reminders."
            : $"The reminders file {filePath} is unreadable ({problem}) and could not be moved aside; the game starts without reminders.");
    }

    /// <returns>Null when the whole file was read, else what is wrong with it.</returns>
    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != FORMAT)
            return "not a reminders file of format 1";
        if (!root.TryGetProperty("nextId", out JsonElement next) || next.ValueKind != JsonValueKind.Number || !next.TryGetInt32(out nextId) || nextId < 1)
            return "\"nextId\" is not a whole number of 1 or more";
        if (!root.TryGetProperty("reminders", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            return "\"reminders\" is not a list";
        foreach (JsonElement r in list.EnumerateArray())
        {
            try
            {
                var n = new GameNotification(
                    Text(r, "title"), Text(r, "text"), Text(r, "smallIcon"), Text(r, "largeIcon"),
                    DateTime.ParseExact(Text(r, "fireTime"), "s", CultureInfo.InvariantCulture), r.GetProperty("autoCancel").GetBoolean());
                int id = r.GetProperty("id").GetInt32();
                pending.Add(new Reminder(id, Text(r, "channel"), n));
                nextId = Math.Max(nextId, id + 1);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                return $"a reminder is incomplete: {r.GetRawText()}";
            }
        }
        return null;
    }

    static string Text(JsonElement o, string name) => o.GetProperty(name).GetString() ?? throw new InvalidOperationException(name + " is null");

    public override void Dispose()
    {
        poster.Dispose();
        base.Dispose();
    }
}
