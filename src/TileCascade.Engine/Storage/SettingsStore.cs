using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TileCascade.Engine.Storage;

/// <summary>
/// The player's settings and progress: int, float and text values by key, kept in one JSON file.
/// Reads and writes touch only memory; the host calls <see cref="Tick"/> every frame and the store
/// writes itself out shortly after changes stop (or at the latest two seconds after the first one),
/// so a crash loses at most about two seconds of play.
/// <para>
/// The file holds a format number and the values, keys in ordinal order so diffs stay stable, each
/// value tagged with its type; floats that JSON cannot hold as numbers are written as text
/// (shown compact here; the file is indented):
/// <code>
/// {
///   "format": 1,
///   "values": {
///     "Coins": { "int": 35 },
///     "Version": { "text": "0.1.0" },
///     "Xp": { "float": 0.2 },
///     "Broken": { "float": "NaN" }
///   }
/// }
/// </code>
/// A file that is not JSON or not this shape is moved aside, never overwritten, and the store starts
/// empty. A value that is not one of the three tagged kinds is kept as it stands (the typed getters
/// give their default for it) and written back unchanged unless the key is set. A file that exists but
/// cannot be read at all (permissions, a directory in its place) is not corruption: the constructor
/// throws <see cref="StoreUnavailableException"/> and leaves it alone.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    const int FORMAT = 1;
    const double QUIET_SECONDS = 1;
    const double LONGEST_WAIT_SECONDS = 2;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by people: keep accents and quotes as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    enum Kind
    {
        Int,
        Float,
        Text,
        // Anything else found in the file, kept as its JSON text.
        Other,
    }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    bool changedSinceTick;
    double firstChange = double.NaN;
    double lastChange;
    // The file as it was read, until a copy of it is kept aside.
    byte[]? original;

    /// <exception cref="StoreUnavailableException">The file exists but cannot be read; the message names it and says why.</exception>
    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    public string? MovedAsideTo { get; private set; }

    /// <summary>Where <see cref="KeepCopy"/> put the file as it was read, once it has.</summary>
    public string? CopiedTo { get; private set; }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Int ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Float ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Text ? entry.Text! : defaultValue;

    /// <returns>False when the key is absent or holds another kind of value.</returns>
    public bool TryGetInt(string key, out int value)
    {
        bool found = values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Int;
        value = found ? entry.Int : 0;
        return found;
    }

    /// <returns>False when the key is absent or holds another kind of value.</returns>
    public bool TryGetFloat(string key, out float value)
    {
        bool found = values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Float;
        value = found ? entry.Float : 0f;
        return found;
    }

    /// <returns>False when the key is absent or holds another kind of value.</returns>
    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        bool found = values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.Text;
        value = found ? entry.Text : null;
        return found;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, 0, 0, value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/> as the file writes it, such as <c>{"int":35}</c>, for messages; null when absent.</summary>
    public string? Describe(string key)
    {
        if (!values.TryGetValue(key, out Entry entry))
            return null;
        if (entry.Kind == Kind.Other)
            return entry.Text;
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = WriterOptions.Encoder }))
            WriteEntry(writer, entry);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Before a repaired profile replaces the file, keeps the file as it was read beside it (named as a
    /// file moved aside is), once per store. Returns where it went, or null when there was no file or
    /// the copy could not be written (then a warning says why).
    /// </summary>
    public string? KeepCopy()
    {
        if (CopiedTo != null || original == null)
            return CopiedTo;
        string target = FreeAsideName();
        try
        {
            using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(original);
                stream.Flush(true);
            }
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of the settings file {FilePath} as {target}: {e.Message}");
            return null;
        }
        original = null;
        CopiedTo = target;
        return target;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            MarkChanged();
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        MarkChanged();
    }

    /// <summary>Writes the values now if anything changed; on failure logs a warning and stays dirty.</summary>
    public void Flush()
    {
        if (!IsDirty)
            return;
        string temporary = FilePath + ".tmp";
        try
        {
            byte[] json = Serialize();
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                // Without this the rename can reach the disk before the data and a power cut leaves an empty file.
                stream.Flush(true);
            }
            File.Move(temporary, FilePath, true);
            // The rename lives in the directory: until that is on disk too, a power cut can bring back the old file.
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the settings to {FilePath}: {e.Message}");
            return;
        }
        IsDirty = false;
        changedSinceTick = false;
        firstChange = double.NaN;
    }

    /// <summary>
    /// Called every frame with the real clock. A change counts from the first tick that sees it,
    /// which keeps Get and Set free of any clock.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        if (!IsDirty)
            return;
        if (changedSinceTick)
        {
            changedSinceTick = false;
            lastChange = realTimeSeconds;
            if (double.IsNaN(firstChange))
                firstChange = realTimeSeconds;
        }
        if (realTimeSeconds - lastChange < QUIET_SECONDS && realTimeSeconds - firstChange < LONGEST_WAIT_SECONDS)
            return;
        Flush();
        if (IsDirty)
        {
            // A failing disk is retried once a second, not every frame.
            firstChange = realTimeSeconds;
            lastChange = realTimeSeconds;
        }
    }

    void Set(string key, Entry entry)
    {
        if (values.TryGetValue(key, out Entry old) && Same(old, entry))
            return;
        values[key] = entry;
        MarkChanged();
    }

    // Floats compare by bits, so -0 replaces 0 and a NaN does not dirty the store again and again.
    static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int
        && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    void MarkChanged()
    {
        IsDirty = true;
        changedSinceTick = true;
    }

    void Load()
    {
        // A leftover .tmp is a write that never finished; the file it would have replaced is still whole.
        if (Directory.Exists(FilePath))
            throw new StoreUnavailableException($"Cannot read the settings file {FilePath}: it is a directory.");
        if (!File.Exists(FilePath))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"Cannot read the settings file {FilePath}: {e.Message}", e);
        }
        string? problem;
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            problem = Read(document.RootElement);
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (problem == null)
        {
            original = bytes;
            return;
        }
        values.Clear();
        MoveAside(problem);
    }

    /// <returns>Null when the whole file was read, else what is wrong with it.</returns>
    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return "the file is not a JSON object";
        bool hasFormat = false;
        bool hasValues = false;
        foreach (JsonProperty part in root.EnumerateObject())
        {
            if (part.NameEquals("format"))
            {
                if (part.Value.ValueKind != JsonValueKind.Number || !part.Value.TryGetInt32(out int format) || format != FORMAT)
                    return $"unknown format {part.Value.GetRawText()}";
                hasFormat = true;
            }
            else if (part.NameEquals("values"))
            {
                if (part.Value.ValueKind != JsonValueKind.Object)
                    return "\"values\" is not an object";
                foreach (JsonProperty value in part.Value.EnumerateObject())
                    values[value.Name] = ReadEntry(value.Value);
                hasValues = true;
            }
            else
            {
                // Refused rather than dropped, so the next save cannot lose it.
                return $"unexpected \"{part.Name}\"";
            }
        }
        return hasFormat && hasValues ? null : "\"format\" or \"values\" is missing";
    }

    static Entry ReadEntry(JsonElement tagged)
    {
        var other = new Entry(Kind.Other, 0, 0, Compact(tagged));
        if (tagged.ValueKind != JsonValueKind.Object)
            return other;
        JsonProperty[] parts = [.. tagged.EnumerateObject()];
        if (parts.Length != 1)
            return other;
        JsonElement value = parts[0].Value;
        return parts[0].Name switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) => new Entry(Kind.Int, number, 0, null),
            // A number too large for a float would quietly read as infinity.
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float real) && float.IsFinite(real) => new Entry(Kind.Float, 0, real, null),
            "float" when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString()!, out float special) => new Entry(Kind.Float, 0, special, null),
            "text" when value.ValueKind == JsonValueKind.String => new Entry(Kind.Text, 0, 0, value.GetString()),
            _ => other,
        };
    }

    static string Compact(JsonElement element)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = WriterOptions.Encoder }))
            element.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static bool TryParseNonFinite(string text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0,
        };
        return !float.IsFinite(value);
    }

    byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FORMAT);
            writer.WriteStartObject("values");
            foreach (string key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                WriteEntry(writer, values[key]);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteEntry(Utf8JsonWriter writer, Entry entry)
    {
        if (entry.Kind == Kind.Other)
        {
            writer.WriteRawValue(entry.Text!, skipInputValidation: true);
            return;
        }
        writer.WriteStartObject();
        switch (entry.Kind)
        {
            case Kind.Int:
                writer.WriteNumber("int", entry.Int);
                break;
            case Kind.Float when float.IsFinite(entry.Float):
                writer.WriteNumber("float", entry.Float);
                break;
            case Kind.Float:
                writer.WriteString("float", float.IsNaN(entry.Float) ? "NaN" : entry.Float > 0 ? "Infinity" : "-Infinity");
                break;
            case Kind.Text:
                writer.WriteString("text", entry.Text);
                break;
        }
        writer.WriteEndObject();
    }

    string FreeAsideName()
    {
        string stem = $"{FilePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        return target;
    }

    void MoveAside(string problem)
    {
        string target = FreeAsideName();
        try
        {
            // No overwrite: if the name was taken in the meantime this fails instead of destroying a file.
            File.Move(FilePath, target, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {FilePath} is unreadable ({problem}) and could not be moved aside to {target}: {e.Message}. Starting with default settings.");
            return;
        }
        MovedAsideTo = target;
        Log.Warning($"The settings file {FilePath} is unreadable ({problem}); moved it to {target} and started with default settings.");
    }
}

/// <summary>The settings file exists but cannot be read; it is left as it is.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : IOException(message, inner);
