/*
 * Exercises a station's lights-out effect: switching the light object off, playing a sound, firing
 * delayed events and starting a delayed scene change. Start loads a scene holding a sun, the
 * station and a HookRecorder, whose labels show which events fired and in what order. The tests
 * then call the component's methods and advance the clock to just before or after the expected
 * moments.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Travel;

public sealed class LightsOutTrainTests
{
    /// <summary>
    /// The clips argument is raw JSON, which lets a test pass an empty list or a null entry. The
    /// three times differ (1 s out, 2 s in, 3 s to the scene change), so a mixed-up timer would
    /// show as an event at the wrong moment.
    /// </summary>
    private static TestGame Start(string clips = "[\"sounds/lightsOut\"]") => TestGame.Start().LoadText($$"""
        { "objects": [ {{HookRecorder.Object}},
          { "name": "Sun", "components": [ { "type": "GlobalLight" } ] },
          { "name": "Station", "components": [ { "type": "AudioSource" },
            { "type": "LightsOutTrain", "globalLight": "Sun", "fadeOutTime": 1, "fadeInTime": 2, "sceneName": "Sample", "sceneChangeTime": 3,
              "clips": {{clips}}, "transition": "transitions/Fade",
              "fadeOutEvent": [ {{HookRecorder.Call("dark")}} ], "fadeInEvent": [ {{HookRecorder.Call("light")}} ] } ] }
        ] }
        """);

    [Fact]
    public void Lights_out_twice_sounds_twice_and_fires_twice_and_a_fade_in_alone_fires_without_touching_the_light()
    {
        using TestGame game = Start();
        game.FrameStep = 0.01;
        var lights = game.Get<LightsOutTrain>("Station");
        var recorder = game.Get<HookRecorder>("Recorder");
        game.Frames(1);

        lights.FadeIn();
        // Two frames beyond the 2 s fade-in time, leaving room for rounding in the summed steps.
        game.Advance(2.02);
        Assert.Equal(["light"], recorder.Labels);
        Assert.True(game.Find("Sun").OwnActive);

        lights.FadeOut();
        game.Advance(0.5);
        lights.FadeOut();
        Assert.False(game.Find("Sun").OwnActive);
        // The first voice must still be listed half a second later, so the second call adds a
        // sound and does not replace the first.
        Assert.Equal(2, game.Run.Registry.GetOrCreate<AudioPlayback>().Voices.ToArray().Count(v => v.Clip.Name == "sounds/lightsOut"));
        // The calls were made at 0 and 0.5 s and this brings the clock to 1.52 s, past both ends
        // at 1.0 and 1.5 s. Two "dark" labels show that the second call does not cancel the first
        // call's timer.
        game.Advance(1.02);
        Assert.Equal(["light", "dark", "dark"], recorder.Labels);
    }

    [Fact]
    public void The_delayed_transition_loads_the_train_scene_its_wait_plus_the_cover_time_after_the_call()
    {
        using TestGame game = Start();
        game.FrameStep = 0.01;
        game.Frames(1);
        game.Get<LightsOutTrain>("Station").DelayTransitionToScene();
        game.Advance(2.98);
        Assert.Empty(TransitionService.Of(game.Run).Running);
        game.Advance(0.04);
        Assert.Single(TransitionService.Of(game.Run).Running);
        // The clock now stands at 2.98 + 0.04 + 1.44 = 4.46 s, with the transition running but the
        // old scene still loaded. The next 0.06 s takes it to 4.52 s, so the load falls about 1.5
        // s after the 3 s wait.
        game.Advance(1.44);
        Assert.Equal("TestScene", game.Run.Scene.Name);
        game.Advance(0.06);
        Assert.Equal("Sample", game.Run.Scene.Name);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[null]")]
    public void Without_its_sound_the_lights_still_go_out_silently_with_one_log_line(string clips)
    {
        using TestGame game = TestGame.Start();
        if (clips == "[]")
        {
            // An empty list is a scene error; one emptied at run time is met at the call.
            var error = Assert.Throws<Hollowmere.Engine.ContentFiles.SceneFileException>(() => Start(clips));
            Assert.Contains("clips", error.Message);
            using TestGame emptied = Start();
            emptied.Get<LightsOutTrain>("Station").clips = [];
            Check(emptied);
            // Returning here matters, because the Start call below would throw again for an empty
            // list.
            return;
        }
        using TestGame unset = Start(clips);
        Check(unset);

        // Calls FadeOut twice to show that the missing sound is logged once, while the light and
        // both delayed events work as usual.
        static void Check(TestGame game)
        {
            var lights = game.Get<LightsOutTrain>("Station");
            lights.FadeOut();
            lights.FadeOut();
            Assert.False(game.Find("Sun").OwnActive);
            Assert.Single(game.Log, l => l.Contains("no lights-out sound"));
            game.Advance(1.1);
            Assert.Equal(["dark", "dark"], game.Get<HookRecorder>("Recorder").Labels);
        }
    }
}
