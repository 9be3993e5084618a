/*
 * Loads a small scene from text and checks how a focus object hands the view to its camera and
 * back by changing that camera's priority. Each test starts its own game, calls the object
 * directly, then reads the priority, the flag or the view. Priority and flag change within the
 * call itself; which camera is live, and where the view stands, is read after frames have run.
 */
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Cameras;

public sealed class FocusCameraTests
{
    /// <summary>
    /// Follow rests at 10 and ShedCamera at 9, so one raise of 2 (to 11) is just enough to win the
    /// view and one lowering gives it back.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Follow", "position": [0, 2, 6], "components": [ { "type": "VirtualCamera", "priority": 10 } ] },
            { "name": "ShedCamera", "position": [5, 2, 0], "components": [ { "type": "VirtualCamera", "priority": 9 } ] },
            { "name": "Shed", "components": [ { "type": "FocusCameraObject", "focusCamera": "ShedCamera" } ] }
        ] }
        """;

    [Fact]
    public void A_plain_focus_object_takes_the_view_on_the_first_interaction_and_gives_it_back_on_the_second()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Frames(1);
        var focus = game.Get<FocusCameraObject>("Shed");
        var shedCamera = game.Get<VirtualCamera>("ShedCamera");

        focus.Interact();
        game.Frames(1);
        Assert.Equal(11, shedCamera.priority);
        Assert.True(focus.isFocused);
        Assert.True(shedCamera.IsLive);

        focus.Interact();
        game.Frames(1);
        Assert.Equal(9, shedCamera.priority);
        Assert.False(focus.isFocused);
        Assert.True(game.Get<VirtualCamera>("Follow").IsLive);
    }

    [Fact]
    public void Changes_are_relative_and_unchecked_so_two_raises_and_one_lowering_leave_the_camera_two_above_rest()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var focus = game.Get<FocusCameraObject>("Shed");
        var shedCamera = game.Get<VirtualCamera>("ShedCamera");

        focus.ActivateCamera();
        focus.ActivateCamera();
        // Each raise adds 2 without looking at isFocused: 9 + 2 + 2 = 13, and the one lowering
        // below leaves 11, still above Follow's 10.
        Assert.Equal(13, shedCamera.priority);
        focus.DeactivateCamera();
        Assert.Equal(11, shedCamera.priority);
        Assert.False(focus.isFocused);
        // The flag says lowered, so the next interaction raises again.
        focus.Interact();
        Assert.Equal(13, shedCamera.priority);
    }

    [Fact]
    public void With_a_blend_time_on_the_main_view_the_view_eases_to_the_focus_camera_instead_of_cutting()
    {
        using TestGame game = TestGame.Start().LoadText(Scene.Replace("{ \"type\": \"CameraView\" }", "{ \"type\": \"CameraView\", \"blendSeconds\": 0.5 }"));
        game.Frames(1);
        Transform eye = game.Find("Eye").Transform;
        game.Get<FocusCameraObject>("Shed").ActivateCamera();
        // Halfway through the 0.5 second blend the eye must be clear of both ends, X = 0 at Follow
        // and X = 5 at ShedCamera; a cut would already read 5.
        game.Advance(0.25);
        Assert.True(game.Run.Registry.GetOrCreate<CameraSystem>().IsBlending);
        Assert.InRange(eye.Position.X, 0.5f, 4.5f);
        game.Advance(0.3);
        Assert.Equal(5f, eye.Position.X, 3);
    }
}
