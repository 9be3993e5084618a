using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Asks the X server for a connection before raylib does: raylib 5.5's InitWindow crashes the
/// process when its window library cannot reach a display, so it must never be called then.
/// </summary>
internal static partial class DisplayProbe
{
    // The Linux build of raylib here talks to X11 only, so a Wayland session needs XWayland's DISPLAY.
    private const string X11Library = "libX11.so.6";

    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(X11Library)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
