using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Bench;

/// <summary>
/// Quick headless figures without the full benchmark run: the engine step of the busy scene
/// (1,000 objects), 1,000 still colliders under ray casts, the meadow's step with the player
/// running in circles and under random input, the managed bytes each allocates per frame, and how
/// long a change into each shipped scene takes (the frame that reads and builds it plus the next,
/// which starts it). The forest chase (its recorded script) is counted the same way as the random
/// input, its second play in the process measured so that the first compiles what it runs.
/// </summary>
public static class AllocationCheck
{
    private const int WarmUpFrames = 6000;
    private const int MeasuredFrames = 3000;
    private const int RandomFrames = 30000;
    private const int SceneChanges = 40;
    private const int ChaseFramesPerSecond = 120;
    private const double ChaseSecondsAfterScript = 20;

    // One frame at 120 frames a second: a scene change must fit in it so that it is not felt.
    private const double SceneChangeBudgetMs = 8.3;

    public static void Run()
    {
        string content = BusyScene.WriteContent();
        try
        {
            using var run = BusyScene.NewRun(content);
            var load = Stopwatch.StartNew();
            run.LoadScene("Busy");
            load.Stop();
            Console.WriteLine(Invariant($"busy scene: {BusyScene.Objects} objects, first load {load.Elapsed.TotalMilliseconds:F1} ms"));
            Measure(run, () => Steady(run), MeasuredFrames, stepTargetMs: 0.1);
            Console.WriteLine($"  ({run.Sequences.Count} running sequences)");
            run.LoadScene("Still");
            PhysicsWorld physics = run.Registry.GetOrCreate<PhysicsWorld>();
            Console.WriteLine($"still colliders: {BusyScene.Objects} box colliders that never move, a frame and four ray casts across them");
            Measure(run, () =>
            {
                for (int ray = 0; ray < 4; ray++)
                {
                    physics.RayCast(new Vector3(-1f, 0.2f, 5f * ray + 0.3f), Vector3.UnitX, 100f, out _);
                }
                return Steady(run);
            }, MeasuredFrames, stepTargetMs: null);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
        using (Run meadow = MeadowScene.NewRun())
        {
            Console.WriteLine($"meadow, player running and camera turning: {meadow.Scene.Objects.Count} objects");
            Measure(meadow, () => Steady(meadow), MeasuredFrames, stepTargetMs: null);
        }
        using (Run meadow = MeadowScene.NewRun(holdKeys: false))
        {
            Console.WriteLine($"meadow under random input (keys, pad, mouse, wheel, menus), {RandomFrames} frames:");
            var play = new RandomPlay(meadow, seed: 7);
            var visited = new HashSet<string>();
            Measure(meadow, () =>
            {
                bool happened = play.Frame();
                visited.Add(meadow.Scene.Name);
                return happened;
            }, RandomFrames, stepTargetMs: null);
            Console.WriteLine($"  (scenes played: {string.Join(", ", visited.Order(StringComparer.Ordinal))})");
        }
        MeasureChase();
        MeasureSceneChange();
    }

    /// <summary>A frame with nothing happening but play going on.</summary>
    private static bool Steady(Run run)
    {
        run.Step(1.0 / 60.0);
        return false;
    }

    /// <summary>
    /// The forest chase headless at the window's 120 frames a second, through the catch and the
    /// forest's reload after it: a frame held an event when the script pressed a button in it.
    /// </summary>
    private static void MeasureChase()
    {
        string script = Path.Combine(ContentLocator.Find(), "scripts", "ForestChase.input");
        int frames = (int)((InputScript.Load(script).Duration + ChaseSecondsAfterScript) * ChaseFramesPerSecond);
        for (int pass = 0; pass < 2; pass++)
        {
            using Run run = ShippedContent.NewRun();
            run.LoadScene("Forest");
            InputScript played = InputScript.Load(script);
            run.Registry.GetOrCreate<InputRouter>().Play(played);
            Func<bool> frame = () =>
            {
                int presses = played.Presses;
                run.Step(1.0 / ChaseFramesPerSecond);
                return played.Presses != presses;
            };
            if (pass == 0)
            {
                for (int i = 0; i < frames; i++)
                {
                    frame();
                }
                continue;
            }
            Console.WriteLine($"forest chase (ForestChase.input and {ChaseSecondsAfterScript} s after it), {frames} frames:");
            Measure(run, frame, frames, stepTargetMs: null, warmUpFrames: 0);
        }
    }

    /// <summary>
    /// Times and counts the allocations of <paramref name="frame"/>, which says whether the frame
    /// held a press (a button, a click, a visit); the two frames of each scene load count as events too.
    /// </summary>
    private static void Measure(Run run, Func<bool> frame, int frames, double? stepTargetMs, int warmUpFrames = WarmUpFrames)
    {
        // Long enough for the tiered compiler to finish, so its one-off allocations are not counted.
        for (int i = 0; i < warmUpFrames; i++)
        {
            frame();
        }
        var times = new double[frames];
        var watch = new Stopwatch();
        int allocatingFrames = 0;
        int eventFrames = 0;
        int loadFrames = 0;
        int allocatingLoadFrames = 0;
        int steadyAllocatingFrames = 0;
        // A run not stepped yet starts the scene it loaded in its first frame.
        bool loadedLastFrame = run.Clock.FrameCount == 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            int loadsBefore = run.ScenesLoaded;
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            bool pressed = frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
            bool loaded = run.ScenesLoaded != loadsBefore;
            // A scene load is an event of its own: the frame the new scene takes effect (a
            // transition's cut) and the frame after it, which starts its components.
            bool loading = !pressed && (loaded || loadedLastFrame);
            eventFrames += pressed ? 1 : 0;
            loadFrames += loading ? 1 : 0;
            if (GC.GetAllocatedBytesForCurrentThread() != frameStart)
            {
                allocatingFrames++;
                allocatingLoadFrames += loading ? 1 : 0;
                steadyAllocatingFrames += pressed || loading ? 0 : 1;
            }
            loadedLastFrame = loaded;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (run.Exceptions.Count > 0)
        {
            Console.WriteLine($"  {run.Exceptions.Count} exceptions, the first: {run.Exceptions[0]}");
        }
        Array.Sort(times);
        double median = times[frames / 2];
        string verdict = stepTargetMs is { } target ? Invariant($" (target <= {target} ms: {(median <= target ? "met" : "NOT met")})") : "";
        Console.WriteLine(Invariant($"  frame: median {median:F3} ms, p99 {times[frames * 99 / 100]:F3} ms{verdict}"));
        Console.WriteLine(Invariant($"  allocated per frame: {(double)allocated / frames:F1} bytes; {allocatingFrames} of {frames} frames allocated, {steadyAllocatingFrames} of them without an event"));
        Console.WriteLine(Invariant($"  events: {eventFrames} frames with a press; {loadFrames} more loading a scene or starting it, {allocatingLoadFrames} of which allocated"));
    }

    /// <summary>Changes into every shipped scene in turn, from the one before; the largest (by objects) is the one the target is for.</summary>
    private static void MeasureSceneChange()
    {
        using Run run = MeadowScene.NewRun(holdKeys: false);
        string[] scenes = [.. Directory.EnumerateFiles(Path.Combine(run.Options.ContentRoot!, "scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).Cast<string>()];
        var times = scenes.ToDictionary(name => name, _ => new List<double>());
        var objects = new Dictionary<string, int>();
        var gridTimes = new List<double>();
        string? gridScene = null;
        for (int i = 0; i < SceneChanges * scenes.Length; i++)
        {
            string scene = scenes[i % scenes.Length];
            run.Step(1.0 / 60.0);
            run.RequestSceneLoad(scene);
            var watch = Stopwatch.StartNew();
            run.Step(1.0 / 60.0);
            run.Step(1.0 / 60.0);
            times[scene].Add(watch.Elapsed.TotalMilliseconds);
            objects[scene] = run.Scene.Objects.Count;
            if (run.Registry.GetOrCreate<NavigationSystem>().Surface is { } surface)
            {
                watch.Restart();
                surface.Build();
                gridTimes.Add(watch.Elapsed.TotalMilliseconds);
                gridScene = scene;
            }
        }
        string largest = scenes.MaxBy(name => objects[name])!;
        Console.WriteLine("scene change (read, build, start: the frame that loads and the next), into each shipped scene:");
        foreach (string scene in scenes)
        {
            // The first change into a scene pays for compiling its components' code once per process.
            double first = times[scene][0];
            List<double> later = [.. times[scene].Skip(1).Order()];
            double median = later[later.Count / 2];
            // Judged on the worst change, not the median: one slow change is the hitch a player sees.
            string verdict = scene == largest
                ? Invariant($" (the largest; target: every change within one {SceneChangeBudgetMs} ms frame: {(later[^1] <= SceneChangeBudgetMs ? "met" : "NOT met")})")
                : "";
            Console.WriteLine(Invariant($"  {scene} ({objects[scene]} objects): first {first:F2} ms, then median {median:F2} ms, max {later[^1]:F2} ms{verdict}"));
        }
        if (gridScene is not null)
        {
            gridTimes.Sort();
            Console.WriteLine(Invariant($"  of which {gridScene}'s navigation grid, built again on its own: median {gridTimes[gridTimes.Count / 2]:F2} ms, max {gridTimes[^1]:F2} ms"));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
