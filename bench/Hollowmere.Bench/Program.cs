using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks; arguments go to the benchmark runner (e.g. --filter '*Frame*'), except
    /// --check-allocations (quick headless figures) and --draw-compare (the game against plain raylib).
    /// </summary>
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--check-allocations":
                AllocationCheck.Run();
                return;
            case "--draw-compare":
                DrawComparison.Run();
                return;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
