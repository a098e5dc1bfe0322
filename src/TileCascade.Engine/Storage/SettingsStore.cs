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
/// The file is UTF-8, with or without a byte-order mark. A file that is not such text, not JSON or
/// not this shape is moved aside, never overwritten, and the store starts empty. A value that is not
/// one of the three tagged kinds is kept as it stands (the typed getters give their default for it)
/// and written back unchanged unless the key is set. A file that exists but cannot be read at all
/// (permissions, a directory or a pipe in its place) is not corruption: the constructor throws
/// <see cref="StoreUnavailableException"/> and leaves it alone.
/// </para>
/// <para>
/// Saves go through <see cref="AtomicFile"/>: a save that fails (a full disk) leaves the old file
/// and no temporary one, warns once and is tried again a second later; <see cref="SaveFailing"/>
/// tells the game to let the player know.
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
    readonly AtomicFile file;
    readonly Disk disk;
    bool changedSinceTick;
    double firstChange = double.NaN;
    double lastChange;
    // The file as it was read, until a copy of it is kept aside.
    byte[]? original;

    /// <param name="disk">Where saves are written; the real disk unless a test says otherwise.</param>
    /// <exception cref="StoreUnavailableException">The file exists but cannot be read; the message names it and says why.</exception>
    public SettingsStore(string filePath, Disk? disk = null)
    {
        this.disk = disk ?? Disk.Real;
        file = new AtomicFile(filePath, "the settings", this.disk);
        Load();
    }

    public string FilePath => file.FilePath;

    /// <summary>From a save that failed until one that works: what the player has done since is only in memory.</summary>
    public bool SaveFailing => file.Failing;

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
        try
        {
            CopiedTo = AtomicFile.CopyAside(FilePath, original, disk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of the settings file {FilePath} beside it: {e.Message}");
            return null;
        }
        original = null;
        return CopiedTo;
    }

    /// <summary>
    /// Says that the value under <paramref name="key"/> could not be used and <paramref name="used"/>
    /// is used instead: the file as it was is kept aside first (<see cref="KeepCopy"/>), and one
    /// warning names the key, what was found and what is used. The caller stores the value it uses.
    /// </summary>
    public void Repaired(string key, string used)
    {
        string? copy = KeepCopy();
        string kept = copy == null ? "" : $" (the file as it was is kept as {copy})";
        Log.Warning($"The settings file {FilePath} has \"{Quote.Cut(key)}\" = {Quote.Cut(Describe(key) ?? "nothing")}; using {used} instead{kept}.");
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

    /// <summary>Writes the values now if anything changed; on failure stays dirty (see <see cref="SaveFailing"/>).</summary>
    public void Flush()
    {
        if (!IsDirty || !file.TryWrite(Serialize()))
            return;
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
        string? problem;
        try
        {
            string? text = TextFile.Read(FilePath, out byte[]? bytes);
            if (text == null)
                return;
            problem = Parse(text);
            if (problem == null)
            {
                original = bytes;
                return;
            }
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"Cannot read the settings file {FilePath}: {e.Message.TrimEnd('.')}.", e);
        }
        values.Clear();
        MoveAside(problem);
    }

    /// <returns>Null when the whole text was read, else what is wrong with it.</returns>
    string? Parse(string text)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            return Read(document.RootElement);
        }
        // The second: an escaped lone surrogate ("\ud800") is good JSON but no text.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return e.Message;
        }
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
                    return $"unknown format {Quote.Cut(part.Value.GetRawText())}";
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
                return $"unexpected \"{Quote.Cut(part.Name)}\"";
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

    void MoveAside(string problem)
    {
        MovedAsideTo = AtomicFile.MoveAside(FilePath);
        Log.Warning(MovedAsideTo == null
            ? $"The settings file {FilePath} is unreadable ({problem}) and could not be moved aside. Starting with default settings."
            : $"The settings file {FilePath} is unreadable ({problem}); moved it to {MovedAsideTo} and started with default settings.");
    }
}

/// <summary>The settings file exists but cannot be read; it is left as it is.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : IOException(message, inner);
