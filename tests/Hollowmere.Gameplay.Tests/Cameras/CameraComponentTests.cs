/*
 * Tests the components that change cameras or turn objects to face something: trigger volumes that
 * raise a camera's priority, a priority swapper, timed shakes, and facing scripts. Each test loads
 * a scene from text, then moves objects or calls a component, and lets time pass with Frames or
 * Advance before it reads the result. The volume tests share one scene laid out along the X axis,
 * and most shake tests share another. Priorities are changed by adding and subtracting, so the
 * expected numbers depend on the order of the moves within a test.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Tests.Hazards;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Cameras;

public sealed class CameraComponentTests
{
    // Two overlapping volumes on x 0..4 and 2..6 raise the same camera; a third keeps its raise; a fourth has no camera.
    private const string Volumes = """
        { "objects": [
          { "name": "Counter", "components": [ { "type": "HookCounter" } ] },
          { "name": "View", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
          { "name": "Follow", "tag": "PlayerCamera", "components": [ { "type": "VirtualCamera", "priority": 10, "noise": { "amplitudeGain": 0.2 } } ] },
          { "name": "Shed", "components": [ { "type": "VirtualCamera", "priority": 5 } ] },
          { "name": "Porch", "components": [ { "type": "VirtualCamera", "priority": 5 } ] },
          { "name": "VolumeA", "position": [2, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [4, 2, 2] },
            { "type": "ChangeCameraOnEnter", "priorityCamera": "Shed",
              "enterTriggerEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ],
              "exitTriggerEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ] } ] },
          { "name": "VolumeB", "position": [4, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [4, 2, 2] },
            { "type": "ChangeCameraOnEnter", "priorityCamera": "Shed" } ] },
          { "name": "Sticky", "position": [20, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
            { "type": "ChangeCameraOnEnter", "priorityCamera": "Porch", "keepCameraAfterExit": true } ] },
          { "name": "Bare", "position": [-20, 1, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
            { "type": "ChangeCameraOnEnter", "enterTriggerEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ] } ] },
          { "name": "Swapper", "components": [ { "type": "SwapCameraPriority" } ] },
          { "name": "Player", "tag": "Player", "position": [-10, 0, 0], "components": [ { "type": "CapsuleMover", "radius": 0.3, "height": 1.6, "center": [0, 0.8, 0] } ] },
          { "name": "Stone", "position": [10, 0, 10], "components": [ { "type": "SphereCollider", "radius": 0.3, "center": [0, 0.5, 0] }, { "type": "TriggerBody" } ] }
        ] }
        """;

    /// <summary>
    /// Moves an object straight to a spot on the X axis and runs one frame, in which the trigger
    /// volumes notice the change. Y and Z become 0, which also brings Stone in from z 10.
    /// </summary>
    private static void Put(TestGame game, string name, float x)
    {
        game.Find(name).Transform.Position = new Vector3(x, 0, 0);
        game.Frames(1);
    }

    [Fact]
    public void Overlapping_volumes_raise_by_two_each_and_only_the_player_counts()
    {
        using TestGame game = TestGame.Start().LoadText(Volumes);
        var shed = game.Get<VirtualCamera>("Shed");
        var counter = game.Get<HookCounter>("Counter");
        game.Frames(1);
        // At x 3 the stone is inside both volumes and has a collider and a trigger body, but not
        // the Player tag. Neither the priority nor the counter moves.
        Put(game, "Stone", 3);
        Assert.Equal((5, 0), (shed.priority, counter.Calls));

        // Each volume adds 2 on entry and takes 2 off on exit. At x 1 the player is in A only (7),
        // at 3 in both (9), at 5 in B only (7), and at -10 in neither (5). If a volume restored a
        // remembered priority instead, leaving A while still in B would give the wrong number.
        Put(game, "Player", 1);
        Assert.Equal(7, shed.priority);
        Put(game, "Player", 3);
        Assert.Equal(9, shed.priority);
        Put(game, "Player", 5);
        Assert.Equal(7, shed.priority);
        Put(game, "Player", -10);
        Assert.Equal(5, shed.priority);
        // One call for entering A and one for leaving it. B names the same camera but has no
        // events.
        Assert.Equal(2, counter.Calls);

        // Bare has no camera to raise, and its enter event still runs.
        Put(game, "Player", -20);
        Assert.Equal(3, counter.Calls);
    }

    [Fact]
    public void A_kept_raise_stays_after_exit_and_each_entry_adds_two_more()
    {
        using TestGame game = TestGame.Start().LoadText(Volumes);
        var porch = game.Get<VirtualCamera>("Porch");
        game.Frames(1);
        // Sticky spans x 19 to 21. The first visit lifts Porch from 5 to 7 and leaving takes
        // nothing back, so the second visit starts from 7 and ends at 9.
        Put(game, "Player", 20);
        Put(game, "Player", -10);
        Assert.Equal(7, porch.priority);
        Put(game, "Player", 20);
        Assert.Equal(9, porch.priority);
    }

    [Fact]
    public void Swapping_sets_every_collected_camera_to_minus_one_and_the_chosen_to_one()
    {
        using TestGame game = TestGame.Start().LoadText(Volumes);
        var swapper = game.Get<SwapCameraPriority>("Swapper");
        // Added once the scene is loaded, so it is not among the cameras the swapper has collected
        // and keeps its 3.
        var later = game.Create("Later").Add<VirtualCamera>();
        later.priority = 3;
        swapper.SwapCameraPriorities(game.Get<VirtualCamera>("Porch"));
        Assert.Equal((-1, -1, 1, 3), (game.Get<VirtualCamera>("Follow").priority, game.Get<VirtualCamera>("Shed").priority, game.Get<VirtualCamera>("Porch").priority, later.priority));
        game.Frames(1);
        // Entering volume A adds 2 to whatever the priority is now: -1 + 2 = 1. The 5 from the
        // scene plays no part after a swap.
        Put(game, "Player", 1);
        Assert.Equal(1, game.Get<VirtualCamera>("Shed").priority);
    }

    // A shake of one second, started again half-way through.
    private const string Shakes = """
        { "objects": [
          { "name": "Follow", "tag": "PlayerCamera", "components": [ { "type": "VirtualCamera", "noise": { "amplitudeGain": 0.3, "frequencyGain": 0.5 } } ] },
          { "name": "Other", "components": [ { "type": "VirtualCamera", "priority": 1 } ] },
          { "name": "Single", "components": [ { "type": "CameraShake", "shakeCameraTime": 1, "amplitudeGain": 2, "frequencyGain": 3 } ] },
          { "name": "Multi", "components": [ { "type": "CameraShake", "multiCameraShake": true, "camerasToShake": ["Other"], "shakeCameraTime": 1, "amplitudeGain": 4, "frequencyGain": 5 } ] },
          { "name": "Empty", "components": [ { "type": "CameraShake", "multiCameraShake": true, "shakeCameraTime": 1, "amplitudeGain": 4, "frequencyGain": 5 } ] }
        ] }
        """;

    [Fact]
    public void A_second_shake_half_way_keeps_the_gains_on_until_the_first_ends_then_both_end_at_zero()
    {
        using TestGame game = TestGame.Start().LoadText(Shakes);
        // The checks below read the gains through this one object, so a shake has to change the
        // camera's own noise and not put another in its place.
        CameraNoise noise = game.Get<VirtualCamera>("Follow").noise;
        var shake = game.Get<CameraShake>("Single");
        shake.StartCameraShake();
        Assert.Equal((2f, 3f), (noise.amplitudeGain, noise.frequencyGain));
        game.Advance(0.5);
        shake.StartCameraShake();
        // 0.95 seconds after the first start, so both shakes are still running.
        game.Advance(0.45);
        Assert.Equal(2f, noise.amplitudeGain);
        // At 1.05 seconds the first shake has ended and sets the gains to 0, although the second
        // has run for only 0.55 of its one second.
        game.Advance(0.1);
        // The designed idle sway of 0.3 is not restored: a shake ends at 0.
        Assert.Equal((0f, 0f), (noise.amplitudeGain, noise.frequencyGain));
        // A value put in by hand makes the second ending visible: at 1.55 seconds that shake is
        // over too, and it writes 0 over the 0.7.
        noise.amplitudeGain = 0.7f;
        game.Advance(0.5);
        Assert.Equal(0f, noise.amplitudeGain);
    }

    [Fact]
    public void A_multi_camera_shake_touches_only_its_list_and_an_empty_list_shakes_nothing()
    {
        using TestGame game = TestGame.Start().LoadText(Shakes);
        CameraNoise player = game.Get<VirtualCamera>("Follow").noise;
        CameraNoise other = game.Get<VirtualCamera>("Other").noise;
        // This shake is in multi-camera mode with no list. It must not fall back to the player's
        // camera, whose gains are checked after both shakes have started.
        game.Get<CameraShake>("Empty").StartCameraShake();
        game.Get<CameraShake>("Multi").StartCameraShake();
        Assert.Equal((0.3f, 0.5f), (player.amplitudeGain, player.frequencyGain));
        Assert.Equal((4f, 5f), (other.amplitudeGain, other.frequencyGain));
        game.Advance(1.05);
        Assert.Equal((0f, 0f), (other.amplitudeGain, other.frequencyGain));
        Assert.Equal(0.3f, player.amplitudeGain);
    }

    [Fact]
    public void Shaking_cameras_without_noise_or_without_a_player_camera_does_nothing_and_does_not_fail()
    {
        using TestGame game = TestGame.Start().LoadText(Shakes.Replace("\"noise\": { \"amplitudeGain\": 0.3, \"frequencyGain\": 0.5 }", "\"noise\": null")
            .Replace("{ \"type\": \"VirtualCamera\", \"priority\": 1 }", "{ \"type\": \"VirtualCamera\", \"priority\": 1, \"noise\": null }"));
        // Both cameras have their noise written as null. Leaving it out is not enough, since Other
        // does so in the shared scene and still gets a noise object.
        var follow = game.Get<VirtualCamera>("Follow");
        var other = game.Get<VirtualCamera>("Other");
        // Kept so that the end of the test can show that no helper object was added to the scene.
        int objects = game.Run.Scene.Objects.Count;
        game.Get<CameraShake>("Single").StartCameraShake();
        game.Get<CameraShake>("Multi").StartCameraShake();
        game.Advance(0.5);
        // No noise stage is made up for a shake, and the view stays with the camera it had.
        Assert.Null(follow.noise);
        Assert.Null(other.noise);
        Assert.Same(follow, game.Run.Registry.GetOrCreate<CameraSystem>().Live);
        // Brings the time to 1.2 seconds, past the end of both shakes, because the ending writes
        // to the noise as well and must also cope with null.
        game.Advance(0.7);
        Assert.Null(follow.noise);
        Assert.Null(other.noise);
        Assert.Equal(objects, game.Run.Scene.Objects.Count);
        Assert.Empty(game.Log);

        // Without a player camera a single shake has nothing to shake: a camera that is not the
        // player's keeps its own sway, during the shake and after it.
        using TestGame bare = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Bystander", "components": [ { "type": "VirtualCamera", "noise": { "amplitudeGain": 0.3, "frequencyGain": 0.5 } } ] },
              { "name": "Single", "components": [ { "type": "CameraShake", "shakeCameraTime": 1, "amplitudeGain": 2 } ] }
            ] }
            """);
        CameraNoise sway = bare.Get<VirtualCamera>("Bystander").noise!;
        bare.Get<CameraShake>("Single").StartCameraShake();
        // No camera carries the PlayerCamera tag, so the shake has found none to hold.
        Assert.Null(bare.Get<CameraShake>("Single").cameraShake);
        bare.Advance(0.5);
        Assert.Equal((0.3f, 0.5f), (sway.amplitudeGain, sway.frequencyGain));
        // Checked again after the shake's one second is up, since an ending that reached this
        // camera would have set its gains to 0.
        bare.Advance(0.7);
        Assert.Equal((0.3f, 0.5f), (sway.amplitudeGain, sway.frequencyGain));
        Assert.Empty(bare.Log);
    }

    [Fact]
    public void Facing_follows_the_player_or_the_other_object_late_in_the_frame_and_billboards_turn_with_the_camera()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "View", "tag": "MainCamera", "rotation": [-20, 35, 0], "components": [ { "type": "CameraView" } ] },
              { "name": "Player", "tag": "Player", "position": [5, 0, 0] },
              { "name": "Lamp", "position": [0, 0, 5] },
              { "name": "Owl", "components": [ { "type": "RotateTowardsPlayer", "nonPlayerObject": "Lamp" } ] },
              { "name": "Cat", "components": [ { "type": "RotateTowardsPlayer", "nonPlayerObject": "Lamp", "lookAtNonPlayer": true } ] },
              { "name": "Label", "components": [ { "type": "BillBoardText" } ] }
            ] }
            """);
        // Owl names the lamp but does not have lookAtNonPlayer set, so it turns to the player at
        // +X. Cat has it set and turns to the lamp at +Z.
        game.Frames(1);
        Assert.Equal(1f, game.Find("Owl").Transform.Forward.X, 3);
        Assert.Equal(1f, game.Find("Cat").Transform.Forward.Z, 3);
        // The player crosses to the other side. One frame later Owl has turned right round, while
        // Cat still faces the lamp.
        game.Find("Player").Transform.Position = new Vector3(-5, 0, 0);
        game.Frames(1);
        Assert.Equal(-1f, game.Find("Owl").Transform.Forward.X, 3);
        Assert.Equal(1f, game.Find("Cat").Transform.Forward.Z, 3);
        Quaternion camera = game.Find("View").Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // equal. The camera is tilted and turned, so a label left unrotated would reach only about
        // 0.94.
        Assert.True(MathF.Abs(Quaternion.Dot(camera, game.Find("Label").Transform.Rotation)) > 0.9999f);
    }
}
