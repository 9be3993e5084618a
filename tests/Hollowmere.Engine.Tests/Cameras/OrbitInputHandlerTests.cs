/*
 * Drives a camera rig loaded from inline scene text with hand-made Look notifications and checks
 * how far the view turns. Each test starts its own game, loads a target and a camera carrying the
 * orbit components, runs one frame, then calls OnLook directly and steps frames so the result
 * reaches the yaw or the camera's forward vector. Mouse input is expected as an angle per pixel,
 * stick input as an angle per second. Stored view preferences are written before the scene loads.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Settings;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Cameras;

public sealed class OrbitInputHandlerTests
{
    /// <summary>
    /// The vertical part is fixed at 0, so notifications built here can turn the view only
    /// sideways.
    /// </summary>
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
        // A fixed step of 0.1 s makes the stick sums exact: 60 degrees per second gives 6 degrees
        // a frame.
        game.FrameStep = 0.1;
        var orbit = game.Get<OrbitFollow>("Camera");
        var input = game.Get<OrbitInputController>("Camera");
        game.Frames(1);

        input.OnLook(Look(InputPhase.Started, -10, InputDeviceKind.KeyboardMouse));
        // Started and Performed carry the same -10 pixels, yet the yaw must end at 10 × 0.5 = 5.
        // The pair therefore counts once, and the three frames that follow must not apply it
        // again.
        input.OnLook(Look(InputPhase.Performed, -10, InputDeviceKind.KeyboardMouse));
        game.Frames(3);
        Assert.Equal(5f, orbit.yaw, 3);

        input.OnLook(Look(InputPhase.Performed, 1, InputDeviceKind.Gamepad));
        // One notification has to last for all five frames: 5 × 0.1 s × 60 = 30 degrees, added to
        // the 5 from the mouse.
        game.Frames(5);
        Assert.Equal(35f, orbit.yaw, 3);
        input.OnLook(Look(InputPhase.Canceled, 0, InputDeviceKind.Gamepad));
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);

        input.Enabled = false;
        input.OnLook(Look(InputPhase.Performed, 1, InputDeviceKind.Gamepad));
        // If it got through, this would turn the view by 600 × 0.5 = 300 degrees. The yaw limits
        // of ±720 leave room for that, so clamping cannot hide it.
        input.OnLook(Look(InputPhase.Performed, 600, InputDeviceKind.KeyboardMouse));
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);
        // Enabling again must not release input that arrived while the controller was disabled.
        input.Enabled = true;
        game.Frames(2);
        Assert.Equal(35f, orbit.yaw, 3);
    }

    /// <summary>Which way the view turns for a mouse moved right and up, by the stored preferences.</summary>
    [Theory]
    [InlineData(null, null, null, 1f, 1f, 1f)]
    [InlineData(1, null, null, -1f, 1f, 1f)]
    [InlineData(null, 1, null, 1f, -1f, 1f)]
    [InlineData(0, 0, 2.5f, 1f, 1f, 2.5f)]
    [InlineData(null, null, 50f, 1f, 1f, 3f)]
    public void The_view_follows_the_mouse_unless_an_axis_is_inverted_and_turns_by_the_sensitivity(int? invertX, int? invertY, float? sensitivity, float right, float up, float scale)
    {
        using TestGame game = TestGame.Start();
        // A null leaves the key unset, which tests the default, while 0 is really written and must
        // also mean not inverted. The row storing 50 expects a scale of 3, the upper limit of the
        // sensitivity.
        if (invertX is int x)
        {
            game.Run.Settings.SetInt(ViewPreferences.InvertMouseXKey, x);
        }
        if (invertY is int y)
        {
            game.Run.Settings.SetInt(ViewPreferences.InvertMouseYKey, y);
        }
        if (sensitivity is float s)
        {
            game.Run.Settings.SetFloat(ViewPreferences.MouseSensitivityKey, s);
        }
        game.LoadText("""
            { "objects": [
              { "name": "Target" },
              { "name": "Camera", "tag": "MainCamera", "components": [
                { "type": "CameraView" }, { "type": "VirtualCamera", "follow": "Target" },
                { "type": "OrbitFollow", "pitch": 0, "minPitch": -80, "maxPitch": 80 },
                { "type": "OrbitInputController", "mouseDegreesPerPixel": 0.1 } ] }
            ] }
            """);
        var input = game.Get<OrbitInputController>("Camera");
        Transform camera = game.Find("Camera").Transform;
        game.Frames(1);
        Vector3 before = camera.Forward;

        // At 0.1 degrees per pixel this is 10 degrees sideways and 5 degrees up before inversion
        // and sensitivity.
        input.OnLook(new InputNotification("Look", InputPhase.Performed, InputValueKind.Vector2, new Vector2(100, 50), InputDeviceKind.KeyboardMouse));
        game.Frames(2);
        Vector3 after = camera.Forward;

        // Seen from above, a turn to the right is clockwise: the cross product points down.
        float turnedRight = -Vector3.Cross(Flat(before), Flat(after)).Y;
        // Both flattened vectors have length 1, so the cross product's height is the sine of the
        // turn: about 0.174 for 10 degrees, and 0.5 for the 30 degrees at scale 3.
        Assert.Equal(right * MathF.Sin(10f * scale * MathF.PI / 180f), turnedRight, 3);
        // The forward vector has length 1, so the arcsine of its height is the elevation. Pitch
        // starts at 0, and the largest case, 15 degrees, stays inside the ±80 limits.
        float lookedUp = MathF.Asin(after.Y) * 180f / MathF.PI;
        Assert.Equal(up * 5f * scale, lookedUp, 2);
    }

    [Fact]
    public void A_stick_keeps_its_own_directions_whatever_the_mouse_preferences()
    {
        using TestGame game = TestGame.Start();
        game.Run.Settings.SetInt(ViewPreferences.InvertMouseXKey, 1);
        game.Run.Settings.SetFloat(ViewPreferences.MouseSensitivityKey, 3f);
        game.LoadText("""
            { "objects": [
              { "name": "Target" },
              { "name": "Camera", "tag": "MainCamera", "components": [
                { "type": "CameraView" }, { "type": "VirtualCamera", "follow": "Target" },
                { "type": "OrbitFollow" }, { "type": "OrbitInputController", "stickDegreesPerSecond": 60 } ] }
            ] }
            """);
        game.FrameStep = 0.1;
        var orbit = game.Get<OrbitFollow>("Camera");
        game.Frames(1);
        // Two frames at 6 degrees give 12. An applied inversion would give -12, and an applied
        // sensitivity 36.
        game.Get<OrbitInputController>("Camera").OnLook(Look(InputPhase.Performed, 1, InputDeviceKind.Gamepad));
        game.Frames(2);
        Assert.Equal(12f, orbit.yaw, 3);
    }

    /// <summary>
    /// Dropping the height and rescaling leaves only the heading, so pitch cannot alter the
    /// measured turn. A vertical vector would have no length left to normalize.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
}
