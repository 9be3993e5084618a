using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_mutant_of_every_shipped_content_file_is_a_located_error_or_a_clean_run()
    {
        IReadOnlyList<FuzzResult> results = ContentFuzz.Run(count: 4000, seed: 7);
        output.WriteLine(ContentFuzz.Summarise(results));
        Assert.True(
            results.All(r => r.Outcome is FuzzOutcome.LocatedError or FuzzOutcome.Ran),
            ContentFuzz.Summarise(results) + Environment.NewLine + ContentFuzz.DescribeFailures(results, max: 10));
        // Mutants that still load are what the 120 frames are for; a fuzz where none loads tests only the reader.
        Assert.Contains(results, r => r.Outcome == FuzzOutcome.Ran);
    }
}
