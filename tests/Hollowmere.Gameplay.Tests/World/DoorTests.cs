/*
 * Runs doors of several kinds in a small scene and checks their effect on the player, cameras,
 * sounds, transitions and recorded events. Start builds a common scene, and each test that uses it
 * adds flags to the door or extra components beside it. A test then calls Interact, CloseDoor or
 * UnlockDoor and advances the clock, because shaking, rotating and moving the player take time.
 * Flags such as isClosed, doorMode and canInteract are read between those steps to pin down their
 * order.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.World;

public sealed class DoorTests
{
    /// <summary>
    /// The door text goes inside the Door component after a comma, so an empty one relies on the
    /// loader accepting a trailing comma. The extra text continues the component list and must
    /// start with its own comma. Assertions below depend on the numbers here: closed yaw -90,
    /// player at z 3, stand point at z 1.5, camera priorities 10 and 9.
    /// </summary>
    private static TestGame Start(string door, string extra = "") => TestGame.Start().LoadText($$"""
        { "objects": [
          {{HookRecorder.Object}},
          { "name": "Player", "tag": "Player", "position": [0, 0, 3],
            "components": [ { "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] }, { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 5, "rotateSlerpRate": 0.2 } ] },
          { "name": "Follow", "components": [ { "type": "VirtualCamera", "priority": 10 } ] },
          { "name": "DoorCam", "components": [ { "type": "VirtualCamera", "priority": 9 } ] },
          { "name": "Stand", "position": [0, 0, 1.5] },
          { "name": "Inside", "position": [5, 0, -6], "rotation": [0, 180, 0] },
          { "name": "Rattle", "components": [ { "type": "AudioSource", "clip": "sounds/doorLocked" } ] },
          { "name": "Door", "tag": "Door", "position": [0, 0, 0], "rotation": [0, -90, 0],
            "components": [ { "type": "AudioSource", "clip": "sounds/doorOpen" },
              { "type": "Door", "lockedAudio": "Rattle", "playerStandPoint": "Stand", "newPlayerPosition": "Inside", "transition": "transitions/QuickFade",
                "doorOpenEvent": [ {{HookRecorder.Call("open")}} ], "lockedDoorEvent": [ {{HookRecorder.Call("locked")}} ], {{door}} } {{extra}} ] }
        ] }
        """);

    private const string FocusCamera = """, { "type": "FocusCameraObject", "focusCamera": "DoorCam" }""";

    [Fact]
    public void A_locked_door_tried_three_times_in_a_second_shakes_logs_and_sounds_once_and_again_after_the_shake()
    {
        using TestGame game = Start("\"locked\": true");
        game.FrameStep = 0.02;
        var door = game.Get<Door>("Door");
        var recorder = game.Get<HookRecorder>("Recorder");
        game.Frames(1);
        Vector3 home = game.Find("Door").Transform.Position;

        // The three tries come at 0, 0.3 and 0.7 s, all within one shake. The later two must be
        // ignored, or the log line and the "locked" label would appear more than once.
        door.Interact();
        // Sampled straight after the call, since the short rattle could have ended by the time the
        // assertions run.
        bool rattled = game.Get<AudioSource>("Rattle").IsPlaying;
        game.Advance(0.3);
        bool moved = Vector3.Distance(home, game.Find("Door").Transform.Position) > 0.001f;
        door.Interact();
        game.Advance(0.4);
        door.Interact();
        Assert.True(moved);
        Assert.True(door.isShaking);
        Assert.Single(game.Log, l => l == "Door is Locked!");
        Assert.Equal(["locked"], recorder.Labels);
        Assert.True(rattled);

        game.Advance(0.4);
        Assert.False(door.isShaking);
        // Exact equality is intended: the shake has to put the door back where it stood, or
        // repeated tries would make it drift.
        Assert.Equal(home, game.Find("Door").Transform.Position);
        door.Interact();
        Assert.Equal(2, game.Log.Count(l => l == "Door is Locked!"));
        Assert.Equal(["locked", "locked"], recorder.Labels);
        Assert.True(door.isClosed);

        // No time passes between the last refused try and the unlock, so an unlocked door must
        // open even right after a refusal.
        door.UnlockDoor();
        door.Interact();
        Assert.False(door.isClosed);
    }

    /// <summary>
    /// The second row also marks the door as a scene door. The position flag must win, so the same
    /// assertions hold and Meadow is not loaded.
    /// </summary>
    [Theory]
    [InlineData("\"positionDoor\": true")]
    [InlineData("\"positionDoor\": true, \"sceneDoor\": true, \"sceneName\": \"Meadow\"")]
    public void A_position_door_transitions_at_once_moves_the_player_a_second_later_releases_them_and_closes(string flags)
    {
        using TestGame game = Start(flags);
        game.FrameStep = 0.01;
        var door = game.Get<Door>("Door");
        var player = game.Get<PlayerController>("Player");
        var mover = game.Get<CapsuleMover>("Player");
        var recorder = game.Get<HookRecorder>("Recorder");
        game.Frames(1);

        door.Interact();
        // A null SceneName means the transition covers the screen without loading anything.
        Assert.Single(TransitionService.Of(game.Run).Running, t => t.SceneName is null);
        Assert.Equal(["open"], recorder.Labels);
        game.Advance(0.98);
        // Height is left out here, so the check concerns the player's place on the ground alone.
        Assert.Equal(new Vector3(0, 0, 3), game.Find("Player").Transform.Position with { Y = 0 });

        game.Advance(0.04);
        Assert.Equal(new Vector3(5, 0, -6), game.Find("Player").Transform.Position);
        // At 1.02 s the player has been moved but is still held: door mode is on and the capsule
        // mover is off.
        Assert.Equal((true, false), (player.doorMode, mover.Enabled));
        // The absolute value is taken because 180 and -180 degrees are the same heading.
        Assert.Equal(180f, MathF.Abs(game.Find("Player").Transform.EulerDegrees.Y), 0.1f);
        Assert.False(door.isClosed);

        game.Advance(0.3);
        // By 1.32 s the hold is over, so control is back with the player and the door counts as
        // closed.
        Assert.Equal((false, true, true), (player.doorMode, mover.Enabled, door.isClosed));
        game.Advance(1.2);
        Assert.Equal("TestScene", game.Run.Scene.Name);
        Assert.Null(game.Run.PendingSceneLoad);
        Assert.Equal(-90f, game.Find("Door").Transform.EulerDegrees.Y, 0.5f);

        // A second use shows that closing resets the door fully, including its open event.
        door.Interact();
        Assert.False(door.isClosed);
        Assert.Equal(["open", "open"], recorder.Labels);
    }

    /// <summary>
    /// Both doors start at yaw -90. The outer one ends at 90 and the inside one at 45.
    /// </summary>
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 45f)]
    public void A_rotating_door_opens_to_its_yaw_the_outer_one_to_the_orientation_of_90_and_a_plain_door_stays_open(bool inside, float openYaw)
    {
        using TestGame game = Start($"\"insideDoor\": {(inside ? "true" : "false")}");
        var door = game.Get<Door>("Door");
        game.Frames(1);
        door.Interact();
        var yaws = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            game.Frames(1);
            yaws.Add(game.Find("Door").Transform.EulerDegrees.Y);
        }
        Assert.Equal(openYaw, yaws[^1], 0.5f);

        game.Advance(2);
        // A second Interact on an open plain door must not close it; the yaw stays put until
        // CloseDoor is called.
        door.Interact();
        Assert.False(door.isClosed);
        Assert.Equal(openYaw, game.Find("Door").Transform.EulerDegrees.Y, 0.5f);

        door.CloseDoor();
        game.Advance(1.1);
        Assert.True(door.isClosed);
        Assert.Equal(-90f, game.Find("Door").Transform.EulerDegrees.Y, 0.5f);
    }

    [Fact]
    public void A_focus_camera_is_raised_on_opening_and_only_a_rotating_door_lowers_it_on_closing()
    {
        using TestGame game = Start("\"animatedDoor\": true", ", { \"type\": \"ModelRenderer\", \"model\": \"models/Door\" }, { \"type\": \"Animator\" }" + FocusCamera);
        var door = game.Get<Door>("Door");
        var camera = game.Get<VirtualCamera>("DoorCam");
        game.Frames(1);

        door.Interact();
        game.Frames(1);
        // Raised from 9 to 11, the door camera outranks the follow camera's 10.
        Assert.Equal(11, camera.priority);
        Assert.Equal(Door.OpenState, game.Get<Animator>("Door").CurrentState());
        // The player was placed on the stand point, facing the door.
        Assert.Equal(new Vector2(0, 1.5f), new Vector2(game.Find("Player").Transform.Position.X, game.Find("Player").Transform.Position.Z));
        Assert.True(Vector3.Dot(game.Find("Player").Transform.Forward, -Vector3.UnitZ) > 0.99f);

        door.CloseDoor();
        game.Frames(1);
        Assert.Equal(Door.ClosedState, game.Get<Animator>("Door").CurrentState());
        // This door is animated and does not rotate, so closing it leaves the camera priority at
        // 11.
        Assert.Equal(11, camera.priority);
        Assert.True(door.isClosed);
    }

    [Fact]
    public void A_locked_door_with_a_focus_camera_raises_it_for_the_shake_and_lowers_it_after()
    {
        using TestGame game = Start("\"locked\": true", FocusCamera);
        var door = game.Get<Door>("Door");
        var camera = game.Get<VirtualCamera>("DoorCam");
        game.Frames(1);
        door.Interact();
        Assert.Equal(11, camera.priority);
        // Long enough for the shake to end, after which the priority is back at 9, below the
        // follow camera.
        game.Advance(1.1);
        Assert.Equal(9, camera.priority);
    }

    [Fact]
    public void A_position_door_destroyed_while_it_holds_the_player_lets_go_of_them()
    {
        using TestGame game = Start("\"positionDoor\": true");
        game.FrameStep = 0.01;
        game.Frames(1);
        game.Get<Door>("Door").Interact();
        // At 1.1 s the player has been moved but not yet released, which is the window this test
        // needs; the next assertion confirms it.
        game.Advance(1.1);
        Assert.True(game.Get<PlayerController>("Player").doorMode);
        game.Find("Door").Destroy();
        game.Advance(0.5);
        // Destroying the door must not strand the player, so door mode is cleared and the mover is
        // enabled again without the door's normal ending.
        Assert.Equal((false, true), (game.Get<PlayerController>("Player").doorMode, game.Get<CapsuleMover>("Player").Enabled));
    }

    /// <summary>
    /// With no flags the door stays open until told to close, while a position door closes itself
    /// within the 2 s wait. The prompt has to follow isClosed in both cases.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("\"positionDoor\": true", true)]
    public void A_door_watched_with_its_prompt_off_while_open_offers_none_once_open_and_again_once_closed(string flags, bool closesItself)
    {
        using TestGame game = Start(flags, """, { "type": "DoorOpenedEvent", "door": "Door", "promptOffWhileOpen": true }""");
        game.FrameStep = 0.01;
        var door = game.Get<Door>("Door");
        game.Frames(1);
        Assert.True(door.canInteract);

        door.Interact();
        // The watching component gets one frame to notice the opening before the prompt is
        // checked.
        game.Frames(1);
        Assert.False(door.canInteract);

        game.Advance(2);
        Assert.Equal(closesItself, door.isClosed);
        Assert.Equal(closesItself, door.canInteract);
        if (!closesItself)
        {
            door.CloseDoor();
            game.Advance(1.1);
            Assert.True(door.canInteract);
        }
    }

    [Fact]
    public void The_minimal_door_is_offered_and_does_nothing()
    {
        using TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "Gate", "components": [ { "type": "ModelRenderer", "model": "models/Door" }, { "type": "Animator" }, { "type": "ImprovedDoor" } ] } ] }""");
        var door = game.Get<ImprovedDoor>("Gate");
        door.Interact();
        Assert.True(door.canInteract);
        // The scene text names no animator for the door, so the reference must come from the
        // Animator on the same object.
        Assert.Same(game.Get<Animator>("Gate"), door.doorAnim);
    }
}
