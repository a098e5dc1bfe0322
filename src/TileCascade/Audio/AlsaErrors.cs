using System.Runtime.InteropServices;

namespace TileCascade.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the sound device opens. Without a sound card the device
/// layer tries every ALSA name it knows, and ALSA prints each failure of its configuration to
/// standard error (about seventy lines) before the game can say in one line that it runs silently.
/// Sound that does open is unaffected, and ALSA speaks again once the device is open.
/// </summary>
static unsafe partial class AlsaErrors
{
    /// <summary>Silences ALSA until disposed; does nothing where there is no ALSA library.</summary>
    public static Scope Quiet() => new(Set(&Ignore));

    public readonly struct Scope(bool quieted) : IDisposable
    {
        // Null puts back ALSA's own handler, which prints.
        public void Dispose()
        {
            if (quieted)
                Set(null);
        }
    }

    static bool Set(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler takes the message's arguments after the format as C varargs; the fixed
    // arguments arrive in the same registers either way, and the rest are never read.
    [UnmanagedCallersOnly]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    // The sound layer loads the same libasound.so.2 by name, so the handler set here is the one it sees.
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);
}
