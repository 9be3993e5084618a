using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Hazards;

namespace Hollowmere.Bench;

/// <summary>
/// Path requests on the shipped forest with its growths felled: the monster, awake, is sent to
/// points spread over the whole wood, each in a new cell, so every request runs A* and the
/// shortening; and the build of the forest's grid at load.
/// </summary>
[MemoryDiagnoser]
public class ForestPaths
{
    private Run run = null!;
    private NavigationAgent agent = null!;
    private Vector3[] targets = [];
    private int next;

    [GlobalSetup]
    public void Setup() => (run, agent, targets) = Prepare();

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Description = "One path request across the forest")]
    public int Request()
    {
        agent.SetDestination(targets[next++ % targets.Length]);
        return agent.Corners.Count();
    }

    [Benchmark(Description = "Build the forest's walkable grid")]
    public int Build()
    {
        NavigationSurface surface = run.Registry.GetOrCreate<NavigationSystem>().Surface!;
        surface.Build();
        return surface.WalkableCells;
    }

    /// <summary>The quick figure (Stopwatch, no BenchmarkDotNet): median and 99th percentile of many requests.</summary>
    public static void RunQuick()
    {
        (Run run, NavigationAgent agent, Vector3[] targets) = Prepare();
        var times = new List<double>();
        for (int i = 0; i < 4000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            agent.SetDestination(targets[i % targets.Length]);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.RemoveRange(0, 200);
        times.Sort();
        NavigationSurface surface = run.Registry.GetOrCreate<NavigationSystem>().Surface!;
        long built = Stopwatch.GetTimestamp();
        surface.Build();
        double buildMs = Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        Console.WriteLine($"forest path requests: {times.Count}, median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms; grid {surface.WalkableCells} walkable cells, built in {buildMs:F1} ms");
        run.Dispose();
    }

    private static (Run, NavigationAgent, Vector3[]) Prepare()
    {
        var run = ShippedContent.NewRun();
        run.LoadScene("Forest");
        foreach (var growth in run.Scene.Objects.Where(o => o.Name == "Growth").ToList())
        {
            growth.Destroy();
        }
        var monster = run.Scene.Objects.First(o => o.Name == "Monster");
        monster.SetActive(true);
        monster.Get<FleshGuyLogic>()!.Enabled = false;
        run.Step(1.0 / 60.0);
        var random = new Random(7);
        Vector3[] targets = [.. Enumerable.Range(0, 257).Select(_ => new Vector3(random.NextSingle() * 56f - 28f, 0f, random.NextSingle() * 56f - 28f))];
        return (run, monster.Get<NavigationAgent>()!, targets);
    }
}
