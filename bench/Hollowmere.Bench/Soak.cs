using System.Diagnostics;
using System.Numerics;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Bench;

/// <summary>
/// The soak: <c>--soak [FRAMES] [--seed S]</c> plays every shipped scene headless under seeded
/// random input (<see cref="RandomPlay"/>) for FRAMES frames (20,000) twice, once at a fixed 1/60 s
/// a frame and once with frame times jittered between 4 ms and 100 ms, and prints for each the
/// frames, the games started (a quit to the desktop starts the scene again), the scenes shown, the
/// catches of the net under the world, the lowest the player's feet went, and the faults: a
/// component that threw, a player position that is not a number, a player pushed down into the
/// ground (a drop of over half a metre in one frame that the mover still calls ground, with no
/// floor top under the feet), or a player left below the world. Exits with 1 when there was any fault.
/// </summary>
public static class Soak
{
    // Feet this far under the lowest ground of every scene (0) mean a player left falling.
    private const float Fallen = -10f;

    // A drop of more than this in one frame is a fall or a push through a floor; the ground under the feet tells which.
    private const float PushedDown = 0.5f;

    private const int ShownFaults = 20;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 20_000;
        int seed = Array.IndexOf(args, "--seed") is int at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int s) ? s : 1;
        string[] scenes = [.. Directory.EnumerateFiles(Path.Combine(ContentLocator.Find(), "scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];
        Console.WriteLine($"soak: {scenes.Length} scenes, {frames} frames each at fixed and at jittered frame times, seed {seed}");
        Console.WriteLine($"{"scene",-10} {"frames",-9} {"played",7} {"games",6} {"scenes",7} {"catches",8} {"lowest",7} {"faults",7}");
        var faults = new List<string>();
        var catches = new List<string>();
        long total = 0;
        var clock = Stopwatch.StartNew();
        foreach (string scene in scenes)
        {
            foreach (bool jittered in (ReadOnlySpan<bool>)[false, true])
            {
                SoakResult result = Play(scene, frames, seed, jittered);
                total += result.Frames;
                Console.WriteLine($"{scene,-10} {(jittered ? "jittered" : "fixed"),-9} {result.Frames,7} {result.Games,6} {result.ScenesShown,7} {result.Catches.Count,8} {result.LowestFeet,7:0.00} {result.Faults.Count,7}");
                faults.AddRange(result.Faults.Select(f => $"{scene} {(jittered ? "jittered" : "fixed")}: {f}"));
                catches.AddRange(result.Catches.Select(c => $"{scene} {(jittered ? "jittered" : "fixed")}: {c}"));
            }
        }
        Console.WriteLine($"{total} frames in {clock.Elapsed.TotalSeconds:0.0} s, {catches.Count} catches, {faults.Count} faults");
        foreach (string caught in catches.Take(ShownFaults))
        {
            Console.WriteLine("  caught: " + caught);
        }
        foreach (string fault in faults.Take(ShownFaults))
        {
            Console.WriteLine("  " + fault.Split('\n')[0]);
        }
        return faults.Count == 0 ? 0 : 1;
    }

    private static SoakResult Play(string scene, int frames, int seed, bool jittered)
    {
        var result = new SoakResult();
        var times = new Random(seed);
        int played = 0;
        while (played < frames)
        {
            using Run run = ShippedContent.NewRun();
            run.LoadScene(scene);
            result.Games++;
            var play = new RandomPlay(run, seed + result.Games);
            int loadsBefore = run.ScenesLoaded;
            float? feet = null;
            for (; played < frames && !AppServices.Of(run).QuitRequested; played++)
            {
                play.Frame(jittered ? 0.004 + 0.096 * times.NextDouble() : 1.0 / 60.0);
                feet = Watch(run, played, play.SetDown ? null : feet, result);
            }
            result.ScenesShown += run.ScenesLoaded - loadsBefore + 1;
            foreach (string line in run.Log.Lines.Where(line => line.Contains("fell out of the world", StringComparison.Ordinal)))
            {
                result.Catches.Add(line);
            }
            result.Faults.AddRange(run.Exceptions.Select(e => "threw: " + e));
        }
        result.Frames = played;
        return result;
    }

    /// <summary>Checks the player after a frame; returns the height of its feet, or null when there is no player.</summary>
    private static float? Watch(Run run, int frame, float? feetBefore, SoakResult result)
    {
        if (run.Scene.FindWithTag(Tags.Player) is not { IsAlive: true } player)
        {
            return null;
        }
        Vector3 feet = player.Transform.Position;
        if (!float.IsFinite(feet.X + feet.Y + feet.Z))
        {
            result.Faults.Add($"frame {frame}: the player is at {feet}");
            return null;
        }
        result.LowestFeet = MathF.Min(result.LowestFeet, feet.Y);
        if (feet.Y < Fallen && !result.LeftFalling)
        {
            result.LeftFalling = true;
            result.Faults.Add($"frame {frame}: the player is left falling at {feet}");
        }
        if (feetBefore - feet.Y > PushedDown && player.Get<CapsuleMover>() is { IsGrounded: true }
            && !run.Registry.GetOrCreate<PhysicsWorld>().RayCast(feet + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, 0.25f, out _))
        {
            // Fallen onto a floor, the feet stand on its top; pushed into it, a ray from the feet starts inside it and finds nothing.
            result.Faults.Add($"frame {frame}: the player was pushed down into the ground, feet from {feetBefore:0.00} to {feet.Y:0.00} at {feet}");
        }
        return feet.Y;
    }

    private sealed class SoakResult
    {
        public int Frames;
        public int Games;
        public int ScenesShown;
        public readonly List<string> Catches = [];
        public float LowestFeet;
        public bool LeftFalling;
        public readonly List<string> Faults = [];
    }
}
