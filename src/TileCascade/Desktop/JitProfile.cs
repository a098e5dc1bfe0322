using System.Runtime;

namespace TileCascade.Desktop;

/// <summary>
/// The game runs with every method compiled fully optimised at its first call (so that a level
/// plays the same in every process), which makes a start mostly compiling. The runtime can record
/// which methods a start compiles and, on the next start, compile them ahead on other cores: the
/// same code, sooner. The record lives in the user's cache directory, not with the player's data;
/// where there is none, or it cannot be written, the game starts as it would without.
/// </summary>
public static class JitProfile
{
    const string FILE = "startup.jitprofile";

    public static void Start()
    {
        string? directory = Directory(Environment.GetEnvironmentVariable);
        if (directory == null)
            return;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(directory);
        ProfileOptimization.StartProfile(FILE);
    }

    /// <summary><c>$XDG_CACHE_HOME/tile-cascade</c>, else <c>~/.cache/tile-cascade</c>; null without either.</summary>
    public static string? Directory(Func<string, string?> environment)
    {
        // The XDG rules say a relative value is to be ignored.
        string? xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppInfo.DATA_NAME);
        string? home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", AppInfo.DATA_NAME);
    }
}
