using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Bench;

/// <summary>Frame cost and scene-load cost of the busy scene (1,000 objects with per-frame components, 200 running timed sequences).</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private string content = "";
    private Run frameRun = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = BusyScene.WriteContent();
        frameRun = BusyScene.NewRun(content);
        frameRun.LoadScene("Busy");
        // Reach the steady state: every component started, every sequence waiting.
        for (int i = 0; i < 120; i++)
        {
            frameRun.Step(1.0 / 60.0);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        frameRun.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Benchmark(Description = "Frame of the busy scene")]
    public void Frame() => frameRun.Step(1.0 / 60.0);

    [Benchmark(Description = "Load the busy scene file")]
    public void Load() => frameRun.LoadScene("Busy");
}
