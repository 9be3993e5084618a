/*
 * Runs the orbit follow camera through whole game frames and checks where the main camera ends up
 * and what it hides. Each test loads one of three scenes: open space for orbit angles, input and
 * limits; a player with things that can stand behind him; and a small closed room. A test gives
 * look and zoom to OrbitInputController or writes the fields of OrbitFollow, runs frames, then
 * reads the Eye transform or the orbit's state. Input only reaches the orbit when a frame runs, so
 * it has to be set before game.Frames.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Cameras;

public sealed class OrbitFollowTests
{
    /// <summary>
    /// The camera circles a pivot 1.5 m above the player, at (2, 1.5, -3) to begin with. The tests
    /// below take their expected numbers from these fields: radius 5 within 2 to 8, and pitch 10
    /// within -20 to 60.
    /// </summary>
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
        for (int frame = 0; frame < 40; frame++)
        {
            player.Position += new Vector3(0.3f, 0f, -0.2f);
            // Over 40 frames this adds 280 degrees of yaw, which passes the wrap at 180, and 40
            // degrees of pitch, from 10 to 50, which stays below the limit of 60.
            controller.SetLook(new Vector2(7f, 1f));
            game.Frames(1);
            Vector3 pivot = player.Position + new Vector3(0, 1.5f, 0);
            // Measured after the player has moved in the same frame, so a camera that trailed its
            // target would fail here.
            Assert.Equal(5f, Vector3.Distance(eye.Position, pivot), 3);
            // A dot product above 0.9999 means the view points at the pivot to within about 0.8
            // degrees.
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
        // With radius 5 and pitch 10 the offset is 5 * cos 10 = 4.92 along Z and 5 * sin 10 = 0.87
        // up.
        Assert.True(offset.Z > 4.8f && offset.Y > 0.8f && MathF.Abs(offset.X) < 1e-4f, $"camera offset {offset}");

        game.Get<OrbitInputController>("Orbit").SetLook(new Vector2(90f, 0f));
        game.Frames(1);
        Assert.True(eye.Position.X - pivot.X > 4.8f, $"positive look x should swing the camera to the right, got {eye.Position - pivot}");
    }

    /// <summary>
    /// The orbit starts at yaw 0, pitch 10 and radius 5. At gain 1 the look adds 10 to yaw and to
    /// pitch, and a zoom of 1 takes 1 off the radius, giving 10, 20 and 4. Each row doubles one of
    /// these steps, so OrbitScale at 2 gives 5 - 2 = 3 and leaves the angles alone.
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
        // Input is given once but three frames run. If it were kept after the first frame, a yaw
        // step of 10 would add up to 30.
        game.Frames(3);

        Assert.Equal((yaw, pitch, radius), (orbit.yaw, orbit.pitch, orbit.radius));
    }

    [Fact]
    public void An_unknown_gain_name_changes_nothing()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");

        // A name in lower case is refused just like one for an axis that does not exist, so
        // callers should use the constants of OrbitInputController.
        Assert.False(controller.SetInputGain("look orbit x", 5f));
        Assert.False(controller.TryGetInputGain("Look Orbit Z", out _));
        Assert.All(controller.axes, axis => Assert.Equal(1f, axis.inputGain));
    }

    [Fact]
    public void A_disabled_controller_ignores_look_input_and_brings_none_back_when_enabled()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var controller = game.Get<OrbitInputController>("Orbit");
        var orbit = game.Get<OrbitFollow>("Orbit");

        // This look is still waiting when the controller is disabled and has to be dropped; the 45
        // given while disabled must not be stored either. If one of them survived, yaw would read
        // 30, 45 or 75 after enabling instead of 0.
        controller.SetLook(new Vector2(30f, 0f));
        controller.Enabled = false;
        controller.SetLook(new Vector2(45f, 0f));
        game.Frames(2);
        Assert.Equal(0f, orbit.yaw);

        controller.Enabled = true;
        game.Frames(1);
        Assert.Equal(0f, orbit.yaw);
        controller.SetLook(new Vector2(15f, 0f));
        game.Frames(1);
        Assert.Equal(15f, orbit.yaw);
    }

    /// <summary>
    /// Pitch 10 + 500 stops at 60 and 10 - 500 at -20. Zooming in by 100 stops at radius 2 and out
    /// by 100 at 8. Yaw 200 wraps to 200 - 360 = -160, and -540 comes out as 180 rather than -180,
    /// so the half turn has one fixed sign.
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
        // 100 lies within a half turn, so wrapping would leave it as it is; only clamping gives
        // 45.
        game.Get<OrbitInputController>("Orbit").SetLook(new Vector2(100f, 0f));
        game.Frames(1);
        Assert.Equal(45f, orbit.yaw);
    }

    // The player at the origin, the camera 5 m behind on +Z at pivot height; a post 2 m behind the
    // player stands on the line between them; a wall across the whole view and an invisible stop
    // in front of everything wait switched off.
    private const string BlockedScene = """
        { "objects": [
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Player", "components": [ { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] } ] },
            { "name": "Post", "position": [0, 0, 2], "components": [ { "type": "CapsuleCollider", "radius": 0.15, "height": 4, "center": [0, 2, 0] } ],
              "children": [ { "name": "PostShape", "position": [0, 2, 0], "components": [ { "type": "PrimitiveShape", "kind": "Cylinder", "size": [0.3, 4, 0.3] } ] } ] },
            { "name": "Wall", "active": false, "position": [0, 1.5, 1.5], "components": [ { "type": "BoxCollider", "size": [20, 3, 0.2] }, { "type": "PrimitiveShape", "size": [20, 3, 0.2] } ] },
            { "name": "EdgeOfTheWorld", "active": false, "position": [0, 1.5, 1], "components": [ { "type": "BoxCollider", "size": [20, 3, 0.2] } ] },
            { "name": "Orbit", "components": [
                { "type": "VirtualCamera", "follow": "Player" },
                { "type": "OrbitFollow", "radius": 5, "pitch": 0, "pivotOffset": [0, 1.4, 0], "clearance": 0.3, "returnRate": 3 },
                { "type": "OrbitInputController" }
            ] }
        ] }
        """;

    [Fact]
    public void Something_between_camera_and_player_pulls_the_camera_in_front_of_it_at_once()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        game.Frames(1);
        Transform eye = game.Find("Eye").Transform;
        Vector3 pivot = new(0f, 1.4f, 0f);

        // The post's near side is 1.85 m behind the pivot; the camera keeps its clearance from it.
        Assert.Equal(1.55f, Vector3.Distance(eye.Position, pivot), 2);
        Assert.Equal(0f, eye.Position.X, 4);
        Assert.True(Vector3.Dot(eye.Forward, Vector3.Normalize(pivot - eye.Position)) > 0.9999f);
        // The obstacle shortens only the distance in use. The radius asked for stays 5, so the
        // camera knows how far to go back out.
        Assert.Equal(5f, game.Get<OrbitFollow>("Orbit").radius);
    }

    [Fact]
    public void An_invisible_stop_blocks_the_player_but_not_the_view()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        // This stop has a collider but no PrimitiveShape, unlike the wall and the post. Its near
        // face is at z = 0.9, so with a clearance of 0.3 the distance would be about 0.6 if it
        // blocked the view.
        game.Find("EdgeOfTheWorld").SetActive(true);
        game.Frames(1);

        // Seen through the stop, the post still pulls the camera in as it does without it.
        Assert.Equal(1.55f, game.Get<OrbitFollow>("Orbit").Distance, 2);
    }

    [Fact]
    public void A_post_just_beside_the_line_still_pulls_the_camera_in()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        // The post's edge is now 0.35 - 0.15 = 0.2 m beside the line of sight. A bare ray would
        // miss it and leave the distance at 5, but 0.2 is less than the clearance of 0.3, so the
        // camera must still come in.
        game.Find("Post").Transform.Position = new Vector3(0.35f, 0f, 2f);
        game.Frames(1);

        Assert.True(game.Get<OrbitFollow>("Orbit").Distance < 2f);
    }

    [Fact]
    public void Once_the_way_is_clear_the_camera_eases_back_out_without_a_jump()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        var orbit = game.Get<OrbitFollow>("Orbit");
        game.Frames(1);
        game.Find("Post").SetActive(false);

        float before = orbit.Distance;
        float largestStep = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            game.Frames(1);
            Assert.True(orbit.Distance >= before, "the camera moved back in with nothing in the way");
            // The camera has 5 - 1.55 = 3.45 m to cover, so going straight back out would show up
            // here as one step far above 0.3 m.
            largestStep = MathF.Max(largestStep, orbit.Distance - before);
            before = orbit.Distance;
        }

        Assert.Equal(5f, orbit.Distance, 1);
        Assert.True(largestStep < 0.3f, $"the camera jumped {largestStep:F2} m in one frame");
    }

    [Fact]
    public void Blocked_close_behind_a_lifting_camera_rises_over_the_wall_keeping_its_yaw_and_settles_back_once_clear()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        game.Find("Post").SetActive(false);
        game.Find("Wall").SetActive(true);
        var orbit = game.Get<OrbitFollow>("Orbit");
        orbit.liftPitch = 80f;
        Transform eye = game.Find("Eye").Transform;
        Vector3 pivot = new(0f, 1.4f, 0f);
        game.Frames(60);

        // The wall (3 m high, 1.4 m behind) leaves no room at pitch 0; risen, the camera looks down
        // over the player from well out, still straight behind.
        Assert.True(orbit.Lift > 20f, $"lift {orbit.Lift:F1}");
        // Without lift the wall's near face at z = 1.4 less the clearance of 0.3 would leave only
        // about 1.1 m, so more than 2 m shows that the camera went over the top.
        Assert.True(Vector3.Distance(eye.Position, pivot) > 2f, $"camera at {eye.Position}");
        Assert.Equal(0f, eye.Position.X, 3);
        Assert.True(eye.Position.Y > 3f && Vector3.Dot(eye.Forward, Vector3.Normalize(pivot - eye.Position)) > 0.9999f);
        // The rise is kept in Lift and not written into pitch. That is why the view can come back
        // to the angle the player chose once the wall is gone.
        Assert.Equal(0f, orbit.pitch);

        game.Find("Wall").SetActive(false);
        game.Frames(240);
        Assert.Equal(0f, orbit.Lift, 1);
        Assert.Equal(5f, orbit.Distance, 1);
    }

    [Fact]
    public void A_wall_behind_the_player_keeps_the_camera_on_the_players_side_of_it()
    {
        using TestGame game = TestGame.Start().LoadText(BlockedScene);
        game.Find("Post").SetActive(false);
        game.Find("Wall").SetActive(true);
        var orbit = game.Get<OrbitFollow>("Orbit");
        Transform eye = game.Find("Eye").Transform;
        var controller = game.Get<OrbitInputController>("Orbit");

        for (int frame = 0; frame < 60; frame++)
        {
            // 3 degrees a frame for 60 frames turns the camera through half a circle, from
            // straight behind the player, where the wall is, round to his front.
            controller.SetLook(new Vector2(3f, 0.5f));
            game.Frames(1);
            // 1.4 is the near face of the wall, 1.5 less half its thickness of 0.2.
            Assert.True(eye.Position.Z < 1.4f, $"camera at {eye.Position} with yaw {orbit.yaw}");
        }
    }

    // A small room, 4 by 3 m inside and 3 m high, with a pillar, and the player in it: the drawn
    // walls block the view, and the player's body is a drawn shape the camera can hide.
    private const string SmallRoom = """
        { "objects": [
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] },
            { "name": "North", "position": [0, 1.5, -1.6], "components": [ { "type": "BoxCollider", "size": [4.4, 3, 0.2] }, { "type": "PrimitiveShape", "size": [4.4, 3, 0.2] } ] },
            { "name": "South", "position": [0, 1.5, 1.6], "components": [ { "type": "BoxCollider", "size": [4.4, 3, 0.2] }, { "type": "PrimitiveShape", "size": [4.4, 3, 0.2] } ] },
            { "name": "West", "position": [-2.1, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 3, 3.4] }, { "type": "PrimitiveShape", "size": [0.2, 3, 3.4] } ] },
            { "name": "East", "position": [2.1, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 3, 3.4] }, { "type": "PrimitiveShape", "size": [0.2, 3, 3.4] } ] },
            { "name": "Pillar", "position": [0.8, 1.5, 0.4], "components": [ { "type": "BoxCollider", "size": [0.4, 3, 0.4] }, { "type": "PrimitiveShape", "size": [0.4, 3, 0.4] } ] },
            { "name": "Player", "components": [ { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] } ],
              "children": [ { "name": "Body", "position": [0, 0.9, 0], "components": [ { "type": "PrimitiveShape", "size": [0.5, 1.8, 0.4] } ] } ] },
            { "name": "Orbit", "components": [
                { "type": "VirtualCamera", "follow": "Player" },
                { "type": "OrbitFollow", "radius": 5, "pitch": 10, "pivotOffset": [0, 1.4, 0], "clearance": 0.3 },
                { "type": "OrbitInputController" }
            ] }
        ] }
        """;

    /// <summary>
    /// Centres and half sizes of the four walls and the pillar in SmallRoom, used to measure the
    /// camera's gap to them. They are written out by hand, so a change to the scene has to be made
    /// here too. The north wall of size 4.4 by 3 by 0.2, for example, becomes the half size (2.2,
    /// 1.5, 0.1).
    /// </summary>
    private static readonly (Vector3 Center, Vector3 Half)[] RoomSolids =
    [
        (new(0, 1.5f, -1.6f), new(2.2f, 1.5f, 0.1f)), (new(0, 1.5f, 1.6f), new(2.2f, 1.5f, 0.1f)),
        (new(-2.1f, 1.5f, 0), new(0.1f, 1.5f, 1.7f)), (new(2.1f, 1.5f, 0), new(0.1f, 1.5f, 1.7f)),
        (new(0.8f, 1.5f, 0.4f), new(0.2f, 1.5f, 0.2f)),
    ];

    /// <summary>
    /// Runs the same walk with a lift pitch far below the starting pitch of 10 and with one far
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(-90f)]
    [InlineData(80f)]
    public void In_a_small_room_the_camera_never_stands_in_a_wall_nor_shows_the_inside_of_the_players_head(float liftPitch)
    {
        using TestGame game = TestGame.Start().LoadText(SmallRoom);
        var mover = game.Get<CapsuleMover>("Player");
        var body = game.Get<PrimitiveShape>("Body");
        var orbit = game.Get<OrbitFollow>("Orbit");
        orbit.liftPitch = liftPitch;
        var controller = game.Get<OrbitInputController>("Orbit");
        Transform eye = game.Find("Eye").Transform;
        bool hidden = false;
        bool shownFar = false;

        // Round the room along the walls, into each corner and past the pillar, while the view turns
        // and tilts from looking up to looking steeply down.
        Vector3[] legs = [new(1, 0, -1), new(-1, 0, 0), new(0, 0, 1), new(1, 0, 0.3f), new(-0.2f, 0, -1)];
        // Five legs of 120 frames make 600. Raising the count without adding a leg would index
        // past the end of the array.
        for (int frame = 0; frame < 600; frame++)
        {
            // A leg can cover 120 * 0.05 = 6 m, more than the room measures, so the mover spends
            // part of it pressed against something solid. The downward part holds it to the floor.
            mover.Move(Vector3.Normalize(legs[frame / 120]) * 0.05f + new Vector3(0, -0.1f, 0));
            // The yaw turns 2400 degrees in all, more than six circles, while the tilt swings with
            // a period of about 126 frames. The two drift against each other and against the legs,
            // so each place is seen from many angles.
            controller.SetLook(new Vector2(4f, MathF.Sin(frame * 0.05f) * 3f));
            game.Frames(1);

            Vector3 pivot = mover.Transform.Position + new Vector3(0, 1.4f, 0);
            foreach ((Vector3 center, Vector3 half) in RoomSolids)
            {
                // Distance from a point to a box: on each axis only the part beyond the half size
                // counts, and inside the box it is 0. A camera at z = 1.2 before the south wall
                // gives 0.4 - 0.1 = 0.3, the clearance, and the limit of 0.25 leaves a little
                // slack below that.
                float gap = Vector3.Max(Vector3.Abs(eye.Position - center) - half, Vector3.Zero).Length();
                Assert.True(gap > 0.25f, $"frame {frame}: the camera at {eye.Position} is {gap:F2} m from a wall (pitch {orbit.pitch:F0}, yaw {orbit.yaw:F0})");
            }
            float near = Vector3.Distance(eye.Position, pivot);
            // The body must be hidden below 1.2 m and shown from 1.35 m. Between the two either
            // state passes, which leaves room for hiding and showing to switch at different
            // distances.
            Assert.True(near >= 1.2f || !body.Enabled, $"frame {frame}: the camera {near:F2} m from the head shows the body");
            Assert.True(near < 1.35f || body.Enabled, $"frame {frame}: the body is hidden with the camera {near:F2} m away");
            hidden |= !body.Enabled;
            shownFar |= body.Enabled && near > 2f;
        }

        // Without this the two checks on the body could pass on a walk that never came near the
        // head, or never got away from it.
        Assert.True(hidden && shownFar, "the walk should bring the camera both close in and well out");
    }

    [Fact]
    public void Backing_into_a_wall_and_along_it_to_a_corner_the_lifting_view_neither_looks_down_from_inside_the_head_nor_swings()
    {
        using TestGame game = TestGame.Start().LoadText(SmallRoom);
        var mover = game.Get<CapsuleMover>("Player");
        var body = game.Get<PrimitiveShape>("Body");
        var orbit = game.Get<OrbitFollow>("Orbit");
        (orbit.radius, orbit.pitch, orbit.liftPitch) = (7f, 40f, 75f);
        Transform eye = game.Find("Eye").Transform;
        float lastLift = 0f;
        int lastTurn = 0;
        int turns = 0;
        int floorOnly = 0;

        // Back towards the camera into the south wall, then along it into the south-east corner and
        // a while pressed there.
        for (int frame = 0; frame < 480; frame++)
        {
            // The first part moves up to 3.6 m, though the wall's inner face is only 1.5 m away.
            // The second slides at most 180 * 0.012 = 2.16 m sideways, through the 0.9 m gap
            // between pillar and wall, which the 0.7 m wide mover fits. A small push towards +Z
            // goes on throughout to keep it against the wall.
            Vector3 step = frame < 120 ? new Vector3(0f, 0f, 0.03f) : frame < 300 ? new Vector3(0.012f, 0f, 0.01f) : new Vector3(0.01f, 0f, 0.01f);
            mover.Move(step + new Vector3(0, -0.1f, 0));
            game.Frames(1);

            foreach ((Vector3 center, Vector3 half) in RoomSolids)
            {
                float gap = Vector3.Max(Vector3.Abs(eye.Position - center) - half, Vector3.Zero).Length();
                Assert.True(gap > 0.25f, $"frame {frame}: the camera at {eye.Position} is {gap:F2} m from a wall");
            }
            // From inside the head a steep view shows only the floor under the hidden player: a
            // moment of it while the view comes down, no more.
            float down = MathF.Asin(-eye.Forward.Y) * 180f / MathF.PI;
            // Counts frames in a row, not in total: the count returns to 0 as soon as the body
            // shows or the view is less than 10 degrees steeper than the pitch asked for, here
            // below 50 degrees.
            floorOnly = body.Enabled || down < orbit.pitch + 10f ? 0 : floorOnly + 1;
            Assert.True(floorOnly <= 15, $"frame {frame}: the player hidden, the view looks {down:F0} degrees down for {floorOnly} frames");
            // A change of less than 0.05 degrees in a frame counts as standing still, so tiny
            // wavering is not taken for a swing.
            int turn = MathF.Abs(orbit.Lift - lastLift) < 0.05f ? 0 : MathF.Sign(orbit.Lift - lastLift);
            // The last real direction is kept through still frames, so rising, resting and then
            // sinking counts as one turn.
            if (turn != 0 && lastTurn != 0 && turn != lastTurn)
            {
                turns++;
            }
            (lastLift, lastTurn) = (orbit.Lift, turn == 0 ? lastTurn : turn);
        }

        // One turn is allowed: the view may rise and come down again, but not start over.
        Assert.True(turns <= 1, $"the view swung up and down {turns} times");
    }

    [Fact]
    public void Where_a_wall_top_just_grazes_the_view_the_camera_does_not_shake()
    {
        using TestGame game = TestGame.Start().LoadText(SmallRoom);
        var orbit = game.Get<OrbitFollow>("Orbit");
        game.Find("Player").Transform.Position = new Vector3(-1f, 0f, -0.5f);

        // The lowest pitch at which the camera sees over the south wall behind the player.
        orbit.returnRate = 0f;
        float clear = 20f;
        for (; clear < 80f; clear += 0.5f)
        {
            // With returnRate at 0 the camera has to go all the way out within a single frame; if
            // it eased, no pitch could pass the 4.9 check after one frame.
            orbit.pitch = clear;
            game.Frames(1);
            if (orbit.Distance > 4.9f)
            {
                break;
            }
        }
        // The wall top is 1.6 m above the pivot and its near edge 2 m behind, so the bare line
        // clears it at about 39 degrees and the clearance adds some more. The loop ends at 80 when
        // nothing was found, which fails here too.
        Assert.True(clear < 60f, "the wall never came clear");

        // Sliding along the wall the view grazes its top, blocked one frame and clear the next.
        orbit.returnRate = 3f;
        orbit.pitch = clear - 0.5f;
        // One frame at the blocked pitch brings the camera in front of the wall and gives the loop
        // its starting distance.
        game.Frames(1);
        float before = orbit.Distance;
        for (int frame = 0; frame < 60; frame++)
        {
            orbit.pitch = frame % 2 == 0 ? clear : clear - 0.5f;
            game.Frames(1);
            // The limit holds both ways. Easing out on each clear frame and snapping back on the
            // next blocked one would break it, so a single clear frame must not set the camera
            // moving outwards.
            Assert.True(MathF.Abs(orbit.Distance - before) < 0.05f, $"frame {frame}: the camera jumped from {before:F3} to {orbit.Distance:F3}");
            before = orbit.Distance;
        }
    }

    [Fact]
    public void A_hidden_player_comes_back_when_another_camera_takes_over()
    {
        using TestGame game = TestGame.Start().LoadText(SmallRoom);
        var body = game.Get<PrimitiveShape>("Body");
        // The wall's inner face is at z = 1.5, only 0.3 m behind the player, which the clearance
        // uses up. The camera ends up at his head, and the body is hidden.
        game.Find("Player").Transform.Position = new Vector3(0f, 0f, 1.2f);
        game.Frames(1);
        Assert.False(body.Enabled);

        // A focus camera raised over the follow camera shows the player whole, at once.
        SceneObject focus = game.Create("Focus");
        focus.Transform.Position = new Vector3(0f, 2f, -1f);
        focus.Add<VirtualCamera>().priority = 20;
        game.Frames(1);
        Assert.True(body.Enabled);

        // With the focus camera gone the follow camera takes over again, still close in, so the
        // body has to be hidden once more.
        focus.Destroy();
        game.Frames(1);
        Assert.False(body.Enabled);
        game.Get<VirtualCamera>("Orbit").Enabled = false;
        // No frame runs between disabling and this check, so the body must be shown by the
        // disabling itself and not by a later update.
        Assert.True(body.Enabled);
    }
}
