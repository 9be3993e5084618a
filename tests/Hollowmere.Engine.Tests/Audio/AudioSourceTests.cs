/*
 * Follows a single AudioSource through playing, looping, one-shots, stopping and being switched
 * off. Start builds a game with one source named Radio, and the tests then advance time and
 * compare the source's own state with the voices AudioPlayback holds for it.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The clips hold 1000 and 200 samples at 1000 a second, so they last 1 s and 0.2 s. The fields
    /// text is pasted into the JSON straight after the clip, so it must begin with a comma unless
    /// empty. The caller disposes the returned game.
    /// </summary>
    private static TestGame Start(out AudioSource source, string fields = "")
    {
        TestGame game = TestGame.Start();
        AudioMixer.RegisterMain(game.Run.Assets);
        game.Run.Assets.Add(new AudioClip("test/second", new float[1000], 1000));
        game.Run.Assets.Add(new AudioClip("test/blip", new float[200], 1000));
        game.LoadText($$"""{ "objects": [ { "name": "Radio", "components": [ { "type": "AudioSource", "clip": "test/second" {{fields}} } ] } ] }""");
        source = game.Get<AudioSource>("Radio");
        return game;
    }

    [Theory]
    [InlineData(1f, 1f, 1.0)]
    [InlineData(2f, 1f, 0.5)]
    [InlineData(0.5f, 1f, 2.0)]
    [InlineData(1f, 0f, 1.0)] // a pause does not hold a sound the player keeps hearing
    public void A_clip_that_does_not_loop_plays_for_its_length_over_the_pitch_then_stops(float pitch, float timeScale, double seconds)
    {
        using TestGame game = Start(out AudioSource source);
        AudioPlayback playback = game.Run.Registry.GetOrCreate<AudioPlayback>();
        int stops = 0;
        playback.VoiceStopped += _ => stops++;
        source.pitch = pitch;
        game.Run.Clock.TimeScale = timeScale;

        source.Play();
        // Looks 0.05 s before the expected end and then 0.05 s after it. At pitch 2 the clip lasts
        // 0.5 s, and after 0.45 s its position is 0.9 s.
        game.Advance(seconds - 0.05);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, playback.Voices.Length);
        Assert.Equal((seconds - 0.05) * pitch, source.Time, 0.04);

        game.Advance(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, playback.Voices.Length);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_with_its_time_wrapping_until_loop_is_cleared()
    {
        using TestGame game = Start(out AudioSource source, """, "loop": true, "playOnStart": true""");

        game.Advance(2.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 0.04);

        // The clip is 0.5 s into its current pass, which still plays out, so 0.6 s is enough to
        // reach the end.
        source.loop = false;
        game.Advance(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_Play_restarts_and_Stop_ends_everything()
    {
        using TestGame game = Start(out AudioSource source, """, "loop": true, "volume": 0.8""");
        AudioPlayback playback = game.Run.Registry.GetOrCreate<AudioPlayback>();
        AudioClip blip = game.Run.Assets.Find<AudioClip>("test/blip")!;

        source.Play();
        source.PlayOnce(blip, 0.5f);
        Assert.Equal(2, playback.Voices.Length);
        AudioVoice shot = playback.Voices[1];
        Assert.True(shot.IsOneShot);
        Assert.False(shot.Loop);
        // The source's volume 0.8 times the shot's own 0.5.
        Assert.Equal(0.4f, AudioPlayback.GainOf(shot), 0.0001);

        // Longer than the 0.2 s blip, so only the looping voice is left.
        game.Advance(0.3);
        Assert.Equal(1, playback.Voices.Length);
        Assert.True(source.IsPlaying);
        int firstId = playback.Voices[0].Id;
        source.Play();
        Assert.Equal(1, playback.Voices.Length);
        // A new id shows that Play replaces the running voice rather than rewinding it.
        Assert.NotEqual(firstId, playback.Voices[0].Id);
        Assert.Equal(0f, source.Time);

        source.PlayOnce(blip);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, playback.Voices.Length);
    }

    [Fact]
    public void An_inactive_source_stops_and_plays_nothing()
    {
        using TestGame game = Start(out AudioSource source, """, "loop": true, "playOnStart": true""");
        game.Frames(1);
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, game.Run.Registry.GetOrCreate<AudioPlayback>().Voices.Length);
    }
}
