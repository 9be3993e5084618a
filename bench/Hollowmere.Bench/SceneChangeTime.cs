using System.Diagnostics;

namespace Hollowmere.Bench;

/// <summary>
/// How long a scene change takes, from asking for the scene to its first frame: the file read and
/// checked, every object built, the old scene unloaded, the creation and enabled moments, then the
/// first frame (the started moments). Measured on the shipped scene with the most objects, coming
/// each time from another scene, as the median of many changes after a few unmeasured ones.
/// </summary>
public static class SceneChangeTime
{
    private const int Warmups = 5;
    private const int Samples = 41;

    public static void Run()
    {
        using var run = ShippedContent.NewRun();
        string content = run.Options.ContentRoot!;

        string[] scenes = [.. Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!];
        var sizes = new Dictionary<string, int>();
        foreach (string scene in scenes)
        {
            run.LoadScene(scene);
            sizes[scene] = run.Scene.Objects.Count(o => o.IsAlive && !o.KeptAcrossLoads);
        }
        string largest = sizes.MaxBy(s => s.Value).Key;
        string other = scenes.First(s => s != largest);

        var load = new List<double>();
        var firstFrame = new List<double>();
        for (int i = 0; i < Warmups + Samples; i++)
        {
            run.LoadScene(other);
            run.Step(1.0 / 60);
            long start = Stopwatch.GetTimestamp();
            run.LoadScene(largest);
            long loaded = Stopwatch.GetTimestamp();
            run.Step(1.0 / 60);
            long stepped = Stopwatch.GetTimestamp();
            if (i >= Warmups)
            {
                load.Add(Stopwatch.GetElapsedTime(start, loaded).TotalMilliseconds);
                firstFrame.Add(Stopwatch.GetElapsedTime(loaded, stepped).TotalMilliseconds);
            }
        }
        Console.WriteLine($"Scene objects: {string.Join(", ", sizes.OrderByDescending(s => s.Value).Select(s => $"{s.Key} {s.Value}"))}");
        Console.WriteLine($"Scene change to {largest} ({sizes[largest]} objects), median of {Samples}: "
            + $"read, build and create {Median(load):F2} ms + first frame with the started moments {Median(firstFrame):F2} ms = {Median(load.Zip(firstFrame, (a, b) => a + b).ToList()):F2} ms");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
