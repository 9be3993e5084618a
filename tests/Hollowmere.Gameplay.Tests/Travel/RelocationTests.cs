/*
 * Checks the components that move the player within a scene or hold them still during an effect.
 * Start builds a scene with the player, a recorder, a Target and the objects under test; Hold then
 * reads the three values that tell whether the player is held. Most tests call a component,
 * advance to either side of a wait and compare position, heading and hold. The last one destroys
 * the components midway and checks that the player is let go.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Travel;

public sealed class RelocationTests
{
    /// <summary>
    /// The given objects are spliced in as JSON after the shared ones. The first frame runs before
    /// the game is returned, so the tests act on a scene already under way.
    /// </summary>
    private static TestGame Start(string objects)
    {
        TestGame game = TestGame.Start().LoadText($$"""
            { "objects": [ {{TravelContent.Player}}, {{HookRecorder.Object}},
              { "name": "Target", "position": [8, 0, -4], "rotation": [0, 90, 0] }, {{objects}} ] }
            """);
        game.FrameStep = 0.01;
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// A free player reads (false, false, true): no transition mode, no door mode, and the mover
    /// enabled.
    /// </summary>
    private static (bool Transition, bool Door, bool Mover) Hold(TestGame game) =>
        (game.Get<PlayerController>("Player").transitionMode, game.Get<PlayerController>("Player").doorMode, game.Get<CapsuleMover>("Player").Enabled);

    private static float Yaw(TestGame game) => game.Find("Player").Transform.EulerDegrees.Y;

    [Fact]
    public void A_position_change_object_moves_the_player_after_0_4_s_keeps_their_heading_and_refuses_use_meanwhile()
    {
        using TestGame game = Start("""{ "name": "Hatch", "components": [ { "type": "ChangePositionOnInteract", "transportLocation": "Target", "transition": "transitions/QuickFade" } ] }""");
        var hatch = game.Get<ChangePositionOnInteract>("Hatch");
        hatch.Interact();
        // The first use is still under way, so this one must be ignored; a second transition would
        // break the check for a single one.
        hatch.Interact();
        Assert.Single(TransitionService.Of(game.Run).Running);
        Assert.Equal((true, false, false), Hold(game));

        // The move is due at 0.4 s, so the player is checked at 0.38 s and again at 0.42 s.
        game.Advance(0.38);
        Assert.Equal(Vector3.Zero, game.Find("Player").Transform.Position);
        game.Advance(0.04);
        Assert.Equal(new Vector3(8, 0, -4), game.Find("Player").Transform.Position);
        // The target is turned by 90 degrees, so a yaw of 0 shows that only its position was
        // taken.
        Assert.Equal(0f, Yaw(game), 0.01f);
        // Arriving does not end the hold: use is still refused at 0.42 s and allowed again by 0.62
        // s.
        Assert.False(hatch.canInteract);
        game.Advance(0.2);
        Assert.Equal((false, false, true), Hold(game));
        Assert.True(hatch.canInteract);
    }

    [Fact]
    public void A_teleport_waits_freezes_moves_and_turns_then_releases_and_revives_the_controller()
    {
        using TestGame game = Start("""{ "name": "Pad", "components": [ { "type": "TeleportPlayer", "teleportTarget": "Target", "stopPlayerDelay": 0.5, "delayBeforeTeleport": 0.5, "delayAfterTeleport": 0.5 } ] }""");
        // Switched off beforehand so that the last check can show the teleport switching it on
        // again.
        game.Get<PlayerController>("Player").Enabled = false;
        game.Get<TeleportPlayer>("Pad").Teleport();
        // Three waits of 0.5 s follow one another: freeze at 0.5 s, move at 1.0 s, release at 1.5
        // s. The checks come at 0.45, 0.55, 1.05 and 1.55 s.
        game.Advance(0.45);
        Assert.Equal((false, false, true), Hold(game));
        game.Advance(0.1);
        Assert.Equal((true, false, false), Hold(game));
        game.Advance(0.5);
        Assert.Equal(new Vector3(8, 0, -4), game.Find("Player").Transform.Position);
        Assert.Equal(90f, Yaw(game), 0.1f);
        game.Advance(0.5);
        Assert.Equal((false, false, true), Hold(game));
        Assert.True(game.Get<PlayerController>("Player").Enabled);
    }

    [Fact]
    public void Moving_to_a_point_places_and_turns_the_player_at_once_and_holds_door_mode_for_0_3_s()
    {
        using TestGame game = Start("""{ "name": "Spot", "components": [ { "type": "MovePlayerToPoint", "newPlayerPosition": "Target" } ] }""");
        game.Get<MovePlayerToPoint>("Spot").MovePlayerToPosition();
        // No frame has run since the call, so the move happens inside it.
        Assert.Equal(new Vector3(8, 0, -4), game.Find("Player").Transform.Position);
        Assert.Equal(90f, Yaw(game), 0.1f);
        game.Frames(1);
        Assert.Equal(PlayerState.OpenDoor, game.Get<PlayerController>("Player").playerState);
        Assert.Equal((false, true, false), Hold(game));
        // With the frame above, 0.32 s have passed, just over the 0.3 s hold.
        game.Advance(0.31);
        Assert.Equal((false, false, true), Hold(game));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    public void A_transition_effect_holds_the_player_and_calls_its_hook_counted_from_the_call(float eventDelay)
    {
        using TestGame game = Start($$"""
            { "name": "Flash", "components": [ { "type": "AudioSource", "clip": "sounds/pickup" },
              { "type": "PlayTransitionEffect", "transition": "transitions/Fade", "transitionDelay": 0.5, "eventDelay": {{eventDelay}}, "postTransitionEvent": [ {{HookRecorder.Call("after")}} ] } ] }
            """);
        var recorder = game.Get<HookRecorder>("Recorder");
        game.Get<PlayTransitionEffect>("Flash").PlayTransition();
        // Kept from the start so that its coverage can still be read at the end.
        ScreenTransition effect = TransitionService.Of(game.Run).Running.Single();
        // This effect holds the player through transition mode alone; the mover stays enabled.
        Assert.Equal((true, false, true), Hold(game));
        // The hook's delay is not added to the transition's. With 1.2 the hook has run by 1.22 s,
        // while a sum of both would put it at 1.7 s.
        game.Advance(eventDelay + 0.02);
        Assert.Equal(["after"], recorder.Labels);
        Assert.True(game.Get<AudioSource>("Flash").IsPlaying);
        Assert.Equal((false, false, true), Hold(game));
        // With no wait the hook ran before the effect had begun to cover the screen.
        Assert.Equal(eventDelay == 0f, effect.Coverage == 0f);
    }

    [Fact]
    public void Relocations_destroyed_while_they_hold_the_player_let_go_of_them()
    {
        using TestGame game = Start("""
            { "name": "Hatch", "components": [ { "type": "ChangePositionOnInteract", "transportLocation": "Target" } ] },
            { "name": "Pad", "components": [ { "type": "TeleportPlayer", "teleportTarget": "Target", "delayBeforeTeleport": 1, "delayAfterTeleport": 1 } ] },
            { "name": "Flash", "components": [ { "type": "PlayTransitionEffect", "eventDelay": 3 } ] }
            """);
        game.Get<ChangePositionOnInteract>("Hatch").Interact();
        game.Get<TeleportPlayer>("Pad").Teleport();
        game.Get<PlayTransitionEffect>("Flash").PlayTransition();
        // Early enough that the Hatch's move at 0.4 s and the Flash's event at 3 s are still to
        // come.
        game.Advance(0.2);
        game.Find("Hatch").Destroy();
        game.Find("Pad").Destroy();
        game.Find("Flash").Destroy();
        game.Frames(1);
        // The waits would have lasted longer than this, so it is the destruction that frees the
        // player and not the end of a wait.
        Assert.Equal((false, false, true), Hold(game));
    }
}
