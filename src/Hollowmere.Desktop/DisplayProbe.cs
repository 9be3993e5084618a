using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Asks the X server for a connection before raylib does: raylib 5.5's InitWindow crashes the
/// process when its window library cannot reach a display, so it must never be called then.
/// The probe's connection is held until the window is open: an X server resets when its last
/// client leaves, and a window library connecting during that reset is refused, which would crash
/// InitWindow after the probe had said yes.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    // The Linux build of raylib here talks to X11 only, so a Wayland session needs XWayland's DISPLAY.
    private const string X11Library = "libX11.so.6";

    private IntPtr display;

    private DisplayProbe(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>A held connection to the display, or null when no window can be opened.</summary>
    public static DisplayProbe? Connect()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe(IntPtr.Zero);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new DisplayProbe(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Lets go of the connection; call once the window is open (or has failed to).</summary>
    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport(X11Library)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
