using System.Runtime.InteropServices;

namespace TileCascade.Desktop;

/// <summary>
/// Whether the window can open at all. Raylib's window layer (X11 only on Linux) does not survive a
/// failed start: without a display it crashes inside the window call, so the display is tried first.
/// </summary>
static partial class Display
{
    /// <summary>Null when an X display answers; otherwise one line saying why no window can open and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        string why;
        if (string.IsNullOrEmpty(name))
        {
            why = "there is no display (DISPLAY is not set)";
        }
        else
        {
            try
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }
                why = $"the display {name} does not answer";
            }
            catch (DllNotFoundException)
            {
                why = "the X11 library (libX11.so.6) is not installed";
            }
        }
        return $"error: no window could be opened: {why}; run with --headless, or on a virtual screen (xvfb-run -a ...)";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
