/*
 * Drives a TestGame through awkward situations and checks that objects, references and frames come
 * out whole. The cases cover chained and same-frame destruction, template copies that share names,
 * callbacks that throw, sequences whose owner has died, and a content path with a trailing
 * separator. Where timing matters, a SequenceProbe schedules the call so that it happens inside a
 * frame, and the result is read after the frames have run.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Engine.Tweens;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Runtime;

/// <summary>Ways the game could lose objects, frames or the whole process that a player or designer would hit.</summary>
public sealed class RobustnessTests
{
    [Fact]
    public void A_destroyed_moment_that_destroys_another_object_outside_a_frame_destroys_both()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [ { "name": "A", "components": [ { "type": "DestroyChain", "other": "B" } ] }, { "name": "B", "components": [ { "type": "MomentRecorder" } ] } ] }
            """);
        // No frame is running and none follows, so A, and B through A's DestroyChain, must both be
        // gone by the time this call returns.
        game.Find("A").Destroy();
        Assert.Empty(game.Run.Scene.Objects);
        Assert.Contains("B.Destroyed", game.Run.Registry.GetOrCreate<MomentLog>().Entries);
    }

    [Fact]
    public void A_child_moved_out_from_under_a_dying_parent_in_the_same_frame_is_still_destroyed()
    {
        using TestGame game = TestGame.Start();
        SceneObject parent = game.Create("Enemy");
        SceneObject item = game.Create("Item");
        item.Transform.SetParent(parent.Transform);
        var mover = game.Create("Mover").Add<SequenceProbe>();
        // The order inside the call matters: the parent is destroyed while Item is still its
        // child, and only then is Item detached. Detaching first would leave Item outside the
        // destruction.
        mover.ScheduleCall(() => { parent.Destroy(); item.Transform.SetParent(null); }, 0f);
        game.Frames(2);
        Assert.False(item.IsSet());
        Assert.DoesNotContain(item, game.Run.Scene.Objects);
    }

    [Fact]
    public void Unnamed_copies_of_a_template_each_point_at_their_own_child()
    {
        string content = Directory.CreateTempSubdirectory("hollowmere-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "templates"));
            File.WriteAllText(Path.Combine(content, "templates", "Spot.json"), """
                { "name": "Spot", "components": [ { "type": "FieldProbe", "other": "Child" } ], "children": [ { "name": "Child" } ] }
                """);
            using TestGame game = TestGame.Start(contentRoot: content).LoadText("""{ "objects": [ { "template": "Spot" }, { "template": "Spot" } ] }""");
            // The list holds a copy's root and then its child, so the two copies take indices 0
            // and 1, then 2 and 3. Both children are called "Child", so a reference resolved by
            // name over the whole scene would give both probes the same one.
            var objects = game.Run.Scene.Objects;
            Assert.Same(objects[1], objects[0].Get<FieldProbe>()!.other);
            Assert.Same(objects[3], objects[2].Get<FieldProbe>()!.other);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its content
            // folder is deleted here.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_throwing_tween_callback_or_hook_call_is_logged_and_the_frame_and_the_other_calls_go_on()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Target", "components": [ { "type": "ThrowingTarget" }, { "type": "FieldProbe" } ] },
              { "name": "Caller", "components": [ { "type": "FieldProbe", "doneEvent": [
                { "target": "Target", "component": "ThrowingTarget", "call": "Fail" },
                { "target": "Target", "component": "ThrowingTarget", "call": "FailBetween", "arg": [1, 2] },
                { "target": "Target", "component": "FieldProbe", "call": "Ping" } ] } ] },
              { "name": "Late", "components": [ { "type": "MomentRecorder" } ] }
            ] }
            """);
        game.ExceptionsExpected = true;
        // Fail and FailBetween throw before Ping is reached, so a recorded Ping shows that the
        // hook went on to its remaining calls.
        game.Get<FieldProbe>("Caller").doneEvent.Invoke();
        Assert.Equal(["Ping"], game.Get<FieldProbe>("Target").Calls);
        // With a duration of 0 the tween is over within the frames stepped below, so its callback
        // throws during them. Late must still record both frames.
        game.Run.Registry.GetOrCreate<TweenRunner>().Scale(game.Find("Late").Transform, 2f, 0f, () => throw new InvalidOperationException("tween done"));
        game.Frames(2);
        Assert.Equal(2, game.Run.Registry.GetOrCreate<MomentLog>().Entries.Count(e => e == "Late.Late"));
        Assert.Contains(game.Run.Exceptions, e => e.Contains("hook failed", StringComparison.Ordinal) && e.Contains("'Target' ThrowingTarget", StringComparison.Ordinal));
        // The two numbers in the message are the hook's "arg" of [1, 2], so the arguments reached
        // the call before it threw.
        Assert.Contains(game.Run.Exceptions, e => e.Contains("ThrowingTarget.hook call", StringComparison.Ordinal) && e.Contains("ArgumentOutOfRangeException: 1 to 2 refused", StringComparison.Ordinal));
        Assert.Contains(game.Run.Exceptions, e => e.StartsWith("Exception in TweenRunner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_of_an_object_destroyed_earlier_in_the_frame_takes_no_further_step()
    {
        using TestGame game = TestGame.Start();
        var probe = game.Create("P").Add<SequenceProbe>();
        // One frame of 0.1 s passes both 0.05 s delays, so the destruction and the sequence's next
        // step fall due in the same frame. The destruction is scheduled first, and only the step
        // s0 may have been recorded.
        game.FrameStep = 0.1;
        probe.ScheduleCall(probe.SceneObject.Destroy, 0.05f);
        probe.Begin("s", 0.05f);
        game.Frames(2);
        Assert.Equal(["s0"], probe.Steps.Select(s => s.Label));
    }

    [Fact]
    public void A_content_folder_given_with_a_trailing_slash_still_loads_its_scenes()
    {
        using TestGame game = TestGame.Start(contentRoot: Hollowmere.Engine.ContentFiles.ContentLocator.Find() + Path.DirectorySeparatorChar).Load("Sample");
        Assert.NotEmpty(game.Run.Scene.Objects);
    }
}
