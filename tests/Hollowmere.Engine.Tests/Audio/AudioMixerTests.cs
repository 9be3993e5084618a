/*
 * Checks that mixer levels, set in decibels by parameter name, become the linear gain a source is
 * heard at. The first two tests use the mixer alone. The third registers the main mixer in a
 * running game before loading sources, then changes levels on it and reads each source's gain back
 * through AudioPlayback.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    [Fact]
    public void An_unexposed_parameter_reads_as_zero_and_cannot_be_set()
    {
        AudioMixer mixer = AudioMixer.CreateMain();

        Assert.False(mixer.TryGetFloat("voiceVol", out float level));
        Assert.Equal(0f, level);
        Assert.Equal(0f, mixer.GetFloat("voiceVol"));
        Assert.False(mixer.SetFloat("voiceVol", -10f));
        // Reading again after the refused set shows that it did not create the parameter.
        Assert.False(mixer.TryGetFloat("voiceVol", out _));

        Assert.True(mixer.SetFloat("musicVol", -10f));
        Assert.True(mixer.TryGetFloat("musicVol", out level));
        Assert.Equal(-10f, level);
    }

    /// <summary>
    /// Gain follows 10^(dB / 20), so -20 gives 10^-1 = 0.1 and 6.0206 gives 2, while -80 and below
    /// are expected as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    public void Decibels_become_linear_gain(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 0.0001);
    }

    [Fact]
    public void A_source_gain_is_its_volume_times_every_group_up_to_the_master()
    {
        using TestGame game = TestGame.Start();
        AudioMixer.RegisterMain(game.Run.Assets);
        game.LoadText("""
            { "objects": [
              { "name": "Steps", "components": [ { "type": "AudioSource", "output": "SFX", "volume": 0.5 } ] },
              { "name": "Tune", "components": [ { "type": "AudioSource", "output": "Music" } ] },
              { "name": "Odd", "components": [ { "type": "AudioSource", "output": "Voices" } ] } ] }
            """);
        AudioMixer mixer = game.Run.Assets.Find<AudioMixer>(AudioMixer.MainName)!;
        AudioPlayback playback = game.Run.Registry.GetOrCreate<AudioPlayback>();

        mixer.SetFloat("masterVol", -6.0206f);
        mixer.SetFloat("sfxVol", -20f);

        // Source volume 0.5, master at -6.0206 dB = 0.5 and SFX at -20 dB = 0.1 multiply to 0.025.
        Assert.Equal(0.5f * 0.5f * 0.1f, AudioPlayback.EffectiveGain(game.Get<AudioSource>("Steps")), 0.0001);
        Assert.Equal(0.5f, AudioPlayback.EffectiveGain(game.Get<AudioSource>("Tune")), 0.0001);
        // An unknown group plays through the master, and says so once.
        AudioSource odd = game.Get<AudioSource>("Odd");
        Assert.Equal(0.5f, AudioPlayback.EffectiveGain(odd), 0.0001);
        AudioClip blip = new("test/blip", new float[10], 1000);
        // Played twice on purpose: a warning written for each play would leave two lines in the
        // log and fail Assert.Single.
        odd.PlayOnce(blip);
        odd.PlayOnce(blip);
        Assert.Single(game.Log, line => line.Contains("has no group 'Voices'"));
    }
}
