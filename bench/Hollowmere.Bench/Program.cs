using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks; arguments go to the benchmark runner (e.g. --filter '*Frame*'), except
    /// --check-allocations (quick headless figures), --path-cost (forest path requests), --scene-change
    /// (the scene-change time of the largest shipped scene), --write-tiled
    /// (prints the path of a content copy holding the tiled meadow, to play or look at) and
    /// --draw-compare [SCENE...] [tiled] [start] (the game against a naive and a strong raylib
    /// program, every shipped scene; all when none is named), --fuzz N (the content fuzz,
    /// docs/content-checks.md) and --soak [FRAMES] (every scene under random input at fixed and
    /// jittered frame times).
    /// </summary>
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--check-allocations":
                AllocationCheck.Run();
                return;
            case "--write-tiled":
                Console.WriteLine(TiledMeadow.WriteContent());
                return;
            case "--draw-compare":
                DrawComparison.Run(args[1..]);
                return;
            case "--path-cost":
                ForestPaths.RunQuick();
                return;
            case "--scene-change":
                SceneChangeTime.Run();
                return;
            case "--fuzz":
                Environment.ExitCode = FuzzRun.Run(args);
                return;
            case "--soak":
                Environment.ExitCode = Soak.Run(args);
                return;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
