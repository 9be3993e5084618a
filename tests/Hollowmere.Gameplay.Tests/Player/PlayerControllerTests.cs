/*
 * Drives PlayerController by calling its input handlers directly, then runs frames and reads the
 * state, animation, position and facing. The handlers only record input and flags; the state is
 * chosen and the character moved when a frame runs, so a test must advance the game before it
 * looks. PlayerScene supplies the scene, the input values and the walk and run speeds. Most
 * distance checks run two frames first, because the first walking frame still uses the speed
 * factor from before the walk.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Particles;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// Length of one frame in seconds, so a speed times Step is the distance covered in a frame.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Each row sets flags that should lose beside the one that should win, which fixes the order:
    /// dead, attack, axe, dig, door, then dialogue, transition or no movement as Idle, and last Run
    /// or Walk. In "axe dig door", for instance, Axe must beat the other two.
    /// </summary>
    [Theory]
    [InlineData("dead attack dig", PlayerState.Dead)]
    [InlineData("attack dig", PlayerState.Attack)]
    [InlineData("axe dig door", PlayerState.Axe)]
    [InlineData("dig door dialogue", PlayerState.Dig)]
    [InlineData("door dialogue transition", PlayerState.OpenDoor)]
    [InlineData("dialogue", PlayerState.Idle)]
    [InlineData("transition", PlayerState.Idle)]
    [InlineData("", PlayerState.Walk)]
    [InlineData("running", PlayerState.Run)]
    [InlineData("running still", PlayerState.Idle)]
    public void The_first_matching_flag_decides_the_state(string flags, PlayerState expected)
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        string[] set = flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        player.ToggleDeadMode(set.Contains("dead"));
        player.ToggleAttackMode(set.Contains("attack"));
        player.ToggleAxeMode(set.Contains("axe"));
        player.ToggleDigMode(set.Contains("dig"));
        player.ToggleDoorMode(set.Contains("door"));
        player.ToggleDialogueMode(set.Contains("dialogue"));
        player.ToggleTransitionMode(set.Contains("transition"));
        player.OnRunHeld(PlayerScene.Run(set.Contains("running") ? 1 : 0));
        // The character is told to walk unless the row says "still", so a row without flags gives
        // Walk and not Idle.
        player.OnMove(set.Contains("still") ? PlayerScene.Move(0, 0) : PlayerScene.Move(0, 1));
        game.Frames(1);
        Assert.Equal(expected, player.playerState);
        string animation = game.Get<Animator>("Player").CurrentState(0);
        // Three states play an animation of another name. The rest use the state's name, so
        // renaming one of those states also changes the animation looked for.
        Assert.Equal(expected switch
        {
            PlayerState.Dig => "ShovelDig",
            PlayerState.Axe => "AxeAttack",
            PlayerState.Dead => "Die",
            _ => expected.ToString(),
        }, animation);
    }

    [Fact]
    public void A_dialogue_stops_a_run_at_once_and_holds_the_character_until_it_ends()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player, PlayerScene.Text(playerPosition: "[0, 3, 0]"));
        player.OnRunHeld(PlayerScene.Run(1));
        player.OnMove(PlayerScene.Move(1, 1));
        // Gets the run going, so the sound and the dash particles checked next are on before the
        // dialogue has to stop them.
        game.Frames(10);
        Assert.True(game.Get<AudioSource>("Player").IsPlaying);
        Assert.True(game.Get<ParticleEmitter>("Dash").IsEmitting);

        player.ToggleDialogueMode(true);
        Vector3 position = player.Transform.Position;
        Quaternion rotation = player.Transform.Rotation;
        // One frame is enough for the state, the sound and the particles to follow the flag.
        game.Frames(1);
        Assert.Equal(PlayerState.Idle, player.playerState);
        Assert.False(game.Get<AudioSource>("Player").IsPlaying);
        Assert.False(game.Get<ParticleEmitter>("Dash").IsEmitting);
        game.Frames(30);
        // The whole position is compared, height included, even though the move and run inputs are
        // still held.
        Assert.Equal(position, player.Transform.Position);
        Assert.Equal(rotation, player.Transform.Rotation);

        player.ToggleDialogueMode(false);
        game.Frames(1);
        // No input is sent after the dialogue, so the run resumes from the move and run values
        // recorded before it.
        Assert.Equal(PlayerState.Run, player.playerState);
        Assert.NotEqual(position, player.Transform.Position);
    }

    [Fact]
    public void Standing_still_falls_with_the_last_speed_factor_and_not_at_all_before_the_first_walk()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player, PlayerScene.Text(playerPosition: "[0, 50, 0]"));
        // No walk has set a speed factor yet, so the fall is multiplied by nothing and the height
        // stays at exactly 50.
        game.Frames(5);
        Assert.Equal(50f, player.Transform.Position.Y);

        // The first walking frame still moves with the speed factor of before (none); from the
        // second on, each 1/60 s frame drops the character 9.8 × 2 (the walk factor) / 60 = 0.3267.
        player.OnMove(PlayerScene.Move(0, 1));
        game.Frames(2);
        Assert.Equal(49.6733f, player.Transform.Position.Y, 3);
        player.OnMove(PlayerScene.Move(0, 0));
        game.Frames(1);
        Assert.Equal(PlayerState.Idle, player.playerState);
        // Standing still keeps the walk factor, so this frame drops another 0.3267.
        Assert.Equal(49.3467f, player.Transform.Position.Y, 3);
        game.Frames(3);
        // Three more frames take off 3 × 0.3267 = 0.98. The fall goes at a steady rate and does
        // not speed up.
        Assert.Equal(48.3667f, player.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_camera_pitched_down_slows_forward_motion_but_not_sideways_motion()
    {
        // Measures 30 frames after two that get the walk going. Height is left out, so falling
        // does not add to the distance.
        float Distance(string rotation, float x, float y)
        {
            using TestGame game = PlayerScene.Start(out PlayerController player, PlayerScene.Text(cameraRotation: rotation));
            player.OnMove(PlayerScene.Move(x, y));
            game.Frames(2);
            Vector3 start = player.Transform.Position;
            game.Frames(30);
            Vector3 moved = player.Transform.Position - start;
            return new Vector2(moved.X, moved.Z).Length();
        }

        // The camera's forward direction is laid flat on the ground without being stretched back
        // to full length, and the cosine of 60 degrees is 0.5. Its sideways direction is level at
        // any pitch, so the next ratio is 1.
        Assert.Equal(0.5f, Distance("[-60, 0, 0]", 0, 1) / Distance("[0, 0, 0]", 0, 1), 2);
        Assert.Equal(1f, Distance("[-60, 0, 0]", 1, 0) / Distance("[0, 0, 0]", 1, 0), 2);
        Assert.Equal(30 * Step * PlayerScene.WalkSpeed, Distance("[0, 0, 0]", 0, 1), 3);
    }

    /// <summary>
    /// The columns are the camera's yaw, the stick's x and y, and the expected direction on the
    /// ground. At -90 the camera looks along +X with +Z to its right, so a stick pushed left walks
    /// towards -Z, the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, -1)]
    [InlineData(0, 1, 0, 1, 0)]
    [InlineData(90, 0, 1, -1, 0)]
    [InlineData(90, 1, 0, 0, -1)]
    [InlineData(180, 0, 1, 0, 1)]
    [InlineData(180, 1, 0, -1, 0)]
    [InlineData(-90, 0, 1, 1, 0)]
    [InlineData(-90, -1, 0, 0, -1)]
    public void The_camera_turned_about_the_vertical_turns_the_walk_with_it(int yaw, float x, float y, float worldX, float worldZ)
    {
        // The camera starts out looking along −Z with +X to its right; a yaw of +90 degrees turns it
        // to look along −X with −Z to its right.
        using TestGame game = PlayerScene.Start(out PlayerController player, PlayerScene.Text(cameraRotation: $"[0, {yaw}, 0]"));
        player.OnMove(PlayerScene.Move(x, y));
        game.Frames(2);
        Vector3 start = player.Transform.Position;
        game.Frames(30);
        Vector3 moved = player.Transform.Position - start;

        Assert.Equal(30 * Step * PlayerScene.WalkSpeed, new Vector2(moved.X, moved.Z).Length(), 3);
        // Dividing by the distance expected in 30 frames turns the movement into a unit direction
        // that can be compared with the row.
        Assert.Equal(worldX, moved.X / (30 * Step * PlayerScene.WalkSpeed), 2);
        Assert.Equal(worldZ, moved.Z / (30 * Step * PlayerScene.WalkSpeed), 2);
        // And the character has turned to face the way it walks.
        Assert.Equal(worldX, player.Transform.Forward.X, 0.02f);
        // The third argument is a tolerance here, not a number of decimals as above. The character
        // turns by a fraction each frame, so it comes close to the direction without having to
        // match it exactly.
        Assert.Equal(worldZ, player.Transform.Forward.Z, 0.02f);
    }

    [Fact]
    public void A_half_tilted_stick_walks_at_half_speed_and_drives_full_speed_once_running()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        var half = PlayerScene.Move(0, 0.5f, InputDeviceKind.Gamepad);
        player.OnMove(half);
        game.Frames(2);
        Assert.Equal(0.5f * PlayerScene.WalkSpeed * Step, StepLength(game, player), 4);

        // A stick is stretched to full length only once the character is already running.
        player.OnRunHeld(PlayerScene.Run(1));
        game.Frames(2);
        // The recorded stick value dates from the walk, so the run starts at half its speed.
        // Holding run does not rework a move already received.
        Assert.Equal(0.5f * PlayerScene.RunSpeed * Step, StepLength(game, player), 4);
        // The same stick value sent again now arrives in the Run state and is stretched from 0.5
        // to 1.
        player.OnMove(half);
        Assert.Equal(PlayerScene.RunSpeed * Step, StepLength(game, player), 4);

        // Keys are never stretched, not even in a run.
        player.OnMove(PlayerScene.Move(0, 0.5f));
        Assert.Equal(0.5f * PlayerScene.RunSpeed * Step, StepLength(game, player), 4);
    }

    /// <summary>
    /// The run input must reach 1, and 0.99 still walks, so a trigger pressed almost all the way
    /// does not start a run.
    /// </summary>
    [Theory]
    [InlineData(1.0f, PlayerState.Run)]
    [InlineData(0.99f, PlayerState.Walk)]
    [InlineData(0f, PlayerState.Walk)]
    public void Running_needs_the_run_input_fully_held(float value, PlayerState state)
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        player.OnRunHeld(PlayerScene.Run(value));
        player.OnMove(PlayerScene.Move(0, 1));
        game.Frames(2);
        Assert.Equal(state, player.playerState);
        Assert.Equal((state == PlayerState.Run ? PlayerScene.RunSpeed : PlayerScene.WalkSpeed) * Step, StepLength(game, player), 4);
    }

    [Fact]
    public void A_gamepad_move_sets_the_orbit_gains_and_a_keyboard_move_leaves_them()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        var orbit = game.Get<OrbitInputController>("Camera");
        player.OnMove(PlayerScene.Move(0.3f, 0, InputDeviceKind.Gamepad));
        // Comes after the gamepad move on purpose: the gains below must still be those the gamepad
        // set.
        player.OnMove(PlayerScene.Move(1, 0));
        // A gain that does not exist becomes NaN, which fails the comparison where a default of 0
        // could be taken for a real gain.
        float Gain(string name) => orbit.TryGetInputGain(name, out float gain) ? gain : float.NaN;
        Assert.Equal((2f, 2f, -2f), (Gain(OrbitInputController.LookOrbitX), Gain(OrbitInputController.LookOrbitY), Gain(OrbitInputController.OrbitScale)));
    }

    [Fact]
    public void Two_pause_presses_pause_into_the_options_and_resume_with_everything_restored()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        var orbit = game.Get<OrbitInputController>("Camera");

        // The start and the release of the press must be ignored. If they counted too, one press
        // of the key would switch the pause more than once.
        player.OnPauseGame(PlayerScene.Pause(InputPhase.Started));
        player.OnPauseGame(PlayerScene.Pause(InputPhase.Canceled));
        Assert.False(player.gamePaused);

        player.OnPauseGame(PlayerScene.Pause());
        Assert.True(player.gamePaused);
        Assert.False(orbit.Enabled);
        Assert.True(game.Find("Options").OwnActive);
        Assert.False(game.Find("Touch").OwnActive);
        Assert.True(player.transitionMode);
        // Exactly one request, so the two ignored phases above did not ask for an advertisement
        // either.
        Assert.Equal([AdvertisingService.PauseRequest], AppServices.Of(game.Run).Advertising.Requests);

        // Sets the flag once more while the pause already holds it. The single resume below must
        // still clear it, so the flag is plainly set and not counted.
        player.ToggleTransitionMode(true);
        player.OnPauseGame(PlayerScene.Pause());
        Assert.False(player.gamePaused);
        Assert.True(orbit.Enabled);
        Assert.False(game.Find("Options").OwnActive);
        Assert.True(game.Find("Touch").OwnActive);
        Assert.False(player.transitionMode);
    }

    [Fact]
    public void A_stored_state_lasts_only_until_the_next_frame()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        var half = PlayerScene.Move(0, 0.5f, InputDeviceKind.Gamepad);
        player.OnMove(PlayerScene.Move(0, 1));
        game.Frames(2);

        // A stored run counts for the move input that comes before the next frame: the stick is stretched.
        player.ChangePlayerState(PlayerState.Run);
        // The handler looks at the stored state at the moment the input arrives, so the half tilt
        // is stretched before a frame has run.
        player.OnMove(half);
        // Full tilt but walking speed: the run input is not held, so the frame picks Walk and its
        // speed, and just the stretching remains of the stored run.
        Assert.Equal(PlayerScene.WalkSpeed * Step, StepLength(game, player), 4);

        // That frame chose Walk again (no run held), so the same stick input now walks at half speed.
        Assert.Equal(PlayerState.Walk, player.playerState);
        player.OnMove(half);
        Assert.Equal(0.5f * PlayerScene.WalkSpeed * Step, StepLength(game, player), 4);
    }

    [Fact]
    public void Walking_turns_the_character_towards_its_direction_a_fraction_each_frame()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        player.OnMove(PlayerScene.Move(1, 0));
        game.Frames(1);
        Vector3 forward = player.Transform.Forward;
        // After one frame the character has begun to turn but is not yet there. A snap to the
        // direction would give 1, and no turn at all 0.
        Assert.InRange(forward.X, 0.05f, 0.9f);
        // A second of such steps brings it to the direction within three decimals.
        game.Frames(60);
        Assert.Equal(1f, player.Transform.Forward.X, 3);
    }

    /// <summary>How far the character moves across the ground in the next frame.</summary>
    private static float StepLength(TestGame game, PlayerController player)
    {
        // Measuring runs a frame, so each call also moves the game on and chooses a new state, and
        // input meant for the measured frame has to be sent before it. Height is left out, as
        // falling is not part of the step.
        Vector3 start = player.Transform.Position;
        game.Frames(1);
        Vector3 moved = player.Transform.Position - start;
        return new Vector2(moved.X, moved.Z).Length();
    }
}
