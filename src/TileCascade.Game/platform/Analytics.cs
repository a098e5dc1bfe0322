using System.Text;
using System.Text.Json;

namespace TileCascade.Platform;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// The game's analytics, kept on the player's machine: every event is appended as one JSON object per
/// line to analytics.jsonl in the data directory. Events before <see cref="Initialize"/> are dropped,
/// as an analytics service would.
/// </summary>
/// <remarks>
/// Each line goes to the file in a single unbuffered write, so a crash can tear at most the line being
/// written. A file that ends in such a torn line gets a line break before the next launch's first
/// event: the fragment stays a line of its own, which readers skip, and never spoils a whole event.
/// </remarks>
public sealed class Analytics(string? filePath) : SceneSystem
{
    public const string FILE_NAME = "analytics.jsonl";

    FileStream? file;

    public bool IsInitialized { get; private set; }

    /// <summary>Events written this session, newest last (the in-game debug view and tests read it).</summary>
    public List<string> Written { get; } = [];

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        if (filePath == null)
            return;
        try
        {
            bool torn = EndsInTornLine(filePath);
            // No buffer: each event reaches the file in one write.
            file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (torn)
            {
                Log.Warning($"Analytics: {filePath} ended in a torn line (the game stopped while writing it); it is left as a line of its own.");
                file.Write("\n"u8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: cannot open {filePath} ({e.Message}); events are kept in memory only.");
        }
    }

    static bool EndsInTornLine(string path)
    {
        if (!File.Exists(path))
            return false;
        using FileStream stream = File.OpenRead(path);
        if (stream.Length == 0)
            return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>A level's progress: three progression names ("World_01", "Stage_7", "Level_Progress") with an optional score.</summary>
    public void ProgressionEvent(ProgressionStatus status, string world, string stage, string progress, int? score = null) =>
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", world);
            w.WriteString("progression02", stage);
            w.WriteString("progression03", progress);
            if (score is int s)
                w.WriteNumber("score", s);
        });

    /// <summary>A standard event such as "level_start" with the level number.</summary>
    public void LevelEvent(string name, int level) =>
        Write("standard", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("level", level);
        });

    public void CustomEvent(string name, params (string Key, object Value)[] parameters) =>
        Write("custom", w =>
        {
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach ((string key, object value) in parameters)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        });

    /// <summary>An item bought or won: the currency paid with, the context ("skin", "costume"), the amount, the item and the balance after.</summary>
    public void ItemAcquired(string currency, string context, int amount, string itemId, int balance) =>
        Write("item_acquired", w =>
        {
            w.WriteString("currency", currency);
            w.WriteString("context", context);
            w.WriteNumber("amount", amount);
            w.WriteString("item", itemId);
            w.WriteNumber("balance", balance);
        });

    /// <summary>A standard advertisement event ("ad_start", "ad_complete"): rewarded or not, the network and the placement.</summary>
    public void AdEvent(string name, bool rewarded, string network, string placement) =>
        Write("ad", w =>
        {
            w.WriteString("name", name);
            w.WriteBoolean("rewarded", rewarded);
            w.WriteString("network", network);
            w.WriteString("placement", placement);
        });

    /// <summary>An event of another service (the social service's app activation, advertisements).</summary>
    public void ServiceEvent(string service, string name) =>
        Write("service", w =>
        {
            w.WriteString("service", service);
            w.WriteString("name", name);
        });

    void Write(string kind, Action<Utf8JsonWriter> body)
    {
        if (!IsInitialized)
            return;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
            json.WriteString("kind", kind);
            body(json);
            json.WriteEndObject();
        }
        Written.Add(Encoding.UTF8.GetString(buffer.ToArray()));
        if (file == null)
            return;
        buffer.WriteByte((byte)'\n');
        try
        {
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics: cannot write to {filePath} ({e.Message}); events are kept in memory only.");
            file.Dispose();
            file = null;
        }
    }

    public override void Dispose()
    {
        file?.Dispose();
        file = null;
        base.Dispose();
    }
}
