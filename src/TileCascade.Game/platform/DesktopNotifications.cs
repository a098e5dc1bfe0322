using System.Globalization;
using System.Text.Json;
using TileCascade.Engine.Storage;

namespace TileCascade.Platform;

/// <summary>
/// The desktop's local notifications, with the phone service's operations: register a channel, send a
/// reminder for a time (returning its identifier), cancel them all. Reminders wait in reminders.json
/// in the data directory, so that they outlive the game; one whose time has come is shown on the
/// next frame, while the game runs or at its next start. The file:
/// <code>
/// { "format": 1, "nextId": 3, "reminders": [ { "id": 2, "kind": "general", "channel": "default_channel", "title": "Tile Cascade",
///   "text": "…", "smallIcon": "small_icon", "largeIcon": "large_icon", "autoCancel": true, "fireTime": "2026-12-27T09:00:00" } ] }
/// </code>
/// Times are kept to the second, as the file holds them. A reminder sent for the same kind and time
/// as one waiting replaces it, so a game started every day keeps one general reminder for each
/// day, not one per start. A file that does not read is moved aside with a warning and the game
/// starts with no reminders; an entry that does not read is left out with a warning, and the others kept.
/// </summary>
public sealed class DesktopNotifications : SceneSystem
{
    public const string FILE_NAME = "reminders.json";
    const int FORMAT = 1;

    public sealed record Reminder(int Id, string Channel, GameNotification Notification);

    readonly AtomicFile file;
    readonly Disk? disk;
    readonly INotificationPoster poster;
    readonly Func<DateTime> now;
    readonly List<Reminder> pending = [];
    readonly Dictionary<string, NotificationChannel> channels = [];
    int nextId = 1;

    /// <param name="now">The local clock.</param>
    /// <param name="disk">Where the file is written; the real disk unless a test says otherwise.</param>
    public DesktopNotifications(string filePath, INotificationPoster poster, Func<DateTime> now, Disk? disk = null)
    {
        file = new AtomicFile(filePath, "the reminders", disk);
        this.disk = disk;
        this.poster = poster;
        this.now = now;
        Load();
    }

    string FilePath => file.FilePath;

    /// <summary>The reminders still to show, in the order they were sent.</summary>
    public IReadOnlyList<Reminder> Pending => pending;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public void RegisterNotificationChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>Schedules <paramref name="notification"/> on a channel, in place of one of its kind for the same second; returns its identifier.</summary>
    public int SendNotification(GameNotification notification, string channelId)
    {
        long ticks = notification.FireTime.Ticks;
        var at = new DateTime(ticks - ticks % TimeSpan.TicksPerSecond);
        notification = notification with { FireTime = at };
        pending.RemoveAll(r => r.Notification.Kind == notification.Kind && r.Notification.FireTime == at);
        var reminder = new Reminder(NewId(), channelId, notification);
        pending.Add(reminder);
        Save();
        return reminder.Id;
    }

    /// <summary>The next identifier no waiting reminder has; after the largest comes 1 again.</summary>
    int NewId()
    {
        while (pending.Exists(r => r.Id == nextId))
            nextId = After(nextId);
        int id = nextId;
        nextId = After(id);
        return id;
    }

    static int After(int id) => id == int.MaxValue ? 1 : id + 1;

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

    void Save() => file.TryWrite(Serialize());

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
                w.WriteString("kind", n.Kind);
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
        string? problem;
        byte[]? bytes;
        try
        {
            string? text = TextFile.Read(FilePath, out bytes);
            if (text == null)
                return;
            using JsonDocument doc = JsonDocument.Parse(text);
            problem = Read(doc.RootElement, bytes!);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the reminders in {FilePath}: {e.Message.TrimEnd('.')}. The game starts without them.");
            return;
        }
        if (problem == null)
            return;
        pending.Clear();
        nextId = 1;
        string? movedTo = AtomicFile.MoveAside(FilePath);
        Log.Warning(movedTo != null
            ? $"The reminders file {FilePath} is unreadable ({problem}); it was moved to {movedTo} and the game starts without reminders."
            : $"The reminders file {FilePath} is unreadable ({problem}) and could not be moved aside; the game starts without reminders.");
    }

    /// <returns>Null when the file was read (an entry that does not read is left out with a warning), else what is wrong with it.</returns>
    string? Read(JsonElement root, byte[] bytes)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != FORMAT)
            return "not a reminders file of format 1";
        if (!root.TryGetProperty("reminders", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            return "\"reminders\" is not a list";
        var bad = new List<string>();
        // Only a hint: the identifiers taken decide which are free.
        if (!root.TryGetProperty("nextId", out JsonElement next) || next.ValueKind != JsonValueKind.Number || !next.TryGetInt32(out nextId) || nextId < 1)
        {
            nextId = 1;
            bad.Add($"\"nextId\": {Quote.Cut(next.ValueKind == JsonValueKind.Undefined ? "missing" : next.GetRawText())} is not a whole number of 1 or more");
        }
        foreach (JsonElement r in list.EnumerateArray())
        {
            try
            {
                int id = Field(r, "id", JsonValueKind.Number).TryGetInt32(out int n) && n >= 1 ? n : throw new FormatException("its id is not a whole number of 1 or more");
                if (pending.Exists(p => p.Id == id))
                    throw new FormatException($"its id {id} is another's");
                var notification = new GameNotification(
                    Text(r, "title"), Text(r, "text"), Text(r, "smallIcon"), Text(r, "largeIcon"),
                    DateTime.ParseExact(Text(r, "fireTime"), "s", CultureInfo.InvariantCulture),
                    Field(r, "autoCancel", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                    // Files of earlier versions have no kinds.
                    r.TryGetProperty("kind", out _) ? Text(r, "kind") : "");
                pending.Add(new Reminder(id, Text(r, "channel"), notification));
                if (id >= nextId)
                    nextId = After(id);
            }
            // The second: a text holding an escaped lone surrogate, which is no text.
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                bad.Add($"{Quote.Cut(r.GetRawText())} ({e.Message.TrimEnd('.')})");
            }
        }
        if (bad.Count > 0)
        {
            string kept;
            try
            {
                kept = $"the file as it was is kept as {AtomicFile.CopyAside(FilePath, bytes, disk)}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = $"no copy of the file could be kept ({e.Message.TrimEnd('.')})";
            }
            Log.Warning($"The reminders file {FilePath} has {(bad.Count == 1 ? "a part" : $"{bad.Count} parts")} the game cannot use, left out: {bad[0]}{(bad.Count > 1 ? " …" : "")}; {kept}.");
            // Written back repaired, so the next start does not find the same parts again.
            Save();
        }
        return null;
    }

    static string Text(JsonElement entry, string name) => Field(entry, name, JsonValueKind.String).GetString()!;

    /// <exception cref="FormatException">The entry is no object, or has no <paramref name="name"/> of one of those kinds.</exception>
    static JsonElement Field(JsonElement entry, string name, JsonValueKind kind, JsonValueKind orKind = JsonValueKind.Undefined)
    {
        if (entry.ValueKind != JsonValueKind.Object)
            throw new FormatException("a reminder is an object");
        if (!entry.TryGetProperty(name, out JsonElement value))
            throw new FormatException($"it has no \"{name}\"");
        return value.ValueKind == kind || value.ValueKind == orKind ? value : throw new FormatException($"its \"{name}\" is {value.ValueKind.ToString().ToLowerInvariant()}");
    }

    public override void Dispose()
    {
        poster.Dispose();
        base.Dispose();
    }
}
