/*
 * Checks three components that fire configured events: one on a count, one after a delay, and one
 * when it is switched on or off. Start puts a HookRecorder beside each test's objects, and every
 * event is wired to it with a label. The tests then compare the recorded labels, call counts or
 * call times with what the triggers should have produced.
 */
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.World;

public sealed class EventUtilityTests
{
    private static TestGame Start(string objects) => TestGame.Start().LoadText($$"""
        { "objects": [ {{HookRecorder.Object}}, {{objects}} ] }
        """);

    /// <summary>
    /// The arrays hold the total number of firings after each increase. With a limit of 3 the
    /// counts 1 and 2 fire nothing, then 3 and 4 fire once each, giving 0, 0, 1, 2. Limits of 0 and
    /// -2 act like 1, because nothing fires before the first increase.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 0, 1, 2 })]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(0, new[] { 1, 2, 3, 4 })]
    [InlineData(-2, new[] { 1, 2, 3, 4 })]
    public void A_count_event_fires_once_the_count_reaches_its_limit_and_at_every_increase_after(int limit, int[] firedAfterEachIncrease)
    {
        using TestGame game = Start($$"""
            { "name": "Counter", "components": [ { "type": "CountEvent", "countLimit": {{limit}}, "countEvent": [ {{HookRecorder.Call("count")}} ] } ] }
            """);
        var counter = game.Get<CountEvent>("Counter");
        var recorder = game.Get<HookRecorder>("Recorder");
        var fired = new List<int>();
        for (int i = 0; i < firedAfterEachIncrease.Length; i++)
        {
            counter.IncreaseCount();
            fired.Add(recorder.Calls.Count);
        }
        Assert.Equal(firedAfterEachIncrease, fired);
        Assert.Equal(firedAfterEachIncrease.Length, counter.count);
        Assert.Equal(firedAfterEachIncrease[^1] > 0, counter.eventTriggered);
    }

    [Fact]
    public void Delayed_firings_started_during_a_wait_each_fire_in_turn_and_one_can_start_with_the_scene()
    {
        using TestGame game = Start($$"""
            { "name": "Timer", "components": [ { "type": "TimedEvent", "delay": 2, "timedEvent": [ {{HookRecorder.Call("timed")}} ] } ] },
            { "name": "OnStart", "components": [ { "type": "TimedEvent", "delay": 1, "triggerOnStart": true, "timedEvent": [ {{HookRecorder.Call("start")}} ] } ] }
            """);
        game.FrameStep = 0.05;
        var timer = game.Get<TimedEvent>("Timer");
        var recorder = game.Get<HookRecorder>("Recorder");
        game.Frames(1);
        double first = game.Run.Clock.Time;
        timer.TriggerEventOnDelay();
        game.Advance(0.5);
        double second = game.Run.Clock.Time;
        // The first wait still has 1.5 s to run here. Each call must keep its own wait: restarting
        // or ignoring one would leave a single "timed" label.
        timer.TriggerEventOnDelay();
        game.Advance(2.5);

        Assert.Equal(["start", "timed", "timed"], recorder.Labels);
        // The tolerance of 0.06 is slightly more than one 0.05 step, as an event can only fire on
        // a frame.
        Assert.Equal(1.0, recorder.Calls[0].Time, 0.06);
        Assert.Equal(first + 2, recorder.Calls[1].Time, 0.06);
        Assert.Equal(second + 2, recorder.Calls[2].Time, 0.06);
    }

    [Fact]
    public void An_on_enable_event_fires_when_its_scene_loads_active_and_on_each_switch()
    {
        using TestGame game = Start($$"""
            { "name": "Lamp", "components": [ { "type": "OnEnableEvent", "enableEvent": [ {{HookRecorder.Call("on")}} ], "disableEvent": [ {{HookRecorder.Call("off")}} ] } ] },
            { "name": "Dark", "active": false, "components": [ { "type": "OnEnableEvent", "enableEvent": [ {{HookRecorder.Call("dark on")}} ] } ] }
            """);
        var recorder = game.Get<HookRecorder>("Recorder");
        Assert.Equal(["on"], recorder.Labels);

        game.Find("Lamp").SetActive(false);
        // The object is inactive at this point, so setting Enabled adds no label; the next "on"
        // comes from SetActive(true).
        game.Get<OnEnableEvent>("Lamp").Enabled = true;
        game.Find("Lamp").SetActive(true);
        game.Get<OnEnableEvent>("Lamp").Enabled = false;
        // Dark was inactive when the scene loaded, so this is its first enabling and the first
        // time its hook fires.
        game.Find("Dark").SetActive(true);

        Assert.Equal(["on", "off", "on", "off", "dark on"], recorder.Labels);
    }
}
