/*
 * Drives a real game scene frame by frame and checks how look input turns an orbiting camera. The
 * helper builds a look notification for a chosen phase and device, the test hands it straight to
 * the controller, and frames then apply it to the yaw. The steps share one camera, so each
 * expected yaw builds on the last.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Cameras;

public sealed class OrbitInputHandlerTests
{
    private static InputNotification Look(InputPhase phase, float x, InputDeviceKind device) =>
        new("Look", phase, InputValueKind.Vector2, new Vector2(x, 0), device);

    [Fact]
    public void Mouse_movement_turns_once_a_held_stick_keeps_turning_and_a_disabled_controller_ignores_both()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Target" },
              { "name": "Camera", "tag": "MainCamera", "components": [
                { "type": "CameraView" }, { "type": "VirtualCamera", "follow": "Target" },
                { "type": "OrbitFollow", "minYaw": -720, "maxYaw": 720 },
                { "type": "OrbitInputController", "mouseDegreesPerPixel": 0.5, "stickDegreesPerSecond": 60 } ] }
            ] }
            """);
        game.FrameStep = 0.1;
        var orbit = game.Get<OrbitFollow>("Camera");
        var input = game.Get<OrbitInputController>("Camera");
        game.Frames(1);

        input.OnLook(Look(InputPhase.Started, 10, InputDeviceKind.KeyboardMouse));
        input.OnLook(Look(InputPhase.Performed, 10, InputDeviceKind.KeyboardMouse));
        // Started and Performed carry the same 10 pixels but count once: 10 * 0.5 = 5 degrees,
        // however many frames follow.
        game.Frames(3);
        Assert.Equal(5f, orbit.yaw, 3);

        input.OnLook(Look(InputPhase.Performed, 1, InputDeviceKind.Gamepad));
        // A held stick turns by time: 60 degrees per second * 0.1 s * 5 frames = 30, on top of 5.
        game.Frames(5);
        Assert.Equal(35f, orbit.yaw, 3);
        input.OnLook(Look(InputPhase.Canceled, 0, InputDeviceKind.Gamepad));
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);

        input.Enabled = false;
        input.OnLook(Look(InputPhase.Performed, 1, InputDeviceKind.Gamepad));
        input.OnLook(Look(InputPhase.Performed, 600, InputDeviceKind.KeyboardMouse));
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);
        input.Enabled = true;
        // Input sent while disabled must not be stored and applied on re-enabling.
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);
    }
}
