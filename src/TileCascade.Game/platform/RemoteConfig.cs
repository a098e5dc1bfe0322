using System.Text.Json;

namespace TileCascade;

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
/// an absent file answers Success with no keys, a file that does not parse answers Failed.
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
        if (filePath == null || !File.Exists(filePath))
            return ConfigRequestStatus.Success;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(filePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return ConfigRequestStatus.Failed;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.Clone();
            return ConfigRequestStatus.Success;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return ConfigRequestStatus.Failed;
        }
    }
}
