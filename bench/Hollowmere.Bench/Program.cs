using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks; arguments go to the benchmark runner (e.g. --filter '*Frame*').</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--check-allocations")
        {
            AllocationCheck.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--scene-change")
        {
            SceneChangeTime.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--path-cost")
        {
            ForestPaths.RunQuick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
