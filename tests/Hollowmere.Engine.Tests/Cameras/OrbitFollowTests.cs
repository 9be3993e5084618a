/*
 * Tests a camera that circles a followed object, from the input handed to OrbitInputController to
 * where the main camera stands. The controller collects look and zoom, a frame applies them to the
 * yaw, pitch and radius of OrbitFollow, and the camera "Eye" is placed from those around the
 * player plus an offset. Input therefore shows only after Frames has run. All tests load the same
 * scene, which starts at yaw 0, pitch 10 and radius 5, and the expected numbers build on those
 * values.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Cameras;

public sealed class OrbitFollowTests
{
    private const string Scene = """
        { "objects": [
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Player", "position": [2, 0, -3] },
            { "name": "Orbit", "components": [
                { "type": "VirtualCamera", "follow": "Player" },
                { "type": "OrbitFollow", "radius": 5, "minRadius": 2, "maxRadius": 8, "pitch": 10, "minPitch": -20, "maxPitch": 60, "pivotOffset": [0, 1.5, 0] },
                { "type": "OrbitInputController" }
            ] }
        ] }
        """;

    [Fact]
    public void The_orbit_camera_keeps_its_radius_around_a_moving_target_and_looks_at_it()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        Transform player = game.Find("Player").Transform;
        Transform eye = game.Find("Eye").Transform;
        var controller = game.Get<OrbitInputController>("Orbit");
        // Over 40 frames the yaw turns by 280 degrees, past the wrap at 180, while the pitch
        // climbs from 10 to 50 and stays under its limit of 60.
        for (int frame = 0; frame < 40; frame++)
        {
            // The player moves before the frame runs, so the camera has to catch up within that
            // same frame; any lag would change the distance.
            player.Position += new Vector3(0.3f, 0f, -0.2f);
            controller.SetLook(new Vector2(7f, 1f));
            game.Frames(1);
            Vector3 pivot = player.Position + new Vector3(0, 1.5f, 0);
            Assert.Equal(5f, Vector3.Distance(eye.Position, pivot), 3);
            Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(pivot - eye.Position)) > 0.9999f);
        }
    }

    [Fact]
    public void Yaw_zero_and_positive_pitch_put_the_camera_behind_and_above_looking_along_minus_z()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Frames(1);
        Transform eye = game.Find("Eye").Transform;
        Vector3 pivot = new(2, 1.5f, -3);
        Vector3 offset = eye.Position - pivot;
        // At radius 5 and pitch 10 the camera stands 5·cos 10° = 4.92 behind the pivot and 5·sin
        // 10° = 0.87 above it.
        Assert.True(offset.Z > 4.8f && offset.Y > 0.8f && MathF.Abs(offset.X) < 1e-4f, $"camera offset {offset}");

        // A quarter turn moves those 4.92 from the z axis to the x axis.
        game.Get<OrbitInputController>("Orbit").SetLook(new Vector2(90f, 0f));
        game.Frames(1);
        Assert.True(eye.Position.X - pivot.X > 4.8f, $"positive look x should swing the camera to the right, got {eye.Position - pivot}");
    }

    /// <summary>
    /// With a gain of 1, look (10, 10) and zoom 1 lead to yaw 10, pitch 20 and radius 4, as zooming
    /// in shortens the radius. Each row doubles one of these changes only: yaw to 20, pitch to 30
    /// or radius to 3.
    /// </summary>
    public static TheoryData<string, Vector2, float, float, float, float> GainCases => new()
    {
        // name, look given, zoom given -> yaw, pitch, radius after one frame with that gain at 2
        { OrbitInputController.LookOrbitX, new Vector2(10, 10), 1f, 20f, 20f, 4f },
        { OrbitInputController.LookOrbitY, new Vector2(10, 10), 1f, 10f, 30f, 4f },
        { OrbitInputController.OrbitScale, new Vector2(10, 10), 1f, 10f, 20f, 3f },
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void Each_named_gain_scales_only_its_own_axis_and_input_counts_once(string name, Vector2 look, float zoom, float yaw, float pitch, float radius)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");
        var orbit = game.Get<OrbitFollow>("Orbit");

        Assert.True(controller.SetInputGain(name, 2f));
        controller.SetLook(look);
        controller.SetZoom(zoom);
        // Three frames run on a single input. Were it applied in each, the first row would reach
        // yaw 60 instead of 20.
        game.Frames(3);

        Assert.Equal((yaw, pitch, radius), (orbit.yaw, orbit.pitch, orbit.radius));
    }

    [Fact]
    public void An_unknown_gain_name_changes_nothing()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");

        Assert.False(controller.SetInputGain("look orbit x", 5f));
        Assert.False(controller.TryGetInputGain("Look Orbit Z", out _));
        // Every gain still being 1 shows that the refused 5 was not stored on some other axis.
        Assert.All(controller.axes, axis => Assert.Equal(1f, axis.inputGain));
    }

    [Fact]
    public void A_disabled_controller_ignores_look_input_and_brings_none_back_when_enabled()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");
        var orbit = game.Get<OrbitFollow>("Orbit");

        // This look is still waiting when the controller is switched off, and the next arrives
        // while it is off. Neither may survive: a kept input would turn the yaw to 30, 45 or 75
        // once the controller is back on.
        controller.SetLook(new Vector2(30f, 0f));
        controller.Enabled = false;
        controller.SetLook(new Vector2(45f, 0f));
        game.Frames(2);
        Assert.Equal(0f, orbit.yaw);

        controller.Enabled = true;
        game.Frames(1);
        Assert.Equal(0f, orbit.yaw);
        // Exactly 15 proves that new input works again and that nothing older was added to it.
        controller.SetLook(new Vector2(15f, 0f));
        game.Frames(1);
        Assert.Equal(15f, orbit.yaw);
    }

    /// <summary>
    /// Pitch 10 + 500 stops at 60, and radius 5 − 100 stops at 2. Yaw wraps instead: 200 − 360 is
    /// −160, and −540 + 720 is 180, so a half turn is reported as 180 and not −180.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 0f, 0f, 60f, 5f)]
    [InlineData(0f, -500f, 0f, 0f, -20f, 5f)]
    [InlineData(0f, 0f, 100f, 0f, 10f, 2f)]
    [InlineData(0f, 0f, -100f, 0f, 10f, 8f)]
    [InlineData(200f, 0f, 0f, -160f, 10f, 5f)]
    [InlineData(-540f, 0f, 0f, 180f, 10f, 5f)]
    public void Pitch_and_radius_stay_within_their_limits_and_free_yaw_wraps(float lookX, float lookY, float zoom, float yaw, float pitch, float radius)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");
        var orbit = game.Get<OrbitFollow>("Orbit");
        controller.SetLook(new Vector2(lookX, lookY));
        controller.SetZoom(zoom);
        game.Frames(1);

        Assert.Equal((yaw, pitch, radius), (orbit.yaw, orbit.pitch, orbit.radius));
    }

    [Fact]
    public void A_limited_yaw_is_clamped_rather_than_wrapped()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var orbit = game.Get<OrbitFollow>("Orbit");
        (orbit.minYaw, orbit.maxYaw) = (-45f, 45f);
        // 100 lies within the range that free yaw leaves untouched, so the 45 can only come from
        // the limits set above.
        game.Get<OrbitInputController>("Orbit").SetLook(new Vector2(100f, 0f));
        game.Frames(1);
        Assert.Equal(45f, orbit.yaw);
    }
}
