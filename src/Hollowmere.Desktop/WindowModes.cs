using Hollowmere.Engine.Application;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Settings;
using Hollowmere.Gameplay.Menus;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The display's resolutions and the window's size and full-screen state. raylib lists no video
/// modes, so the list is the monitor's own size and refresh rate plus the common sizes that fit
/// inside it (what a monitor of that size offers in practice), smallest first: a list that never
/// names a size the screen cannot show, on any machine, without asking the X server's extensions.
/// </summary>
internal static class WindowModes
{
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (640, 480), (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768), (1440, 900),
        (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3440, 1440), (3840, 2160),
    ];

    /// <summary>The resolutions of the monitor the window is on; call once the window is open.</summary>
    public static IReadOnlyList<ScreenResolution> List()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        int rate = Raylib.GetMonitorRefreshRate(monitor);
        rate = rate > 0 ? rate : 60;
        if (width <= 0 || height <= 0)
        {
            // No monitor reported (some virtual screens): the window's own size is the one sure mode.
            return [new ScreenResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), rate)];
        }
        var modes = new List<ScreenResolution>();
        foreach ((int w, int h) in CommonSizes)
        {
            if (w <= width && h <= height && (w, h) != (width, height))
            {
                modes.Add(new ScreenResolution(w, h, rate));
            }
        }
        modes.Add(new ScreenResolution(width, height, rate));
        modes.Sort((a, b) => a.width != b.width ? a.width.CompareTo(b.width) : a.height.CompareTo(b.height));
        return modes;
    }

    /// <summary>
    /// Opens the window as the player left it: the size and full-screen choice the options panel
    /// stored, when both are there and the size is one of this monitor's. The size is kept as an
    /// index into <paramref name="resolutions"/>, the same list the panel offers.
    /// </summary>
    public static void Restore(SettingsStore store, IReadOnlyList<ScreenResolution> resolutions, GameLog log)
    {
        if (!store.HasKey(SettingsMenuManager.SelectedResolutionKey) || !store.HasKey(SettingsMenuManager.FullScreenKey))
        {
            return;
        }
        int index = store.GetInt(SettingsMenuManager.SelectedResolutionKey);
        if (index < 0 || index >= resolutions.Count)
        {
            return;
        }
        bool fullScreen = store.GetInt(SettingsMenuManager.FullScreenKey) == 1;
        if (!fullScreen && resolutions[index].width == Raylib.GetScreenWidth() && resolutions[index].height == Raylib.GetScreenHeight())
        {
            return;
        }
        Apply(new DisplayRequest(resolutions[index].width, resolutions[index].height, fullScreen), log);
    }

    /// <summary>Gives the window the asked size, going in or out of full screen around it.</summary>
    public static void Apply(DisplayRequest request, GameLog log)
    {
        int width = Math.Max(request.Width, 1);
        int height = Math.Max(request.Height, 1);
        bool resized = Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height;
        // raylib's full screen keeps the size it was entered at, so a new size while full screen
        // leaves it and comes back at that size: a choice on the panel always shows at once.
        if (Raylib.IsWindowFullscreen() && (!request.FullScreen || resized))
        {
            Raylib.ToggleFullscreen();
        }
        Raylib.SetWindowSize(width, height);
        if (request.FullScreen && !Raylib.IsWindowFullscreen())
        {
            // raylib's full screen takes the monitor at the window's size, so the size goes first.
            Raylib.ToggleFullscreen();
        }
        log.Write($"Display: {width} x {height}, {(request.FullScreen ? "full screen" : "windowed")}");
    }
}
