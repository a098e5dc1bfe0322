namespace TileCascade.Engine.Storage;

/// <summary>Where the player's settings and logs live, following the XDG base directory rules.</summary>
public static class DataDirectory
{
    public const string SETTINGS_FILE = "settings.json";

    /// <summary>
    /// The data directory, created if needed: <paramref name="overrideDirectory"/> (from <c>--data-dir</c>)
    /// when given, else the application's own folder, named <paramref name="application"/>, under the user's data folder.
    /// </summary>
    /// <exception cref="IOException">The directory cannot be created; the message names it and says why.</exception>
    public static string Resolve(string application, string? overrideDirectory) =>
        Resolve(application, overrideDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string application, string? overrideDirectory, Func<string, string?> environment, string userProfile)
    {
        if (overrideDirectory is { Length: 0 })
            throw new IOException("The data directory given is an empty path.");
        string directory = Path.GetFullPath(overrideDirectory ?? Path.Combine(BaseDirectory(environment, userProfile), application));
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data directory {directory}: {e.Message}", e);
        }
        return directory;
    }

    static string BaseDirectory(Func<string, string?> environment, string userProfile)
    {
        // The XDG rules say a relative value is to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return xdg;
        string? home = string.IsNullOrEmpty(userProfile) ? environment("HOME") : userProfile;
        if (string.IsNullOrEmpty(home))
            throw new IOException("Cannot find the data directory: there is no home directory and XDG_DATA_HOME is not set; pass --data-dir.");
        return Path.Combine(home, ".local", "share");
    }
}
