using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Owns the native window and the frame loop: feed the devices, step the run with the real frame
/// time (one tick of the frame cap when an input script plays), make the speakers follow the
/// run's sounds, then draw the world from the main camera and the UI over it. raylib allows one
/// window per process, so there is one host per process.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    // A stall (loading, a debugger, a dragged window) must not move everything a long way at once.
    private const double MaxFrameSeconds = 0.1;

    // What the game gets when it has not asked for a frame rate of its own.
    private const int DefaultFrameRate = 60;

    private readonly Run run;
    private readonly LaunchOptions options;
    private readonly RecordedSession session;
    private readonly SceneDrawer drawer;
    private readonly UiDrawer uiDrawer;
    private readonly TextPainter text;
    private readonly SceneWatcher? watcher;
    private readonly SoundOutput sound;
    private readonly DeviceInput devices = new();
    private readonly ScreenshotSchedule screenshots;
    private readonly NativeCache cache;
    private readonly FrameStats? stats;
    private string? framedScene;

    // Whether this frame's transition hides every pixel, found once after the step for the
    // pointer's capture and the drawing.
    private bool screenHidden;

    // The scene showing on screen: the load that brought it and the run time it came at; and the
    // showing the last timed screenshot was taken in.
    private Camera3D fixedCamera;
    // The cap raylib waits for (0: none) and the rate the game asked for, a scripted frame's tick.
    private int frameRate = -1;
    private int tickRate = DefaultFrameRate;

    private DesktopHost(Run run, LaunchOptions options, RecordedSession session, NativeCache cache, SoundOutput sound, FontWorker? fonts)
    {
        this.run = run;
        this.options = options;
        this.session = session;
        this.cache = cache;
        drawer = new SceneDrawer(cache);
        text = new TextPainter(run.Log.Write, fonts);
        UiSystem.Of(run).TextMeasurer = text;
        watcher = options.Watch ? run.Registry.GetOrCreate<SceneWatcher>() : null;
        uiDrawer = new UiDrawer(text, run.Assets);
        this.sound = sound;
        stats = options.FrameStats ? new FrameStats() : null;
        screenshots = new ScreenshotSchedule(options.TimedScreenshots);
        devices.FeedsPointer = !session.ReplaysRecord;
        devices.PointerFed = (change, at) => session.NotePointer(run.Clock.FrameCount + 1, change, at);
    }

    /// <summary>Opens the window while <paramref name="start"/> prepares the run, then plays it.</summary>
    public static int Play(GameStart start, LaunchOptions options, RecordedSession session)
    {
        // The meshes' shape lists, made on a pool thread while the window opens.
        Lazy<MeshBatch.Shapes[]> shapes;
        using (DisplayProbe? probe = DisplayProbe.Connect())
        {
            if (probe is null)
            {
                return NoDisplay(start);
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            // Last before the window: the collections their making sets off then stop only the
            // worker, as this thread is inside the window's opening.
            shapes = NativeCache.MakeShapesAhead();
            Raylib.InitWindow(session.WindowWidth, session.WindowHeight, "Hollowmere");
        }
        // The probe cannot foresee every failure (no usable GL, for one); drawing without a window
        // would kill the process.
        if (!Raylib.IsWindowReady())
        {
            return NoDisplay(start);
        }
        // Escape pauses the game; it must not be raylib's key for closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        IReadOnlyList<ScreenResolution> resolutions = WindowModes.List();
        start.WindowOpened(run => run.Registry.GetOrCreate<Display>().Resolutions = resolutions);

        NativeCache? cache = null;
        SoundOutput? sound = null;
        DesktopHost? host = null;
        try
        {
            cache = new NativeCache(shapes);
            // The sound device opens while this thread readies the first frame's draw states and
            // the worker steps that frame; the line it may log waits for the run, and it is open
            // before a failed preparation is reported on standard error.
            sound = new SoundOutput(cache);
            sound.BeginOpening();
            DrawStateWarmUp.BeforeFirstFrame(cache);
            string? soundProblem = sound.EndOpening();
            if (start.Finish(out int failed) is not { } run)
            {
                return failed;
            }
            if (soundProblem is not null)
            {
                run.Log.Write(LogLevel.Warning, soundProblem);
            }
            WindowModes.Restore(run.Settings, resolutions, run.Log);
            host = new DesktopHost(run, options, session, cache, sound, start.Fonts);
            return host.Loop();
        }
        finally
        {
            // Sounds, meshes, textures and fonts belong to the audio device and the GL context, so they go first.
            sound?.UnloadAliases();
            cache?.Dispose();
            host?.Dispose();
            sound?.Close();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Lets go of the UI's textures and the fonts; before the window closes.</summary>
    public void Dispose()
    {
        uiDrawer.Dispose();
        text.Dispose();
    }

    private int Loop()
    {
        InputRouter input = run.Registry.GetOrCreate<InputRouter>();
        UiSystem ui = UiSystem.Of(run);
        AppServices app = AppServices.Of(run);
        var focusPause = new FocusLossPause(input);
        int frames = 0;
        while (true)
        {
            ApplyFrameRate(app.TargetFrameRate);
            // The first frame was stepped while the window opened (GameStart).
            int loadsBefore = run.ScenesLoaded;
            if (frames > 0)
            {
                // While a script plays, the run hears the script alone (and a record's own pointer
                // and focus): a cursor warp, another window taking the focus or a key meant for
                // another game on the same screen would make the run depend on when the window's
                // events happen to arrive.
                bool scripted = input.Script is { IsFinished: false };
                if (!scripted)
                {
                    devices.Feed(input, ui, MenuUp(app));
                }
                IReadOnlyList<RecordedPointer> recorded = session.PointerBefore(run.Clock.FrameCount + 1);
                for (int i = 0; i < recorded.Count; i++)
                {
                    devices.Pointer(ui, recorded[i].Change, recorded[i].At);
                }
                // A replayed record brings its own focus; a plain script's run is told none, so the
                // window's focus counts only from the script's end (its first report loses nothing).
                if (!scripted || session.ReplaysRecord)
                {
                    focusPause.Update(session.Focus(run.Clock.FrameCount + 1, Raylib.IsWindowFocused()), playing: !MenuUp(app));
                }
                ReportWindow();
                run.Step(FrameSeconds());
            }
            // Also after that first step: the window size and full screen asked for in it.
            if (run.Registry.GetOrCreate<Display>().TakeRequest() is { } resize)
            {
                WindowModes.Apply(resize, run.Log);
                // What the window manager granted, which the next full-screen key flips.
                run.Registry.GetOrCreate<Display>().IsFullScreen = Raylib.IsWindowFullscreen();
            }
            // The next scene's file read under a transition's cover: its text sizes are rasterised meanwhile.
            if (run.TakeTextSizesAhead() is { } ahead)
            {
                text.Prepare(ahead, ui.Scale);
            }
            if (run.Registry.Get<AudioPlayback>() is { } playback)
            {
                sound.Follow(playback);
            }
            // Under a cover that hides the screen the pointer has nothing to point at: taking or
            // freeing it (a round trip to the window system) waits for the next scene to show,
            // off the frame that loads it.
            screenHidden = TransitionDrawer.HidesScreen(run);
            if (!screenHidden)
            {
                devices.CaptureCursor(!MenuUp(app));
            }
            ConsoleOutput.Lines.Tick();
            screenshots.SceneShown(run);
            bool drawn = frames % options.DrawEvery == 0 || frames + 1 == options.Frames || app.QuitRequested || screenshots.Due(run);
            if (drawn)
            {
                // The draw states the first frame did not need, one a frame on the title (DrawStateWarmUp).
                if (frames == 1)
                {
                    DrawStateWarmUp.Shadows();
                }
                else if (frames > 1)
                {
                    uiDrawer.WarmUpPicture(frames - 2);
                    drawer.WarmUpSolids(frames - 2, ViewPreferences.Brightness(run.Settings));
                }
                Draw(ui);
            }
            else
            {
                Raylib.PollInputEvents();
            }
            if (!screenshots.SaveDue(run))
            {
                return ExitCode.Failure;
            }

            frames++;
            stats?.FrameEnded(run.ScenesLoaded != loadsBefore ? run.Scene.Name : null);
            // The window's events were polled, so this frame is known to be the last one.
            if (frames == options.Frames || Raylib.WindowShouldClose() || app.QuitRequested)
            {
                if (!drawn && options.ScreenshotPath is not null)
                {
                    Draw(ui);
                }
                if (stats is not null)
                {
                    ConsoleOutput.Lines.Write(stats.Summary());
                }
                if (screenshots.Missed is { } missed)
                {
                    return Launcher.Fail($"Hollowmere: the run ended at {run.Clock.UnscaledTime:F1} s, before the screenshot at {missed.Moment} ('{missed.Path}')", ExitCode.Failure);
                }
                return options.ScreenshotPath is null ? ExitCode.Success : ScreenshotSchedule.Save(options.ScreenshotPath);
            }
        }
    }

    /// <summary>The window as it is now (a player may have dragged its size), for the options panel to show.</summary>
    private void ReportWindow()
    {
        Display display = run.Registry.GetOrCreate<Display>();
        display.WindowWidth = Raylib.GetScreenWidth();
        display.WindowHeight = Raylib.GetScreenHeight();
        display.IsFullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>True when the player is not steering a character: paused, or a scene without one (a menu).</summary>
    private static bool MenuUp(AppServices app) => !app.SteeringCharacter;

    /// <summary>
    /// The time this frame counts. A scripted run counts the step its recording noted, else one
    /// tick of the frame rate the game asked for, whatever the machine manages and whether or not
    /// frames wait for that cap, so a loaded or an uncapped run plays the script exactly as
    /// recorded: a walk or a chase that depends on the frame times would otherwise end where the
    /// recording never went.
    /// </summary>
    private double FrameSeconds() =>
        session.Step(run.Clock.FrameCount + 1, 1.0 / tickRate, Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

    private void ApplyFrameRate(int asked)
    {
        tickRate = asked > 0 ? asked : DefaultFrameRate;
        // Measuring frame cost needs frames that do not wait for the next tick.
        int wanted = stats is not null || options.Uncapped ? 0 : tickRate;
        if (wanted != frameRate)
        {
            frameRate = wanted;
            Raylib.SetTargetFPS(wanted);
        }
    }

    private void Draw(UiSystem ui)
    {
        Camera3D camera = ViewCamera(out float near, out float far);
        Rlgl.SetClipPlanes(near, far);
        Atmosphere atmosphere = Atmosphere.From(SceneAtmosphere.Current(run), ViewPreferences.Brightness(run.Settings));
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        var view = new SceneView(camera.Position, camera.Target, camera.Up, camera.FovY, height, width / (float)Math.Max(height, 1), near, far, atmosphere.VanishingDistance);
        Raylib.BeginDrawing();
        Vector3 background = atmosphere.Lift(atmosphere.Background);
        Raylib.ClearBackground(new Color(Colors.ToByte(background.X), Colors.ToByte(background.Y), Colors.ToByte(background.Z), (byte)255));
        // Under a cover that hides every pixel the world cannot show: the frames a scene change
        // loads and starts the next scene in do not draw it as well.
        if (!screenHidden)
        {
            Raylib.BeginMode3D(camera);
            drawer.Draw(run, atmosphere, view);
            Raylib.EndMode3D();
        }
        uiDrawer.Draw(ui, width, height);
        TransitionDrawer.Draw(run, width, height);
        if (watcher?.Problem is { } problem)
        {
            ProblemBand.Draw(text, problem, width);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The main camera's view and clip planes; a scene without one is seen from a still camera framing what stands in it.</summary>
    private Camera3D ViewCamera(out float near, out float far)
    {
        if (run.Registry.Get<CameraSystem>()?.Main is { } view)
        {
            near = MathF.Max(view.near, 1e-3f);
            far = MathF.Max(view.far, 2f * near);
            return new Camera3D
            {
                Position = view.Transform.Position,
                Target = view.AimPoint,
                Up = view.Transform.Up,
                FovY = Math.Clamp(view.fieldOfView, 1f, 179f),
                Projection = CameraProjection.Perspective,
            };
        }
        if (framedScene != run.Scene.Name)
        {
            framedScene = run.Scene.Name;
            fixedCamera = drawer.FrameScene(run.Scene);
        }
        near = 0.05f;
        far = 1000f;
        return fixedCamera;
    }

    /// <summary>A broken scene or bindings file is the more useful news, so it is told first.</summary>
    private static int NoDisplay(GameStart start) => start.Finish(out int failed) is null
        ? failed
        : Launcher.Fail("Hollowmere: no display available (set DISPLAY or run under a virtual screen)", ExitCode.Failure);
}
