using System.Reflection;

namespace TileCascade;

/// <summary>Facts about this build of the game.</summary>
public static class AppInfo
{
    /// <summary>The release version, from the game assembly (e.g. "0.1.0").</summary>
    public static string Version { get; } = ReadVersion();

    static string ReadVersion()
    {
        Assembly assembly = typeof(AppInfo).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0";
    }
}
