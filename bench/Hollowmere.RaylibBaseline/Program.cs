using System.Globalization;
using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;
using Raylib_cs;

namespace Hollowmere.RaylibBaseline;

/// <summary>
/// The yardsticks the game's drawing is measured against: raylib programs that run the same scene
/// through the engine and draw it with raylib's generated meshes under the game's own shader,
/// light, fog, ground shadows, UI, transitions and frame timing, so only the drawing of the solid
/// shapes differs. By default the naive one (<see cref="NaiveDrawing"/>); <c>--strong</c> the
/// careful one (<see cref="ChunkedDrawing"/>). <c>--fixed-ticks</c> steps every frame by one
/// tick of 60 per second, as the game does under an input script, so pictures of a frame match.
/// <c>--bare</c> only opens the window and shows one cleared frame: the floor for start-up time.
/// <c>--compare A.png B.png</c> opens no window: it counts the pixels in which two screenshots differ.
/// </summary>
public static class Program
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Main(string[] args)
    {
        if (args is ["--compare", string first, string second])
        {
            return PictureDifference.Print(first, second);
        }
        string? content = null;
        string scene = "Meadow";
        int frames = 600;
        bool bare = false;
        bool strong = false;
        bool fixedTicks = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content": content = args[++i]; break;
                case "--scene": scene = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--bare": bare = true; break;
                case "--strong": strong = true; break;
                case "--fixed-ticks": fixedTicks = true; break;
                default: Console.Error.WriteLine($"baseline: unknown option {args[i]}"); return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (bare)
        {
            Raylib.InitWindow(Width, Height, "baseline");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine(FrameStats.FirstFrameLine);
            Raylib.CloseWindow();
            return 0;
        }

        using var run = new Run(new RunOptions
        {
            ContentRoot = content ?? ContentLocator.Find(),
            Seed = 1,
            SettingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-baseline-settings"),
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        GameContent.Prepare(run);
        run.Registry.GetOrCreate<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(run.Options.ContentRoot!, run.Log));
        run.LoadScene(scene);

        Raylib.InitWindow(Width, Height, "baseline");
        Raylib.SetTargetFPS(0);
        IShapeDrawing drawing = strong ? new ChunkedDrawing() : new NaiveDrawing();
        var text = new TextPainter(Console.WriteLine);
        UiSystem ui = UiSystem.Of(run);
        ui.TextMeasurer = text;
        var uiDrawer = new UiDrawer(text, run.Assets);
        var stats = new FrameStats();
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // The game steps its first frame by nothing, while its window opens.
            run.Step(frame == 0 ? 0 : fixedTicks ? TickOf(run) : Math.Min(Raylib.GetFrameTime(), 0.1));
            DrawFrame(run, drawing, ui, uiDrawer);
            stats.FrameEnded();
        }
        Console.WriteLine(stats.Summary());
        if (screenshot is not null)
        {
            Image image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        drawing.Dispose();
        uiDrawer.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One tick of the frame rate the scene asks for (60 a second unless it asks), as the game counts a scripted frame.</summary>
    private static double TickOf(Run run) => 1.0 / (AppServices.Of(run).TargetFrameRate is > 0 and int rate ? rate : 60);

    private static void DrawFrame(Run run, IShapeDrawing drawing, UiSystem ui, UiDrawer uiDrawer)
    {
        CameraView view = run.Registry.Require<CameraSystem>().Main!;
        float near = MathF.Max(view.near, 1e-3f);
        float far = MathF.Max(view.far, 2f * near);
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(view.Transform.Position, view.AimPoint, view.Transform.Up, Math.Clamp(view.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        Atmosphere atmosphere = Atmosphere.From(SceneAtmosphere.Current(run), ViewPreferences.Brightness(run.Settings));
        var seen = new SceneView(camera.Position, camera.Target, camera.Up, camera.FovY, Height, Width / (float)Height, near, far, atmosphere.VanishingDistance);
        Raylib.BeginDrawing();
        Vector3 background = atmosphere.Lift(atmosphere.Background);
        Raylib.ClearBackground(new Color(Colors.ToByte(background.X), Colors.ToByte(background.Y), Colors.ToByte(background.Z), (byte)255));
        // A careful program spares the world under a cover that hides it, as the game does.
        if (!TransitionDrawer.HidesScreen(run))
        {
            Raylib.BeginMode3D(camera);
            drawing.Draw(run, atmosphere, seen);
            // The shadows lean from the lights the drawing gathered, as the game's do.
            SceneLook.DrawShadows(run.Registry.GetOrCreate<PhysicsWorld>(), run.Scene, drawing.Lights, atmosphere, seen);
            SceneLook.DrawParticles(run.Scene, atmosphere, seen);
            Raylib.EndMode3D();
        }
        uiDrawer.Draw(ui, Width, Height);
        TransitionDrawer.Draw(run, Width, Height);
        Raylib.EndDrawing();
    }
}
