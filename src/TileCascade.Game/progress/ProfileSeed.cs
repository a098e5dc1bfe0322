using System.Text.Json;
using TileCascade.Engine.Storage;
using TileCascade.Platform;

namespace TileCascade.Progress;

/// <summary>
/// A starting profile read from a JSON object of profile keys and plain values, for example
/// <c>{"Coins": 500, "Keys": 3, "Level": 10, "Consent": true}</c>. It is written into a new data
/// directory's store before the game loads it, so the values go through the same setters, and the
/// same clamps and wraps, as a stored profile.
/// </summary>
public sealed class ProfileSeed
{
    enum Kind
    {
        Int,
        Float,
        Text,
        Flag,
    }

    readonly List<(string Key, Kind Kind, JsonElement Value)> values = [];

    ProfileSeed() { }

    public int Count => values.Count;

    /// <summary>Reads and checks the file; a problem is a <see cref="FormatException"/> naming the key and what it needs.</summary>
    public static ProfileSeed Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException(e.Message, e);
        }
        return Parse(text);
    }

    public static ProfileSeed Parse(string json)
    {
        var seed = new ProfileSeed();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the profile is a JSON object of keys and values");
            foreach (JsonProperty p in document.RootElement.EnumerateObject())
            {
                Kind kind = KindOf(p.Name) ?? throw new FormatException($"\"{Quote.Cut(p.Name)}\" is not a profile key");
                JsonElement v = p.Value;
                bool fits = kind switch
                {
                    Kind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
                    Kind.Float => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f),
                    Kind.Text => v.ValueKind == JsonValueKind.String,
                    _ => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
                };
                if (!fits)
                    throw new FormatException($"\"{p.Name}\" needs {Describe(kind)}, not {Quote.Cut(v.GetRawText())}");
                seed.values.Add((p.Name, kind, v.Clone()));
            }
        }
        return seed;
    }

    static Kind? KindOf(string key) => SaveManager.StoredKind(key) switch
    {
        Type t when t == typeof(int) => Kind.Int,
        Type t when t == typeof(float) => Kind.Float,
        Type t when t == typeof(string) => Kind.Text,
        Type t when t == typeof(bool) => Kind.Flag,
        _ => null,
    };

    static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a whole number",
        Kind.Float => "a number",
        Kind.Text => "a text",
        _ => "true or false",
    };

    /// <summary>A seed was given for a data directory that already holds a profile.</summary>
    public sealed class DirectoryHasProfileException(string message) : Exception(message);

    /// <summary>Writes a new settings file at <paramref name="settingsPath"/>; refuses when one exists, which it leaves as it is.</summary>
    /// <exception cref="DirectoryHasProfileException">The file exists.</exception>
    public void SeedNew(string settingsPath)
    {
        if (File.Exists(settingsPath) || Directory.Exists(settingsPath))
            throw new DirectoryHasProfileException($"--profile seeds a new data directory, but {settingsPath} already holds a profile");
        WriteTo(new SettingsStore(settingsPath));
    }

    /// <summary>
    /// Writes the values into the store, flags as the profile's flag text, and saves it. A seed that
    /// names no version is of this release: a profile of another asks for consent again, and a seeded
    /// consent would never hold.
    /// </summary>
    public void WriteTo(SettingsStore store)
    {
        if (!values.Exists(v => v.Key == "Version"))
            store.SetString("Version", AppInfo.Version);
        foreach ((string key, Kind kind, JsonElement v) in values)
        {
            switch (kind)
            {
                case Kind.Int: store.SetInt(key, v.GetInt32()); break;
                case Kind.Float: store.SetFloat(key, v.GetSingle()); break;
                case Kind.Text: store.SetString(key, v.GetString()!); break;
                default: store.SetString(key, v.GetBoolean() ? "True" : "False"); break;
            }
        }
        store.Flush();
    }
}
