using Hollowmere.Engine.Logging;
using Hollowmere.Testing;

namespace Hollowmere.Bench;

/// <summary>
/// The large content fuzz: <c>--fuzz N [--seed S] [--frames F] [--play-script]</c> runs N mutants
/// of the shipped content files, each for F frames (120), optionally playing the shipped input
/// script, and prints the counts by outcome, the time taken and the first failures.
/// </summary>
public static class FuzzRun
{
    public static int Run(string[] args)
    {
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 50_000;
        int seed = Option(args, "--seed", 1);
        int frames = Option(args, "--frames", 120);
        bool playScript = args.Contains("--play-script");
        (IReadOnlyList<FuzzResult> results, TimeSpan elapsed) = ContentFuzz.Timed(count, seed, frames, playScript, slow: line => Console.WriteLine(ControlCharacters.Escape($"slow: {line}")));
        Console.WriteLine($"content fuzz: {count} mutants, seed {seed}, {frames} frames{(playScript ? " with the input script" : "")}, {elapsed.TotalSeconds:0.0} s");
        Console.WriteLine(ContentFuzz.Summarise(results));
        foreach (var group in results.GroupBy(r => r.File).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"  {group.Key}: {ContentFuzz.Summarise([.. group])}");
        }
        string failures = ContentFuzz.DescribeFailures(results, max: 20);
        Console.Write(failures);
        if (args.Contains("--samples"))
        {
            foreach (FuzzResult sample in results.Take(30))
            {
                Console.WriteLine(ContentFuzz.Describe(sample));
            }
        }
        return failures.Length == 0 ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback) =>
        Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) ? value : fallback;
}
