namespace TileCascade.Engine.Storage;

/// <summary>Where the player's settings and logs live, following the XDG base directory rules.</summary>
public static class DataDirectory
{
    public const string SETTINGS_FILE = "settings.json";

    /// <summary>Held locked by the game using the directory.</summary>
    public const string LOCK_FILE = "game.lock";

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

    /// <summary>
    /// Claims <paramref name="directory"/> for this game until the returned handle is disposed, so two
    /// games never write one player's data over each other. The lock is the operating system's
    /// advisory file lock (.NET takes it for <see cref="FileShare.None"/>), which goes with the
    /// process: a killed game leaves no stale lock. Also proves the directory can be written, so a
    /// read-only one is refused now rather than failing every save.
    /// </summary>
    /// <exception cref="StoreUnavailableException">Another game holds the directory, or it cannot be written; the message says which.</exception>
    public static Claimed Claim(string directory)
    {
        string path = Path.Combine(directory, LOCK_FILE);
        bool made = !File.Exists(path);
        FileStream handle;
        try
        {
            handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StoreUnavailableException($"Cannot write in the data directory {directory}: {e.Message}", e);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new StoreUnavailableException($"The data directory {directory} is in use by another running game; close it first, or pass another --data-dir.", e);
        }
        catch (IOException e)
        {
            throw new StoreUnavailableException($"Cannot write in the data directory {directory}: {e.Message}", e);
        }
        try
        {
            // The lock file may be left from an earlier run, so opening it proves nothing about the directory.
            using (new FileStream(Path.Combine(directory, LOCK_FILE + ".check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            new Claimed(handle, path, made).Refuse();
            throw new StoreUnavailableException($"Cannot write in the data directory {directory}: {e.Message}", e);
        }
        return new Claimed(handle, path, made);
    }

    /// <summary>A data directory held by this game; disposing it lets the directory go.</summary>
    public sealed class Claimed(FileStream handle, string path, bool made) : IDisposable
    {
        /// <summary>
        /// Lets the directory go after a start that was refused, leaving it as it was found: the lock
        /// file goes too when this claim made it. It is deleted while still locked, so no other game
        /// can have taken it meanwhile.
        /// </summary>
        public void Refuse()
        {
            if (made)
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An empty file is all that stays; the next game takes it as its own.
                }
            }
            handle.Dispose();
        }

        public void Dispose() => handle.Dispose();
    }
}
