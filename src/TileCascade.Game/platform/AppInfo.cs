using System.Reflection;

namespace TileCascade.Platform;

/// <summary>Facts about this build of the game.</summary>
public static class AppInfo
{
    /// <summary>The name of the game's folder in the user's data folder (~/.local/share/tile-cascade).</summary>
    public const string DATA_NAME = "tile-cascade";

    /// <summary>The release version, from the game assembly (e.g. "0.1.0").</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The game's identifier in the phone store, a setting of the build.</summary>
    public static string PackageId { get; } =
        typeof(AppInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "StorePackageId")?.Value ?? "";

    /// <summary>
    /// Opens an address with the desktop's handler (xdg-open). The address is passed as one argument,
    /// never through a shell. Returns false, with a log line, when there is no handler.
    /// </summary>
    public static bool OpenAddress(string address) => Opener(address);

    /// <summary>
    /// What <see cref="OpenAddress"/> runs in the scene the code runs in (<see cref="Scene.Current"/>);
    /// tests put a recorder in their game's scene so that no handler starts.
    /// </summary>
    internal static Func<string, bool> Opener
    {
        get => Scene.Current?.Single<AddressOpener>()?.open ?? StartHandler;
        set => (Scene.Current ?? throw new InvalidOperationException("No scene runs on this thread.")).Keep<AddressOpener>().open = value;
    }

    sealed class AddressOpener
    {
        public Func<string, bool>? open;
    }

    static bool StartHandler(string address)
    {
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = System.Diagnostics.Process.Start(start);
            return process != null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Info($"Cannot open {address}: no handler for addresses on this machine ({e.Message}).");
            return false;
        }
    }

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
