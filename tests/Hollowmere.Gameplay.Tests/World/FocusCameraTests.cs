/*
 * Checks how FocusCameraObject brings its camera forward by changing its priority, in a scene
 * where a follow camera at 10 outranks the focus camera at 9. Interact switches between raised and
 * lowered, while ActivateCamera and DeactivateCamera add or take 2 on each call.
 */
using Hollowmere.Engine.Cameras;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.World;

public sealed class FocusCameraTests
{
    [Fact]
    public void Interaction_toggles_the_focus_by_two_and_stacked_raises_are_not_checked()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Follow", "components": [ { "type": "VirtualCamera", "priority": 10 } ] },
              { "name": "Close", "components": [ { "type": "VirtualCamera", "priority": 9 } ] },
              { "name": "Bench", "components": [ { "type": "FocusCameraObject", "focusCamera": "Close" } ] },
              { "name": "View", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] }
            ] }
            """);
        var focus = game.Get<FocusCameraObject>("Bench");
        var close = game.Get<VirtualCamera>("Close");
        game.Frames(1);

        focus.Interact();
        game.Frames(1);
        Assert.Equal((11, true, true), (close.priority, focus.isFocused, close.IsLive));

        focus.Interact();
        game.Frames(1);
        Assert.Equal((9, false, false), (close.priority, focus.isFocused, close.IsLive));

        // A dialogue raising a camera a press already raised: 4 above rest, and one lowering leaves 2.
        focus.ActivateCamera();
        focus.ActivateCamera();
        Assert.Equal(13, close.priority);
        focus.DeactivateCamera();
        // isFocused follows the latest call, not the priority: it is false here although 11 still
        // outranks the follow camera's 10.
        Assert.Equal((11, false), (close.priority, focus.isFocused));
    }
}
