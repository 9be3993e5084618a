/*
 * Checks the order in which a component receives its moments (created, enabled, started, frame,
 * late, disabled, destroyed). The tests build a scene from JSON text or in code, step a TestGame
 * by a set number of frames, and read the MomentLog in the run's registry, whose entries look like
 * "A.Late". The table of scenes covers objects left alone after loading, while the separate tests
 * change activity, add components, destroy objects or let a component throw between frames.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Runtime;

public sealed class LifecycleTests
{
    /// <summary>
    /// The doubled dollar sign keeps single braces literal, so only the double-braced part is
    /// filled in. Callers put the commas between objects themselves, as in A + "," + B.
    /// </summary>
    private static string Scene(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    private const string A = """{ "name": "A", "components": [ { "type": "MomentRecorder" } ] }""";
    private const string B = """{ "name": "B", "components": [ { "type": "MomentRecorder" } ] }""";
    private const string C = """{ "name": "C", "components": [ { "type": "MomentRecorder" } ] }""";

    /// <summary>
    /// A row holds the reason shown on failure, the scene text, the number of frames and the
    /// expected log joined by spaces. SceneReadAheadTests runs the same rows on scenes made ahead
    /// of their load, so a changed row must hold for both ways of loading.
    /// </summary>
    public static TheoryData<string, string, int, string> Scenes => new()
    {
        {
            "active object: created, enabled, started before its first frame, then frame and late",
            Scene(A), 2,
            "A.Created A.Enabled A.Started A.Frame A.Late A.Frame A.Late"
        },
        {
            "two objects: every creation moment (file order) before any enabled moment",
            Scene(A + "," + B), 1,
            "A.Created B.Created A.Enabled B.Enabled A.Started B.Started A.Frame B.Frame A.Late B.Late"
        },
        {
            "inactive object: created only",
            Scene("""{ "name": "A", "active": false, "components": [ { "type": "MomentRecorder" } ] }"""), 2,
            "A.Created"
        },
        {
            "disabled component: created only",
            Scene("""{ "name": "A", "components": [ { "type": "MomentRecorder", "enabled": false } ] }"""), 2,
            "A.Created"
        },
        {
            "child of an inactive parent: created only",
            Scene("""{ "name": "P", "active": false, "children": [ { "name": "C", "components": [ { "type": "MomentRecorder" } ] } ] }"""), 1,
            "C.Created"
        },
        {
            "destroyed during its frame: disabled and destroyed at the end of that frame, nothing after",
            Scene("""{ "name": "A", "components": [ { "type": "MomentRecorder", "destroyOnFrame": true } ] }"""), 3,
            "A.Created A.Enabled A.Started A.Frame A.Disabled A.Destroyed"
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_produces_moments_in_order(string why, string scene, int frames, string expected)
    {
        using TestGame game = TestGame.Start().LoadText(scene);
        game.Frames(frames);
        // Assert.True shows no values of its own, so the message carries the reason and the actual
        // log.
        Assert.True(expected == string.Join(" ", game.Run.Registry.GetOrCreate<MomentLog>().Entries), why + ": " + string.Join(" ", game.Run.Registry.GetOrCreate<MomentLog>().Entries));
    }

    [Fact]
    public void Activation_and_deactivation_deliver_enabled_and_disabled_and_start_waits_for_the_first_active_frame()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("""{ "name": "A", "active": false, "components": [ { "type": "MomentRecorder" } ] }"""));
        // The list itself is held, not a copy, so the one comparison at the end covers the load,
        // both changes of activity and all three frames.
        List<string> log = game.Run.Registry.GetOrCreate<MomentLog>().Entries;
        // This frame passes while A is inactive and must add nothing. The next frame brings
        // Started, Frame and Late, and the frame after deactivation again adds nothing.
        game.Frames(1);
        game.Find("A").SetActive(true);
        game.Frames(1);
        game.Find("A").SetActive(false);
        game.Frames(1);
        Assert.Equal("A.Created A.Enabled A.Started A.Frame A.Late A.Disabled", string.Join(" ", log));
    }

    [Fact]
    public void Component_added_in_code_to_a_live_object_is_created_and_enabled_at_once_and_started_next_frame()
    {
        using TestGame game = TestGame.Start();
        game.Create("A").Add<MomentRecorder>();
        // No frame has run yet, so both entries must come from the Add call itself.
        Assert.Equal(["A.Created", "A.Enabled"], game.Run.Registry.GetOrCreate<MomentLog>().Entries);
        game.Frames(1);
        Assert.Equal("A.Created A.Enabled A.Started A.Frame A.Late", string.Join(" ", game.Run.Registry.GetOrCreate<MomentLog>().Entries));
    }

    [Fact]
    public void Destroyed_object_reads_as_unset_only_after_the_frame_and_two_unset_references_are_equal()
    {
        using TestGame game = TestGame.Start().LoadText(Scene(A + "," + B + "," + C));
        SceneObject a = game.Find("A");
        SceneObject b = game.Find("B");
        // The component reference is taken while A is alive, so that it can be compared with null
        // and with b after the destruction.
        MomentRecorder recorder = a.Get<MomentRecorder>()!;
        game.Frames(1);
        a.Get<MomentRecorder>()!.destroyOnFrame = true;
        b.Get<MomentRecorder>()!.destroyOnFrame = true;
        // A scheduled call runs after every frame step of the frame, so it sees A and B after they
        // asked for their destruction but before the frame is over.
        var duringTheFrame = new List<bool>();
        game.Create("Watcher").Add<SequenceProbe>().ScheduleCall(
            () => duringTheFrame.AddRange([a.IsAlive, a.IsSet(), a != null, recorder != null, a == b]), 0f);

        game.Frames(1);

        // Once destruction is asked for, IsAlive is already false, but the references still count
        // as set until the frame ends. That is why a and b, two different objects, are not yet
        // equal here.
        Assert.Equal([false, true, true, true, false], duringTheFrame);
        Assert.False(a.IsSet());
        Assert.True(a == null);
        Assert.True(recorder == null);
        // Two different destroyed elements, of different kinds even, are both unset and so equal.
        Assert.True(a == b);
        Assert.True(recorder == b);
        Assert.False(a != b);
        Assert.True(game.Find("C") != null);
        // C is set and a is not, so the equality of unset references must not reach a living
        // object.
        Assert.True(game.Find("C") != a);
        Assert.DoesNotContain(a, game.Run.Scene.Objects);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_names_and_the_frame_goes_on()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("""{ "name": "Bad", "components": [ { "type": "Thrower" } ] },""" + A));
        game.ExceptionsExpected = true;
        game.Frames(2);
        Assert.Contains("Exception in 'Bad' Thrower.OnFrame: InvalidOperationException: boom", game.Log);
        // Thrower fails in both frames and both failures are counted, while the two A.Late entries
        // below show that A completed both frames.
        Assert.Equal(2, game.Run.Exceptions.Count);
        Assert.Equal(2, game.Run.Registry.GetOrCreate<MomentLog>().Entries.Count(e => e == "A.Late"));
    }
}
