/*
 * Checks how VoiceOutputs shares a limited number of sounds among the voices of a playback. Match
 * is called after voices change and assigns sounds to them; the caller then marks outputs as
 * started and releases the ones whose voice has ended.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Audio;

public sealed class VoiceOutputsTests
{
    [Fact]
    public void Voices_of_one_clip_overlap_on_copies_up_to_the_limit_then_the_oldest_is_cut_and_stays_cut()
    {
        using TestGame game = TestGame.Start();
        AudioMixer.RegisterMain(game.Run.Assets);
        game.Run.Assets.Add(new AudioClip("test/step", new float[1000], 1000));
        game.LoadText("""{ "objects": [ { "name": "Feet", "components": [ { "type": "AudioSource", "clip": "test/step" } ] } ] }""");
        AudioSource feet = game.Get<AudioSource>("Feet");
        AudioClip step = game.Run.Assets.Find<AudioClip>("test/step")!;
        AudioPlayback playback = game.Run.Registry.GetOrCreate<AudioPlayback>();
        int nextSound = 100;
        var unloaded = new List<int>();
        // At most 3 sounds; the clip's own is 1 and copies count up from 100, so the numbers below
        // tell which is which.
        var outputs = new VoiceOutputs<int>(3, clip => clip == step ? 1 : null, own => nextSound++);

        feet.PlayOnce(step);
        feet.PlayOnce(step);
        outputs.Match(playback);
        Assert.Equal([1, 100], outputs.Sounding.Select(o => o.Sound));
        Assert.All(outputs.Sounding, o => Assert.False(o.Started));
        foreach (VoiceOutputs<int>.Output o in outputs.Sounding)
        {
            o.Started = true;
        }

        feet.PlayOnce(step);
        feet.PlayOnce(step);
        outputs.Match(playback);
        int oldest = playback.Voices[0].Id;
        Assert.Equal(3, outputs.Sounding.Count);
        Assert.DoesNotContain(outputs.Sounding, o => o.VoiceId == oldest);
        // The fourth voice takes over the oldest voice's sound, and Started is false again so that
        // the caller starts it anew.
        Assert.Equal(playback.Voices[3].Id, outputs.Sounding.Single(o => o.Sound == 1).VoiceId);
        Assert.False(outputs.Sounding.Single(o => o.Sound == 1).Started);

        // The cut voice still sounds in the model, but does not take a sound back from a newer one.
        outputs.Match(playback);
        Assert.DoesNotContain(outputs.Sounding, o => o.VoiceId == oldest);
        Assert.All(outputs.Sounding, o => Assert.True(o.Voice >= 1));

        // The clip lasts 1 s, so every voice has ended; its output stays with Voice at -1 until
        // released.
        game.Advance(2.0);
        outputs.Match(playback);
        Assert.All(outputs.Sounding, o => Assert.Equal(-1, o.Voice));
        // Runs backwards because releasing shortens the list.
        for (int i = outputs.Sounding.Count - 1; i >= 0; i--)
        {
            outputs.Release(i);
        }
        feet.PlayOnce(step);
        outputs.Match(playback);
        Assert.Single(outputs.Sounding);

        outputs.Clear(unloaded.Add);
        // Only copies are unloaded, not the clip's own sound 1, and no 102 was ever made.
        Assert.Equal([100, 101], unloaded);
    }
}
