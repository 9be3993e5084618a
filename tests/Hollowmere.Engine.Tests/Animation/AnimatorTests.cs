/*
 * Checks how an Animator picks states, fades between them and layers them, by reading the poses
 * and matrices that the ModelRenderer on the same object ends up with. Start loads a two-part rig
 * with "Still" playing; the tests then ask for states by name and step time. A request changes the
 * reported state at once, but the pose follows only when a frame runs, so the tests step at least
 * one frame before they read an angle. Angles are read from local poses, which keeps the arm's
 * pitch independent of the body's yaw.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // A body with one arm hung from a shoulder one metre to its right. "Swing" pitches the arm from
    // 0 to 90 degrees over a second, "Raise" holds it at 90, and "Wave" on layer 1 turns only the body.
    private const string Rig = """
        {
          "parts": [
            { "name": "Body", "size": [1, 1, 1] },
            { "name": "Arm", "parent": "Body", "position": [1, 0, 0], "offset": [0, -0.5, 0], "size": [0.2, 1, 0.2] },
          ],
          "clips": [
            { "name": "Still", "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0]] } } },
            { "name": "Swing", "length": 1, "loop": true, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [1, 90, 0, 0]] } } },
            { "name": "Raise", "length": 2, "tracks": { "Arm": { "rotation": [[0, 90, 0, 0]] } } },
            { "name": "Wave", "length": 1, "loop": true, "layer": 1, "tracks": { "Body": { "rotation": [[0, 0, 45, 0]] } } },
          ],
        }
        """;

    /// <summary>
    /// The text in objectFields is pasted in front of "components", so it must be whole JSON fields
    /// and end with a comma.
    /// </summary>
    private static TestGame Start(out Animator animator, out ModelRenderer renderer, string objectFields = "")
    {
        TestGame game = TestGame.Start();
        game.Run.Assets.Add(ModelFiles.ReadText("Rig", Rig));
        // With two dollar signs only doubled braces are filled in, which leaves the single braces
        // of the JSON as they are.
        game.LoadText($$"""
            { "objects": [ { "name": "Rig", {{objectFields}} "components": [
              { "type": "ModelRenderer", "model": "models/Rig" },
              { "type": "Animator", "defaultState": "Still" } ] } ] }
            """);
        animator = game.Get<Animator>("Rig");
        renderer = game.Get<ModelRenderer>("Rig");
        return game;
    }

    /// <summary>
    /// Index 1 is the arm because poses follow the order of "parts" in Rig; reordering the parts
    /// would break this helper and BodyYaw.
    /// </summary>
    private static float ArmPitch(ModelRenderer renderer) => Rotations.ToEulerDegrees(renderer.LocalPoses[1].Rotation).X;

    private static float BodyYaw(ModelRenderer renderer) => Rotations.ToEulerDegrees(renderer.LocalPoses[0].Rotation).Y;

    /// <summary>
    /// Runs once with an instant switch and once with a fade of a second that is still under way
    /// when the state is asked for again.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Asking_for_the_state_already_playing_or_being_faded_to_does_not_restart_it(float firstFade)
    {
        using TestGame game = Start(out Animator animator, out ModelRenderer renderer);
        animator.CrossFade("Swing", firstFade);
        game.Frames(30);

        // Both ways of asking are tried. A restart would leave the time near 1/60 instead of
        // 31/60. A new 0.2 s fade would show up in the instant case, and a Play that cut the fade
        // short would show up in the other.
        animator.CrossFade("Swing", 0.2f);
        animator.Play("Swing");
        game.Frames(1);

        Assert.Equal("Swing", animator.CurrentState(0));
        Assert.Equal(31 / 60f, animator.NormalizedTime(0), 0.001);
        // The repeated request neither restarts nor replaces the first fade.
        Assert.Equal(firstFade > 0f, animator.IsInTransition(0));
    }

    [Fact]
    public void Duration_zero_switches_at_once_and_a_fade_blends_over_its_duration()
    {
        using TestGame game = Start(out Animator animator, out ModelRenderer renderer);
        game.Frames(1);

        // The name is checked before any frame has run, the pose only after one.
        animator.CrossFade("Raise", 0f);
        Assert.Equal("Raise", animator.CurrentState(0));
        game.Frames(1);
        Assert.Equal(90f, ArmPitch(renderer), 0.01);

        animator.CrossFade("Still", 0.5f);
        Assert.Equal("Still", animator.CurrentState(0));
        // Halfway through the 0.5 s fade the arm should be halfway between Raise's 90 degrees and
        // Still's 0, so 45. The new state's name is already reported while the old pose still has
        // its share.
        game.Advance(0.25);
        Assert.Equal(45f, ArmPitch(renderer), 2.0);
        Assert.True(animator.IsInTransition(0));
        // 0.25 and 0.3 make 0.55 s, a little more than the fade, so nothing of Raise is left.
        game.Advance(0.3);
        Assert.Equal(0f, ArmPitch(renderer), 0.01);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void Unknown_state_names_are_ignored_and_logged_once_each()
    {
        using TestGame game = Start(out Animator animator, out ModelRenderer renderer);
        // Three rounds give each bad name three chances to be logged, and Assert.Single below then
        // demands one line for each.
        for (int i = 0; i < 3; i++)
        {
            animator.CrossFade("Jump", 0.2f);
            // Wave does exist, but on layer 1. Naming layer 0 makes it unknown there, and the
            // request must not slip through to the layer that has it.
            animator.CrossFade("Wave", 0f, layer: 0);
            game.Frames(1);
        }

        Assert.Equal("Still", animator.CurrentState(0));
        Assert.Equal("", animator.CurrentState(1));
        Assert.Single(game.Log, line => line.Contains("no state 'Jump'"));
        Assert.Single(game.Log, line => line.Contains("no state 'Wave' on layer 0"));
    }

    [Fact]
    public void A_state_is_found_on_its_layer_by_name_and_overrides_only_the_parts_it_moves()
    {
        using TestGame game = Start(out Animator animator, out ModelRenderer renderer);
        animator.CrossFade("Raise", 0f);
        Assert.Equal(1, animator.LayerOf("Wave"));
        Assert.Equal(-1, animator.LayerOf("Jump"));

        // No layer is given, so the animator finds layer 1 from the name and leaves Raise running
        // on layer 0.
        animator.CrossFade("Wave", 0f);
        game.Frames(1);

        Assert.Equal("Wave", animator.CurrentState(1));
        Assert.Equal("Raise", animator.CurrentState(0));
        Assert.True(animator.IsPlaying("Wave") && animator.IsPlaying("Raise"));
        // Wave has a track for the body only. The arm therefore keeps the 90 degrees that Raise
        // gives it on the layer below.
        Assert.Equal(45f, BodyYaw(renderer), 0.01);
        Assert.Equal(90f, ArmPitch(renderer), 0.01);

        // Once the 0.2 s fade is over the layer is empty and the body falls back to 0, since Raise
        // has no track for it.
        animator.FadeOutLayer(1, 0.2f);
        game.Advance(0.3);
        Assert.Equal("", animator.CurrentState(1));
        Assert.Equal(0f, BodyYaw(renderer), 0.01);
        Assert.Equal(90f, ArmPitch(renderer), 0.01);
    }

    [Fact]
    public void Part_matrices_place_each_shape_through_its_joints_and_the_object()
    {
        using TestGame game = Start(out Animator animator, out ModelRenderer renderer, "\"position\": [2, 0, 0], \"rotation\": [0, 90, 0], \"scale\": 2,");
        animator.CrossFade("Raise", 0f);
        game.Frames(1);

        // The arm's centre hangs 0.5 below the shoulder (1, 0, 0); raised 90 degrees it points
        // forward (−Z): (1, 0, −0.5). Scale 2 makes (2, 0, −1); a quarter turn left makes (−1, 0, −2);
        // then the object's position adds (2, 0, 0).
        Vector3 arm = renderer.PartMatrices[1].Translation;
        Assert.Equal(1f, arm.X, 0.001);
        Assert.Equal(0f, arm.Y, 0.001);
        Assert.Equal(-2f, arm.Z, 0.001);
        // The position of a part is the centre of its shape, not its joint: the shoulder itself
        // would be at (2, 0, −2).
        Assert.Equal(arm, renderer.PartPosition("Arm"));
    }
}
