/*
 * Checks how the player finds, prompts for and uses an interactable, by running small scenes and
 * reading back the prompt, the target's use count and the controller's state. InteractScene.Start
 * builds the scene from a target and an optional held item, and hands back the PlayerInteract
 * under test. Most tests call OnInteract directly, while the last one goes through the touch
 * button, router and receiver. Detection results are read after a frame has run, and timed
 * sequences are checked by advancing the game clock.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class PlayerInteractTests
{
    /// <summary>
    /// A performed-phase button press, handed straight to OnInteract so that the tests using it
    /// need no input device or router.
    /// </summary>
    private static readonly InputNotification Press = new("Interact", InputPhase.Performed, InputValueKind.Button, new(1, 0), InputDeviceKind.KeyboardMouse);

    /// <summary>
    /// The held value is pasted into JSON, so a real item carries its own quotes and an empty
    /// string means nothing is held. AxePoint without the axe is the one refused row; AttackPoint
    /// still prompts with empty hands.
    /// </summary>
    [Theory]
    [InlineData("Untagged", "", true)]
    [InlineData("AttackPoint", "", true)]
    [InlineData("Door", "", true)]
    [InlineData("AxePoint", "", false)]
    [InlineData("AxePoint", "\"axe\"", true)]
    public void The_prompt_shows_for_an_interactable_in_reach_unless_its_tool_is_missing(string tag, string held, bool shown)
    {
        using TestGame game = InteractScene.Start(out _, InteractScene.Target(tag), held);
        game.Frames(1);
        Assert.Equal(shown, game.Find("Prompt").OwnActive);
        if (shown)
        {
            // The prompt has to face the viewer, so its world rotation must equal the camera's
            // exactly.
            Assert.Equal(game.Find("Camera").Transform.Rotation, game.Find("Prompt").Transform.Rotation);
        }
    }

    [Fact]
    public void An_interactable_that_refuses_gets_no_prompt_and_no_use()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("Door"));
        var target = game.Get<CountingInteractable>("Target");
        // Refusal is set before the test's first frame, so a prompt seen later could not be left
        // over from a time when the target was usable.
        target.canInteract = false;
        game.Frames(1);
        interact.OnInteract(Press);
        game.Frames(1);
        Assert.False(game.Find("Prompt").OwnActive);
        Assert.Equal(0, target.Uses);
        Assert.Equal(PlayerState.Idle, InteractScene.Controller(game).playerState);
    }

    [Fact]
    public void A_dig_spot_without_the_shovel_shows_no_prompt_and_its_interact_does_nothing()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, """
            { "template": "Mound", "name": "Target", "position": [0, 0, -1.0], "set": { "Pivot/Carrot/HoleCollectable.collectableID": "c1" } }
            """);
        game.Frames(1);
        Assert.False(game.Find("Prompt").OwnActive);
        interact.OnInteract(Press);
        game.Advance(1);
        Assert.Equal(PlayerState.Idle, InteractScene.Controller(game).playerState);
        Assert.False(game.Get<Hollowmere.Gameplay.Items.DiggableObject>("Target").HasBeenDug());
        // The tag is checked as well as the dug flag, because a refused dig must leave the mound
        // recognisable as a dig spot for a later try.
        Assert.Equal("DigPoint", game.Find("Target").Tag);
    }

    [Fact]
    public void Pressing_again_during_a_knife_sequence_uses_the_target_again_but_starts_no_second_sequence()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("AttackPoint"), "\"knife\"");
        var target = game.Get<CountingInteractable>("Target");
        interact.OnInteract(Press);
        Assert.True(game.Find("Knife").OwnActive);
        game.Advance(0.3);
        interact.OnInteract(Press);
        // The checks fall 0.3 + 0.35 = 0.65 s after the first press but 0.35 s after the second. A
        // sequence still running from the second press would show up here as a set attackMode or a
        // visible knife.
        game.Advance(0.35);
        Assert.Equal(2, target.Uses);
        Assert.False(interact.attackMode);
        Assert.False(InteractScene.Controller(game).attackMode);
        Assert.False(game.Find("Knife").OwnActive);
        // The attack flags are read at once, but the state is given one more frame to settle back
        // to Idle.
        game.Frames(1);
        Assert.Equal(PlayerState.Idle, InteractScene.Controller(game).playerState);
    }

    [Fact]
    public void A_stab_without_the_knife_uses_the_target_and_starts_nothing()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("AttackPoint"));
        interact.OnInteract(Press);
        game.Frames(1);
        Assert.Equal(1, game.Get<CountingInteractable>("Target").Uses);
        Assert.Equal(PlayerState.Idle, InteractScene.Controller(game).playerState);
    }

    [Fact]
    public void Two_door_presses_half_a_second_apart_clear_the_door_flag_at_one_second_and_again_at_one_and_a_half()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("Door"));
        PlayerController controller = InteractScene.Controller(game);
        // With steps of 0.05 s, frame n ends at n × 0.05 s, so the 36 frames cover 1.8 s and both
        // expected clear times fall on a frame boundary.
        game.FrameStep = 0.05;
        var timeline = new List<(double, bool)>();
        double start = game.Run.Clock.Time;
        interact.OnInteract(Press);
        for (int frame = 1; frame <= 36; frame++)
        {
            if (frame == 11)
            {
                // Ten frames have passed by now, which puts this press at 0.50 s and its own
                // one-second end at 1.50 s.
                interact.OnInteract(Press);
            }
            if (frame == 25)
            {
                // Someone else sets the flag between the two ends; the second copy still clears it.
                controller.ToggleDoorMode(true);
            }
            game.Frames(1);
            // Rounding to two decimals removes the accumulated floating-point error, so the exact
            // lookups below, such as 0.95, find their entry.
            timeline.Add((Math.Round(game.Run.Clock.Time - start, 2), controller.doorMode));
        }
        Assert.True(timeline.Single(t => t.Item1 == 0.95).Item2);
        Assert.False(timeline.Single(t => t.Item1 == 1.0).Item2);
        Assert.True(timeline.Single(t => t.Item1 == 1.45).Item2);
        Assert.False(timeline.Single(t => t.Item1 == 1.5).Item2);
        Assert.Equal(2, game.Get<CountingInteractable>("Target").Uses);
    }

    [Fact]
    public void A_running_dialogue_hides_the_prompt_and_skips_detection()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("Untagged"));
        game.Frames(1);
        // The prompt must be seen on first, or its absence after the dialogue starts would prove
        // nothing.
        Assert.True(game.Find("Prompt").OwnActive);
        interact.ToggleDialogueMode(true);
        game.Frames(1);
        Assert.False(game.Find("Prompt").OwnActive);
    }

    [Fact]
    public void The_on_screen_use_button_presses_the_interact_action_once_per_touch()
    {
        using TestGame game = InteractScene.Start(out _, InteractScene.Target("Untagged"));
        // The receiver listens for the performed phase alone, so letting go of the button does not
        // count as a second use.
        game.Find("Player").Add(new InputReceiver { actions = [new ActionHandler { action = "Interact", handler = "OnInteract", phases = [InputPhase.Performed] }] });
        game.Create("Use").Add(new Hollowmere.Engine.UI.UiTouchButton { action = "Interact" });
        game.Run.Registry.GetOrCreate<InputRouter>().SetTouchPoints(1);
        var ui = Hollowmere.Engine.UI.UiSystem.Of(game.Run);
        // Layout comes before the pointer events so that the button has its place on screen when
        // they arrive. The touch lands at the centre: 1280 / 2 = 640 and 720 / 2 = 360.
        ui.Layout(1280, 720);
        ui.PointerPressed(new System.Numerics.Vector2(640, 360));
        ui.PointerReleased(new System.Numerics.Vector2(640, 360));
        // Press and release both happen before this frame, so a quick tap that is already over
        // must still give exactly one use.
        game.Frames(1);
        Assert.Equal(1, game.Get<CountingInteractable>("Target").Uses);
    }
}
