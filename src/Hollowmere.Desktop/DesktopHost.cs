using Hollowmere.Engine.Runtime;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Owns the native window and the frame loop: step the run with the real frame time, then draw
/// what the run holds. raylib allows one window per process, so there is one host per process.
/// </summary>
internal static class DesktopHost
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    // A stall (loading, a debugger, a dragged window) must not move everything a long way at once.
    private const double MaxFrameSeconds = 0.1;

    private static readonly Color Background = new(14, 16, 22, 255);

    public static int Play(Run run, LaunchOptions options)
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            return NoDisplay();
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Hollowmere");
        // The probe cannot foresee every failure (no usable GL, for one); drawing without a window
        // would kill the process.
        if (!Raylib.IsWindowReady())
        {
            return NoDisplay();
        }
        Raylib.SetTargetFPS(60);

        try
        {
            return Loop(run, options);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Run run, LaunchOptions options)
    {
        var drawer = new SceneDrawer();
        Camera3D camera = drawer.FrameScene(run.Scene);
        int frames = 0;
        while (true)
        {
            run.Step(Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            Raylib.BeginMode3D(camera);
            drawer.Draw(run.Scene);
            Raylib.EndMode3D();
            Raylib.EndDrawing();

            frames++;
            // EndDrawing polled the window's events, so this frame is known to be the last one.
            if (frames == options.Frames || Raylib.WindowShouldClose())
            {
                return options.ScreenshotPath is null ? ExitCode.Success : SaveScreenshot(options.ScreenshotPath);
            }
        }
    }

    private static int SaveScreenshot(string path)
    {
        bool saved;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Image image = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        return saved ? ExitCode.Success : Launcher.Fail($"Hollowmere: could not write the screenshot '{path}'", ExitCode.Failure);
    }

    private static int NoDisplay() =>
        Launcher.Fail("Hollowmere: no display available (set DISPLAY or run under a virtual screen)", ExitCode.Failure);
}
