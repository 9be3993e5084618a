/*
 * Checks which virtual camera controls the main camera and how the view moves between them. Tests
 * load a scene, change priorities or activation, and step frames before comparing the main
 * camera's transform with that of the expected virtual camera, because the view is updated by
 * running frames. The first three tests and the noise test share one scene, and the look-at test
 * loads its own. Every test starts a fresh game, so priority and blend changes do not carry over.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Cameras;

public sealed class VirtualCameraTests
{
    // Two lenses (only the tagged one is the main camera) and three fixed virtual cameras.
    private const string Scene = """
        { "objects": [
            { "name": "Overview", "position": [0, 50, 0], "components": [ { "type": "CameraView" } ] },
            { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Near", "position": [0, 2, 10], "components": [ { "type": "VirtualCamera", "priority": 10, "fieldOfView": 50 } ] },
            { "name": "Side", "position": [10, 2, 0], "rotation": [0, 90, 0], "components": [ { "type": "VirtualCamera", "priority": 5 } ] },
            { "name": "High", "active": false, "position": [0, 20, 0], "components": [ { "type": "VirtualCamera", "priority": 10 } ] }
        ] }
        """;

    [Fact]
    public void The_highest_priority_camera_places_the_main_camera_until_another_is_raised_or_it_is_deactivated()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Frames(1);
        Transform eye = game.Find("Eye").Transform;
        CameraSystem cameras = game.Run.Registry.GetOrCreate<CameraSystem>();

        // The scene holds two CameraView components, and only the tag tells them apart.
        Assert.Same(game.Get<CameraView>("Eye"), cameras.Main);
        AssertAt(eye, game.Find("Near").Transform);
        // The lens setting follows the live virtual camera along with its position and rotation.
        Assert.Equal(50f, game.Get<CameraView>("Eye").fieldOfView);
        // The untagged lens must stay where the scene placed it.
        Assert.Equal(new Vector3(0, 50, 0), game.Find("Overview").Transform.Position);

        game.Get<VirtualCamera>("Side").priority = 20;
        game.Frames(1);
        Assert.True(game.Get<VirtualCamera>("Side").IsLive);
        AssertAt(eye, game.Find("Side").Transform);

        // Side still has the top priority of 20, so only its deactivation can hand the view back
        // to Near. High is inactive from the start and does not compete.
        game.Find("Side").SetActive(false);
        game.Frames(1);
        AssertAt(eye, game.Find("Near").Transform);
    }

    [Fact]
    public void A_tie_goes_to_the_camera_most_recently_activated_or_raised()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Frames(1);
        Transform eye = game.Find("Eye").Transform;

        // High has the same priority as Near, 10, but becomes active later, which decides the tie.
        game.Find("High").SetActive(true);
        game.Frames(1);
        AssertAt(eye, game.Find("High").Transform);

        // Raised from 5 to the shared 10: newer than both.
        game.Get<VirtualCamera>("Side").SetPriority(10);
        game.Frames(1);
        AssertAt(eye, game.Find("Side").Transform);

        // Re-enabling counts as activating.
        game.Get<VirtualCamera>("Near").Enabled = false;
        game.Get<VirtualCamera>("Near").Enabled = true;
        game.Frames(1);
        AssertAt(eye, game.Find("Near").Transform);

        // Lowering into a tie is no raise: the newest activation still wins it.
        game.Get<VirtualCamera>("Side").priority = 30;
        // Side has to be live at 30 before it is lowered, otherwise there would be no lowering to
        // test.
        game.Frames(1);
        // Switching High off and on makes it the newest activation while Side's 30 still outranks
        // it.
        game.Get<VirtualCamera>("High").Enabled = false;
        game.Get<VirtualCamera>("High").Enabled = true;
        game.Frames(1);
        AssertAt(eye, game.Find("Side").Transform);
        // Near, Side and High now all stand at 10. If this change counted as a raise, Side would
        // be newest and keep the view; High must win instead.
        game.Get<VirtualCamera>("Side").priority = 10;
        game.Frames(1);
        AssertAt(eye, game.Find("High").Transform);
    }

    [Fact]
    public void A_blend_eases_from_the_old_view_to_the_new_one_in_the_blend_time_and_zero_cuts()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        game.Frames(1);
        CameraSystem cameras = game.Run.Registry.GetOrCreate<CameraSystem>();
        Transform eye = game.Find("Eye").Transform;
        Vector3 from = game.Find("Near").Transform.Position;
        Vector3 to = game.Find("Side").Transform.Position;

        cameras.BlendSeconds = 1f;
        game.Get<VirtualCamera>("Side").priority = 20;
        // Half of the one-second blend has passed. The range from 0.3 to 0.7 of the distance
        // leaves room for the easing curve and frame rounding, but rules out a cut or a blend that
        // has not moved.
        game.Advance(0.5);
        Assert.True(cameras.IsBlending);
        float halfway = Vector3.Distance(eye.Position, from) / Vector3.Distance(to, from);
        Assert.InRange(halfway, 0.3f, 0.7f);

        // The total is now 1.1 s, just past the blend time, so the view must have arrived exactly.
        game.Advance(0.6);
        Assert.False(cameras.IsBlending);
        AssertAt(eye, game.Find("Side").Transform);

        cameras.BlendSeconds = 0f;
        // Priority 0 puts Side below Near's 10, and with no blend time a single frame must
        // complete the change.
        game.Get<VirtualCamera>("Side").priority = 0;
        game.Frames(1);
        AssertAt(eye, game.Find("Near").Transform);
    }

    [Fact]
    public void Camera_noise_shakes_the_view_a_little_and_the_same_way_every_run()
    {
        // Each call starts a new game, so comparing two results compares two separate runs. The
        // offsets are measured from Near, which stays live throughout.
        static List<Vector3> Record(float amplitude)
        {
            using TestGame game = TestGame.Start().LoadText(Scene);
            game.Get<VirtualCamera>("Near").noise.amplitudeGain = amplitude;
            var positions = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                game.Frames(1);
                Transform eye = game.Find("Eye").Transform;
                Transform near = game.Find("Near").Transform;
                // The dot product of two unit quaternions is the cosine of half the angle between
                // them. The absolute value is needed because q and -q are the same rotation, and
                // the clamp keeps rounding above 1 from turning the arccosine into NaN.
                float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(eye.Rotation, near.Rotation)), 0f, 1f)) * 180f / MathF.PI;
                Assert.InRange(angle, 0f, 3f);
                positions.Add(eye.Position - near.Position);
            }
            return positions;
        }

        Assert.All(Record(0f), offset => Assert.Equal(Vector3.Zero, offset));
        List<Vector3> shaken = Record(1f);
        Assert.All(shaken, offset => Assert.InRange(offset.Length(), 0f, 0.1f));
        Assert.True(shaken.Distinct().Count() > 20, "the shake should keep moving");
        // The lists are compared element by element without tolerance, so the noise must repeat
        // exactly for the same sequence of frames.
        Assert.Equal(shaken, Record(1f));
    }

    [Fact]
    public void A_look_at_target_keeps_the_live_camera_aimed_at_it_as_it_moves()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
                { "name": "Eye", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
                { "name": "Ghost", "position": [3, 0, 0] },
                { "name": "Watcher", "position": [0, 2, 10], "components": [ { "type": "VirtualCamera", "lookAt": "Ghost" } ] }
            ] }
            """);
        Transform ghost = game.Find("Ghost").Transform;
        Transform eye = game.Find("Eye").Transform;
        // The second place lies on the other side of the watcher's axis and farther away, so an
        // aim set only once would fail there.
        foreach (Vector3 place in new[] { new Vector3(3, 0, 0), new Vector3(-4, 1, -6) })
        {
            ghost.Position = place;
            game.Frames(1);
            Vector3 toGhost = Vector3.Normalize(place - eye.Position);
            // A dot product of 0.9999 allows an aiming error of about 0.8 degrees.
            Assert.True(Vector3.Dot(eye.Forward, toGhost) > 0.9999f, $"aimed {eye.Forward}, ghost lies {toGhost}");
        }
    }

    private static void AssertAt(Transform eye, Transform camera)
    {
        Assert.True(Vector3.Distance(eye.Position, camera.Position) < 1e-4f, $"main camera at {eye.Position}, expected {camera.Position}");
        // Opposite signs describe the same rotation, hence the absolute value. The limit allows
        // about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(eye.Rotation, camera.Rotation)) > 0.99999f, $"main camera turned {eye.Rotation}, expected {camera.Rotation}");
    }
}
