/*
 * Checks every listed sound effect for length, loudness, a quiet ending and exact repeatability.
 * One copy comes through the asset library and a second straight from SoundGenerator, so
 * registration and generation are both covered.
 */
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Engine.Tests.Audio;

public sealed class SoundGeneratorTests
{
    [Theory]
    [InlineData("sounds/footstep", 0.1f, 0.3f)]
    [InlineData("sounds/menuTick", 0.01f, 0.08f)]
    [InlineData("sounds/dig", 0.2f, 0.8f)]
    [InlineData("sounds/pickup", 0.15f, 0.5f)]
    [InlineData("sounds/splat", 0.2f, 0.6f)]
    [InlineData("sounds/lightsOut", 1f, 2f)]
    [InlineData("sounds/doorOpen", 0.5f, 1f)]
    [InlineData("sounds/doorLocked", 0.4f, 0.8f)]
    [InlineData("sounds/voiceWarm", 0.04f, 0.12f)]
    [InlineData("sounds/voiceReedy", 0.04f, 0.12f)]
    [InlineData("sounds/voiceHollow", 0.04f, 0.12f)]
    [InlineData("sounds/roar", 1f, 1.5f)]
    [InlineData("sounds/retch", 0.6f, 1.2f)]
    [InlineData("sounds/squelch", 0.2f, 0.5f)]
    public void Each_generated_clip_is_short_audible_clean_and_the_same_every_time(string name, float shortest, float longest)
    {
        var assets = new AssetLibrary();
        SoundGenerator.RegisterAll(assets);
        AudioClip clip = assets.Find<AudioClip>(name)!;

        Assert.InRange(clip.Length, shortest, longest);
        float peak = 0f;
        double energy = 0;
        foreach (float sample in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
            energy += sample * sample;
        }
        Assert.InRange(peak, 0.3f, 1f);
        // The root mean square is tested beside the peak, because a lone spike in a silent clip
        // would pass the peak test.
        Assert.True(Math.Sqrt(energy / clip.SampleCount) > 0.02, "the clip is all but silent");
        // It fades out rather than ending on a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.001f);

        // The clip is generated a second time and compared sample by sample; any unseeded noise
        // would make the two differ.
        AudioClip again = SoundGenerator.CreateAll().Single(c => c.Name == name);
        Assert.True(clip.Samples.SequenceEqual(again.Samples));
    }
}
