namespace Hollowmere.Bench;

/// <summary>
/// A quick figure without the full benchmark run: managed bytes allocated per steady-state frame
/// of the busy scene, and the median frame time over a few thousand frames.
/// </summary>
public static class AllocationCheck
{
    public static void Run()
    {
        string content = BusyScene.WriteContent();
        try
        {
            using var run = BusyScene.NewRun(content);
            var load = System.Diagnostics.Stopwatch.StartNew();
            run.LoadScene("Busy");
            load.Stop();
            Console.WriteLine($"busy scene: {BusyScene.Objects} objects, first load {load.Elapsed.TotalMilliseconds:F1} ms");
            Measure(run);
            Console.WriteLine($"  ({run.Sequences.Count} running sequences)");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
        using var meadow = MeadowScene.NewRun();
        Console.WriteLine($"meadow, player running and camera turning: {meadow.Scene.Objects.Count} objects");
        Measure(meadow);
    }

    private static void Measure(Hollowmere.Engine.Runtime.Run run)
    {
        // Long enough for the tiered compiler to finish, so its one-off allocations are not counted.
        for (int i = 0; i < 6000; i++)
        {
            run.Step(1.0 / 60.0);
        }
        const int frames = 3000;
        var times = new double[frames];
        var watch = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            run.Step(1.0 / 60.0);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  frame: median {times[frames / 2]:F3} ms, p99 {times[frames * 99 / 100]:F3} ms");
        Console.WriteLine($"  allocated per steady-state frame: {(double)allocated / frames:F1} bytes");
    }
}
