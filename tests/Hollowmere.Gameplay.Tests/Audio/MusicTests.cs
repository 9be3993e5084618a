/*
 * Checks that one MusicManager survives scene loads and that commands given to a
 * MusicManagerController reach it. Scene builds a music object with an AudioSource and a manager,
 * plus a separate controller object; the tests call the controller and read the source through the
 * static MusicManager.instance, after a first frame has run. Fades take game time, so the clock is
 * advanced past a fade's length before its volume is checked.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Gameplay.Audio;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Audio;

public sealed class MusicTests
{
    /// <summary>
    /// The text in more follows the last object directly, so it must begin with a comma.
    /// </summary>
    private static string Scene(string track, string more = "") => $$"""
        { "objects": [
          { "name": "Music", "tag": "MusicManager", "components": [ { "type": "AudioSource", "clip": "{{track}}", "loop": true, "playOnStart": true, "output": "Music" }, { "type": "MusicManager" } ] },
          { "name": "Controls", "components": [ { "type": "MusicManagerController" } ] } {{more}}
        ] }
        """;

    [Fact]
    public void The_first_manager_keeps_playing_across_loads_and_a_later_one_removes_itself_while_its_controller_reaches_the_first()
    {
        // The two scenes bring their own Music objects with different clips, so the clip's name
        // tells which manager is left. Locals are disposed in reverse order, so the game ends
        // before its content does.
        using var content = new TravelContent(("A", Scene("music/meadow")), ("B", Scene("music/house")));
        using TestGame game = content.Start("A");
        game.Frames(1);
        MusicManager first = MusicManager.instance!;
        game.Load("B").Frames(1);

        Assert.Same(first, MusicManager.instance);
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "Music" && o.IsAlive);
        Assert.Equal("music/meadow", first.musicAudioSource!.clip!.Name);
        Assert.True(first.musicAudioSource.IsPlaying);

        var controller = game.Get<MusicManagerController>("Controls");
        // This controller came with scene B, yet the pitch changes on the source that came from A.
        controller.SetMusicPitch(0.5f);
        Assert.Same(first, controller.musicManager);
        Assert.Equal(0.5f, first.musicAudioSource.pitch);
    }

    [Fact]
    public void Fades_reach_clamped_targets_without_starting_and_a_track_change_starts_a_stopped_source()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("music/menu"));
        game.FrameStep = 0.02;
        game.Frames(1);
        var controls = game.Get<MusicManagerController>("Controls");
        AudioSource source = MusicManager.instance!.musicAudioSource!;

        controls.FadeMusicOut(1f);
        game.Advance(1.05);
        // Starting the source does not raise the volume: it plays at 0, where the fade left it.
        controls.PlayMusic();
        Assert.Equal((0f, true), (source.volume, source.IsPlaying));

        // The first argument is the length in seconds and the second the target; 2 is brought down
        // to 1.
        controls.FadeMusicin(1f, 2f);
        game.Advance(1.05);
        Assert.Equal(1f, source.volume);

        controls.StopMusic();
        // A fade moves only the volume, so a stopped source reaches 0.3 and stays stopped.
        controls.FadeMusicin(0.5f, 0.3f);
        game.Advance(0.6);
        Assert.Equal((0.3f, false), (source.volume, source.IsPlaying), new VolumeComparer());

        controls.ChangeMusicTrack(game.Run.Assets.Find<AudioClip>("music/train"));
        Assert.Equal(("music/train", true), (source.clip!.Name, source.IsPlaying));
        // While one track plays, another replaces it from its start; the same one goes on.
        game.Advance(0.5);
        controls.ChangeMusicTrack(game.Run.Assets.Find<AudioClip>("music/train"));
        // Half a second has played, so a time above 0.4 shows that asking for the same clip did
        // not restart it.
        Assert.True(source.Time > 0.4f);
        controls.ChangeMusicTrack(game.Run.Assets.Find<AudioClip>("music/station"));
        Assert.Equal(("music/station", true, 0f), (source.clip!.Name, source.IsPlaying, source.Time));
        controls.SetMusicVolume(0.7f);
        Assert.Equal(0.7f, source.volume);
    }

    [Fact]
    public void An_unset_clip_or_a_missing_manager_leaves_the_music_as_it_was_with_a_log_line()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("music/menu"));
        game.Frames(1);
        AudioSource source = MusicManager.instance!.musicAudioSource!;
        var controls = game.Get<MusicManagerController>("Controls");
        controls.ChangeMusicTrack(null);
        Assert.Equal(("music/menu", true), (source.clip!.Name, source.IsPlaying));
        Assert.Contains(game.Log, l => l.Contains("no music clip"));

        game.Find("Music").Destroy();
        game.Frames(1);
        // With no manager left, the command writes a log line and does not throw.
        controls.PlayMusic();
        Assert.Contains(game.Log, l => l.Contains("there is no music manager"));
    }

    [Fact]
    public void A_fade_in_with_two_arguments_is_wirable_from_a_scene()
    {
        // The two values in arg fill the call's parameters in order: a length of 0.5 s and a
        // target of 0.25. The event goes off at the start with no delay, so advancing 0.6 s covers
        // the fade.
        const string cue = """
            , { "name": "Cue", "components": [ { "type": "TimedEvent", "delay": 0, "triggerOnStart": true,
              "timedEvent": [ { "target": "Controls", "component": "MusicManagerController", "call": "FadeMusicin", "arg": [0.5, 0.25] } ] } ] }
            """;
        using TestGame game = TestGame.Start().LoadText(Scene("music/menu", cue));
        game.Frames(2);
        game.Advance(0.6);
        Assert.Equal(0.25f, MusicManager.instance!.musicAudioSource!.volume, 0.001f);
    }

    private sealed class VolumeComparer : IEqualityComparer<(float, bool)>
    {
        public bool Equals((float, bool) a, (float, bool) b) => MathF.Abs(a.Item1 - b.Item1) < 0.001f && a.Item2 == b.Item2;

        /// <summary>
        /// Hashes only the flag: volumes within the tolerance count as equal, and equal values must
        /// share a hash code.
        /// </summary>
        public int GetHashCode((float, bool) value) => value.Item2.GetHashCode();
    }
}
