using System.Text.Json;
using TileCascade.Engine.Storage;

namespace TileCascade.Platform;

public enum ConfigRequestStatus
{
    None,
    Failed,
    Success,
    Pending,
}

/// <summary>
/// Remote settings, read on the desktop from remote-config.json in the data directory: a JSON object
/// of boolean, number and text values. A fetch answers on a later frame through <see cref="FetchCompleted"/>;
/// an absent file answers Success with no keys; a file that cannot be used answers Failed, with one
/// warning naming it and the reason, and every setting keeps its default.
/// </summary>
public sealed class RemoteConfig(string? filePath) : SceneSystem
{
    public const string FILE_NAME = "remote-config.json";

    Dictionary<string, JsonElement> values = [];
    bool pending;
    int requestFrame;

    public event Action<ConfigRequestStatus>? FetchCompleted;

    public ConfigRequestStatus Status { get; private set; }

    public void Fetch()
    {
        pending = true;
        requestFrame = Scene.Time.FrameCount;
        Status = ConfigRequestStatus.Pending;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a boolean.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out JsonElement v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : defaultValue;

    protected override void OnUpdate()
    {
        if (!pending || Scene.Time.FrameCount <= requestFrame)
            return;
        pending = false;
        Status = Read();
        FetchCompleted?.Invoke(Status);
    }

    ConfigRequestStatus Read()
    {
        values = [];
        if (filePath == null)
            return ConfigRequestStatus.Success;
        string problem;
        try
        {
            string? text = TextFile.Read(filePath);
            if (text == null)
                return ConfigRequestStatus.Success;
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                    values[p.Name] = p.Value.Clone();
                return ConfigRequestStatus.Success;
            }
            problem = $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not a JSON object";
        }
        // InvalidOperationException: a name holding an escaped lone surrogate, which is no text.
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values = [];
            problem = e.Message.TrimEnd('.');
        }
        Log.Warning($"The remote settings file {filePath} cannot be used ({problem}); the defaults apply.");
        return ConfigRequestStatus.Failed;
    }
}
