/*
 * Checks how timed step sequences and scheduled calls on a component follow the game clock. A
 * probe component records a label and a time for each step it takes. GameWithProbe builds a game
 * with that one object, and each test begins sequences on the probe, moves the game on with Frames
 * or Advance and compares what was recorded. The first step runs inside the Begin call itself, so
 * it carries the time reached before the game is moved on.
 */
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Sequences;

public sealed class TimedSequenceTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. Frames of 0.1 s make time easy to
    /// count: two frames are 0.2 s.
    /// </summary>
    private static TestGame GameWithProbe(out SequenceProbe probe)
    {
        TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "P", "components": [ { "type": "SequenceProbe" } ] } ] }""");
        game.FrameStep = 0.1;
        probe = game.Get<SequenceProbe>("P");
        return game;
    }

    [Fact]
    public void First_step_runs_at_once_and_each_wait_counts_scaled_seconds()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        game.Frames(2);
        probe.Begin("a", 0.5f, 0.3f);
        Assert.Equal([("a0", 0.2)], probe.Steps.Select(s => (s.Label, Math.Round(s.Time, 3))));
        game.Advance(1);
        Assert.Equal([("a0", 0.2), ("a1", 0.7), ("a2", 1.0)], probe.Steps.Select(s => (s.Label, Math.Round(s.Time, 3))));
    }

    [Fact]
    public void Time_scale_zero_stops_every_wait_and_scaled_time_resumes_where_it_stopped()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        probe.Begin("a", 0.5f);
        probe.ScheduleCall(probe.Count, 0.5f);
        game.Advance(0.3);
        // At this point 0.3 s of each 0.5 s wait has passed. The 5 s at scale zero add nothing, so
        // the 0.2 s after the restart complete both waits.
        game.Run.Clock.TimeScale = 0;
        game.Advance(5);
        Assert.Single(probe.Steps);
        Assert.Equal(0, probe.Calls);
        game.Run.Clock.TimeScale = 1;
        game.Advance(0.2);
        Assert.Equal(2, probe.Steps.Count);
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void A_second_start_runs_beside_the_first_and_several_scheduled_calls_each_run()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        probe.Begin("a", 0.4f);
        game.Frames(2);
        probe.Begin("b", 0.4f);
        probe.ScheduleCall(probe.Count, 0.1f);
        probe.ScheduleCall(probe.Count, 0.1f);
        game.Advance(1);
        Assert.Equal(["a0", "b0", "a1", "b1"], probe.Steps.Select(s => s.Label));
        Assert.Equal(2, probe.Calls);
    }

    [Fact]
    public void A_step_sequence_keeps_an_iterator_s_times_overlaps_and_uses_a_finished_run_again()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        game.Frames(2);
        probe.Begin("a", 0.5f, 0.3f);
        IEnumerator<Wait> first = probe.BeginSteps();
        game.Frames(2);
        // Begun while the first run is still waiting, so it needs an iterator of its own.
        IEnumerator<Wait> second = probe.BeginSteps();
        game.Advance(1);
        Assert.NotSame(first, second);
        Assert.Equal(
            [("a0", 0.2), ("s0", 0.2), ("s0", 0.4), ("a1", 0.7), ("s1", 0.7), ("s1", 0.9), ("a2", 1.0), ("s2", 1.0), ("s2", 1.2)],
            probe.Steps.Select(s => (s.Label, Math.Round(s.Time, 3))));
        // Both runs are over: the next two starts get them back rather than new ones.
        IEnumerator<Wait>[] again = [probe.BeginSteps(), probe.BeginSteps()];
        // The order in which the two are handed back is left open, so each is looked for in both
        // places.
        Assert.Contains(first, again);
        Assert.Contains(second, again);
    }

    [Fact]
    public void Sequences_die_with_their_component_at_the_end_of_the_frame()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        probe.Begin("a", 0.1f, 0.1f, 0.1f);
        probe.ScheduleCall(probe.Count, 0.25f);
        // Destroy falls due in the second frame, at 0.2 s. Step a2 falls due in that frame too and
        // still runs, while a fourth step at 0.3 s and the call at 0.25 s come too late.
        probe.ScheduleCall(probe.SceneObject.Destroy, 0.15f);
        game.Frames(2);
        Assert.Equal(["a0", "a1", "a2"], probe.Steps.Select(s => s.Label));
        game.Advance(1);
        Assert.Equal(3, probe.Steps.Count);
        Assert.Equal(0, probe.Calls);
        Assert.Equal(0, game.Run.Sequences.Count);
    }

    [Fact]
    public void A_zero_wait_resumes_in_the_next_frame_not_the_same_one()
    {
        using TestGame game = GameWithProbe(out SequenceProbe probe);
        // Begin runs a0 at once. Each frame then gives one step more, although both waits are over
        // from the start.
        probe.Begin("a", 0f, 0f);
        game.Frames(1);
        Assert.Equal(2, probe.Steps.Count);
        game.Frames(1);
        Assert.Equal(3, probe.Steps.Count);
    }
}
