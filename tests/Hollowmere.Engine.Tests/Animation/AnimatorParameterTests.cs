/*
 * Drives an Animator through its bool parameters and checks which state it lands in and how often
 * its timed events fire. Start builds a one-part model and a scene whose transitions and events
 * are written as JSON, then hands back the game, the animator and the counter. Each test sets
 * parameters first and then steps frames of a sixtieth of a second, because a transition is only
 * seen after a frame has run. The events reach EventCounter by object, component and method name,
 * so its Calls total is the evidence that they ran.
 */
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Animation;

/// <summary>Counts the calls an animation event makes.</summary>
public sealed class EventCounter : Component
{
    public int Calls { get; private set; }

    /// <summary>
    /// Called by the name "Count" written in the scene text of Start; a rename must change both
    /// places.
    /// </summary>
    [HookEntryPoint]
    public void Count() => Calls++;
}

public sealed class AnimatorParameterTests
{
    /// <summary>
    /// Spit alone lacks "loop", so it plays to its end and stays there, while Idle and Walk start
    /// over every second.
    /// </summary>
    private const string Rig = """
        {
          "parts": [ { "name": "Body", "size": [1, 1, 1] } ],
          "clips": [
            { "name": "Idle", "length": 1, "loop": true, "tracks": { "Body": { "rotation": [[0, 0, 0, 0]] } } },
            { "name": "Walk", "length": 1, "loop": true, "tracks": { "Body": { "rotation": [[0, 0, 10, 0]] } } },
            { "name": "Spit", "length": 1, "tracks": { "Body": { "rotation": [[0, 20, 0, 0]] } } },
          ],
        }
        """;

    private static TestGame Start(out Animator animator, out EventCounter probe)
    {
        TestGame game = TestGame.Start();
        // The model goes in before the scene is loaded, since the scene refers to it as
        // models/Beast.
        game.Run.Assets.Add(ModelFiles.ReadText("Beast", Rig));
        // Order matters in the transition list: Spit stands before Walk. Neither of those two has
        // a "from", while the way back to Idle can only be taken from Walk.
        game.LoadText("""
            { "objects": [ { "name": "Beast", "components": [
              { "type": "ModelRenderer", "model": "models/Beast" },
              { "type": "EventCounter" },
              { "type": "Animator", "defaultState": "Idle",
                "transitions": [
                  { "to": "Spit", "conditions": [ { "parameter": "Attacking" } ], "duration": 0 },
                  { "to": "Walk", "conditions": [ { "parameter": "Chasing" }, { "parameter": "Attacking", "value": false } ], "duration": 0.2 },
                  { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Chasing", "value": false } ], "duration": 0 }
                ],
                "events": [
                  { "state": "Spit", "time": 0.5, "animationEvent": [ { "target": "Beast", "component": "EventCounter", "call": "Count" } ] },
                  { "state": "Walk", "time": 0, "animationEvent": [ { "target": "Beast", "component": "EventCounter", "call": "Count" } ] }
                ] } ] } ] }
            """);
        animator = game.Get<Animator>("Beast");
        probe = game.Get<EventCounter>("Beast");
        return game;
    }

    [Fact]
    public void Bool_parameters_drive_the_transitions_in_order()
    {
        using TestGame game = Start(out Animator animator, out _);
        game.Frames(2);
        Assert.Equal("Idle", animator.CurrentState());
        animator.SetBool("Chasing", true);
        game.Frames(1);
        Assert.Equal("Walk", animator.CurrentState());
        // The fade into Walk lasts 0.2 s, or 12 frames, so one frame later it is still running.
        Assert.True(animator.IsInTransition());
        // Both set: the first transition listed wins.
        animator.SetBool("Attacking", true);
        game.Frames(1);
        Assert.Equal("Spit", animator.CurrentState());
        animator.SetBool("Attacking", false);
        animator.SetBool("Chasing", false);
        game.Frames(1);
        // Spit has no way out but into Walk, which needs Chasing: it stays.
        Assert.Equal("Spit", animator.CurrentState());
        // Chasing opens the way from Spit to Walk, and clearing it a frame later takes Walk on to
        // Idle, so both steps are needed to get home.
        animator.SetBool("Chasing", true);
        game.Frames(1);
        animator.SetBool("Chasing", false);
        game.Frames(1);
        Assert.Equal("Idle", animator.CurrentState());
    }

    [Fact]
    public void An_event_runs_once_when_its_clip_reaches_its_time_and_once_per_pass_of_a_looping_clip()
    {
        using TestGame game = Start(out Animator animator, out EventCounter probe);
        animator.SetBool("Attacking", true);
        // 29 frames make 0.483 s, just short of the event at 0.5; two more make 0.517 s. Checking
        // on either side of frame 30 keeps rounding out of the result.
        game.Frames(29);
        Assert.Equal(0, probe.Calls);
        game.Frames(2);
        Assert.Equal(1, probe.Calls);
        // The spit holds its end: no second call however long it stands.
        game.Frames(120);
        Assert.Equal(1, probe.Calls);

        animator.SetBool("Attacking", false);
        animator.SetBool("Chasing", true);
        game.Frames(1);
        // An event at time 0 runs on entering the state, and again at each new pass.
        Assert.Equal(2, probe.Calls);
        // 60 frames are one full length of Walk, so its start is passed exactly once more.
        game.Frames(60);
        Assert.Equal(3, probe.Calls);
    }

    [Fact]
    public void Time_scale_zero_holds_events_back()
    {
        using TestGame game = Start(out Animator animator, out EventCounter probe);
        animator.SetBool("Attacking", true);
        // 10 frames reach 0.167 s. The 120 frames at scale zero would carry the clip well past 0.5
        // if they counted; the last 30 bring it to 0.667 s, and the event runs once.
        game.Frames(10);
        game.Run.Clock.TimeScale = 0f;
        game.Frames(120);
        Assert.Equal(0, probe.Calls);
        game.Run.Clock.TimeScale = 1f;
        game.Frames(30);
        Assert.Equal(1, probe.Calls);
    }
}
