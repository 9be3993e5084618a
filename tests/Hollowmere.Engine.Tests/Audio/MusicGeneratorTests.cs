/*
 * Checks each generated music loop for its length, its loudness and a smooth join where it
 * repeats. The clip is looked up by name among MusicGenerator.All, and Single fails if a name is
 * missing or used twice.
 */
using Hollowmere.Engine.Audio;

namespace Hollowmere.Engine.Tests.Audio;

public sealed class MusicGeneratorTests
{
    [Theory]
    [InlineData(MusicGenerator.MenuName)]
    [InlineData(MusicGenerator.MeadowName)]
    [InlineData(MusicGenerator.HouseName)]
    [InlineData(MusicGenerator.StationName)]
    [InlineData(MusicGenerator.TrainName)]
    public void Each_loop_is_audible_within_range_and_joins_its_end_to_its_start_without_a_jump(string name)
    {
        AudioClip clip = MusicGenerator.All.Single(c => c.Name == name);
        Assert.Equal(MusicGenerator.LoopSeconds, clip.Length, 0.001f);
        ReadOnlySpan<float> s = clip.Samples;
        float peak = 0f;
        float largestStep = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            // Sample 0 is compared with the last one, so the seam counts among the steps. If it
            // were the largest, it could not pass the 0.75 limit below, apart from the tiny
            // allowance.
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i == 0 ? s.Length - 1 : i - 1]));
        }
        Assert.InRange(peak, 0.2f, 1f);
        // The seam from the last sample back to the first is no larger than the loop's ordinary steps.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 0.75f + 1e-4f, "the loop clicks at its seam");
    }
}
