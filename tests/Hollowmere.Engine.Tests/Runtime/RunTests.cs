/*
 * Checks what a Run keeps to itself and what outlives a scene. Some tests load one scene after
 * another, directly or by a request carried out at the frame boundary, and look at the objects,
 * the singleton, the log and the sequences left over. The others hold two runs at once, on two
 * threads or in turn on one, and check that Run.Current, singletons and events belong to the run
 * being used. Announcements, taken from a run's registry, serves as the shared event whose
 * listeners are counted.
 */
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Runtime;

public sealed class RunTests
{
    private const string Kept = """{ "name": "Keeper", "components": [ { "type": "TestSingleton" } ] }""";
    private const string Plain = """{ "name": "Plain", "components": [ { "type": "MomentRecorder" } ] }""";

    [Fact]
    public void A_scene_load_destroys_what_is_not_kept_and_keeps_the_singleton()
    {
        using TestGame game = TestGame.Start().LoadText($$"""{ "objects": [ {{Kept}}, {{Plain}} ] }""", "First");
        game.Frames(1);
        // Clearing drops the moments of the first load and frame, so the log compared below holds
        // only what the second load causes.
        game.Run.Registry.GetOrCreate<MomentLog>().Entries.Clear();
        var keeper = game.Get<TestSingleton>("Keeper");

        game.LoadText("""{ "objects": [ { "name": "Fresh", "components": [ { "type": "MomentRecorder" } ] } ] }""", "Second");

        Assert.Equal("Second", game.Run.Scene.Name);
        // The old object is disabled and destroyed before the new one is created, and the kept
        // object gets no entry between them.
        Assert.Equal(["Plain.Disabled", "Plain.Destroyed", "Fresh.Created", "Fresh.Enabled"], game.Run.Registry.GetOrCreate<MomentLog>().Entries);
        Assert.Equal(["Keeper", "Fresh"], game.Run.Scene.Objects.Select(o => o.Name));
        Assert.Same(keeper, TestSingleton.instance);
    }

    [Fact]
    public void A_duplicate_singleton_destroys_its_own_object_at_creation_and_leaves_nothing_subscribed()
    {
        using TestGame game = TestGame.Start().LoadText($$"""{ "objects": [ {{Kept}} ] }""", "First");
        var first = game.Get<TestSingleton>("Keeper");
        game.LoadText($$"""{ "objects": [ {{Kept}} ] }""", "Again");
        game.Frames(1);

        Assert.Single(game.Run.Scene.Objects);
        Assert.Same(first, TestSingleton.instance);
        // The second Keeper found the first in place and was destroyed with its object. A count of
        // 2 would mean it had left its listener behind.
        Assert.Equal(1, game.Run.Registry.GetOrCreate<Announcements>().ListenerCount);
        game.Run.Registry.GetOrCreate<Announcements>().Announce();
        Assert.Equal(1, first.heard);
    }

    [Fact]
    public void A_load_requested_during_a_frame_happens_at_the_frame_boundary_and_kills_the_old_scenes_sequences()
    {
        using TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "Old", "components": [ { "type": "SequenceProbe" } ] } ] }""", "First");
        var probe = game.Get<SequenceProbe>("Old");
        probe.Begin("s", 0.5f);
        game.Run.RequestSceneLoad("Sample");
        // The request alone changes nothing: the scene is still the first one until a frame has
        // been stepped.
        Assert.Equal("First", game.Run.Scene.Name);
        game.Frames(1);
        Assert.Equal("Sample", game.Run.Scene.Name);
        // The sequence waits 0.5 s, so this is long enough for another step if it had survived its
        // scene. The probe is still held here, so its recorded steps can be read after its object
        // is gone.
        game.Advance(1);
        Assert.Equal(["s0"], probe.Steps.Select(s => s.Label));
        Assert.Equal(0, game.Run.Sequences.Count);
    }

    [Fact]
    public void A_broken_scene_requested_during_play_is_logged_and_the_current_scene_keeps_running()
    {
        using TestGame game = TestGame.Start().LoadText($$"""{ "objects": [ {{Plain}} ] }""", "First");
        // Set before the frame, because the failed load is reported during it.
        game.ExceptionsExpected = true;
        game.Run.RequestSceneLoad("NoSuchScene");
        game.Frames(1);
        Assert.Equal("First", game.Run.Scene.Name);
        Assert.Contains(game.Log, l => l.StartsWith("Scene 'NoSuchScene' was not loaded: scenes/NoSuchScene.json: there is no scene called 'NoSuchScene'", StringComparison.Ordinal));
        Assert.True(game.Find("Plain").IsAlive);
    }

    [Fact]
    public async Task Runs_on_parallel_threads_never_share_static_looking_state()
    {
        // The two threads take turns: each makes its run, then waits until the other has made its
        // own before reaching for "the current run". So the runs overlap even on a single core.
        using var turn = new Barrier(2);
        // Returns the listener count that this thread's run sees, or -1 if Run.Current is not the
        // run made here. Both threads must pass the barrier the same number of times, or one would
        // wait for the other without end.
        int Play(int listeners)
        {
            using TestGame game = TestGame.Start();
            turn.SignalAndWait();
            for (int i = 0; i < listeners; i++)
            {
                Run.Current.Registry.GetOrCreate<Announcements>().Announced += () => { };
            }
            // Neither thread counts before both have subscribed. If the runs shared one
            // Announcements, both would then read 1 + 2 = 3 instead of 1 and 2.
            turn.SignalAndWait();
            return ReferenceEquals(Run.Current, game.Run) ? Run.Current.Registry.GetOrCreate<Announcements>().ListenerCount : -1;
        }

        // Each on a thread of its own (long-running tasks), since the turns need both at once.
        Task<int>[] players = [.. new[] { 1, 2 }.Select(listeners => Task.Factory.StartNew(() => Play(listeners), TaskCreationOptions.LongRunning))];
        int[] counts = await Task.WhenAll(players);
        // Task.WhenAll returns results in the order of the tasks, not of their completion, so the
        // order here is certain.
        Assert.Equal([1, 2], counts);
    }

    [Fact]
    public void Two_runs_stepped_in_turn_on_one_thread_each_reach_only_their_own_singletons_and_events()
    {
        const string scene = """{ "objects": [ { "name": "Keeper", "components": [ { "type": "TestSingleton" } ] }, { "name": "Witness", "components": [ { "type": "RunWitness" } ] } ] }""";
        using TestGame first = TestGame.Start().LoadText(scene);
        using TestGame second = TestGame.Start().LoadText(scene);

        for (int frame = 0; frame < 3; frame++)
        {
            // Stepping the games alternately makes the current run change between frames, so a
            // value cached from the other run would show up in a witness.
            first.Frames(1);
            second.Frames(1);
        }
        first.Run.Registry.GetOrCreate<Announcements>().Announce();

        foreach (TestGame game in new[] { first, second })
        {
            var witness = game.Get<RunWitness>("Witness");
            Assert.All(witness.Singletons, seen => Assert.Same(game.Get<TestSingleton>("Keeper"), seen));
            // One entry for each of the three frames, true when the witness reached its own run's
            // event.
            Assert.Equal([true, true, true], witness.OwnSharedEvents);
        }
        // Only the first run announced, so only its keeper may have heard it.
        Assert.Equal((1, 0), (first.Get<TestSingleton>("Keeper").heard, second.Get<TestSingleton>("Keeper").heard));
    }
}
