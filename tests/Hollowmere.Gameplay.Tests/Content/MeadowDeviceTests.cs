/*
 * Loads the meadow in a test game, sets keys, pads and touch points straight on its input router,
 * and reads back what the on-screen widgets show. The first test goes through a pause and a resume
 * without a touch, then reports one touch point. The second lets a gamepad and then a key be the
 * latest device, and expects the hint and the prompt to reword themselves each time.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The meadow on a desktop: no touch controls without a touch screen, through a pause and back; hints worded for the device in hand.</summary>
public sealed class MeadowDeviceTests
{
    [Fact]
    public void The_use_button_stays_hidden_through_a_pause_until_the_screen_is_touched()
    {
        using TestGame game = TestGame.Start().Load("Meadow").Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        UiSystem ui = UiSystem.Of(game.Run);
        var use = game.Get<UiTouchButton>("InteractButton");

        // Escape pauses, then resumes: the pause menu hides and shows the touch controls' object.
        foreach (bool paused in new[] { true, false })
        {
            // Press and release each get a frame of their own, so the two passes are two separate
            // presses: the first opens the pause menu, the second closes it.
            input.SetKey("Keyboard/Escape", true);
            game.Frames(1);
            input.SetKey("Keyboard/Escape", false);
            game.Frames(1);
            ui.Layout(1280, 720);
            Assert.Equal(paused, game.Find("OptionsPanel").OwnActive);
            Assert.Equal(!paused, game.Find("TouchControls").OwnActive);
            // The second pass is the telling one: the controls' object is active again, yet the
            // button must still count as not shown.
            Assert.False(use.IsShown);
        }

        // No frame is stepped here, so the layout alone must bring the button up.
        input.SetTouchPoints(1);
        ui.Layout(1280, 720);
        Assert.True(use.IsShown);
    }

    [Fact]
    public void The_tutorial_hint_and_the_prompt_name_the_gamepad_buttons_or_the_keys_whichever_was_used_last()
    {
        using TestGame game = TestGame.Start().Load("Meadow").Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        var hint = game.Get<UiText>("GamepadHint");
        var prompt = game.Get<UiWorldLabel>("Prompt");

        input.SetJoysticks(["Pad"]);
        game.Frames(1);
        Assert.True(hint.IsVisible);
        Assert.StartsWith("Gamepad:", hint.ShownText);
        Assert.StartsWith("South", prompt.ShownText);

        // The pad stays connected, so only the key press can turn the wording over to the
        // keyboard.
        input.SetKey("Keyboard/W", true);
        game.Frames(1);
        Assert.True(hint.IsVisible);
        Assert.Contains("E to use", hint.ShownText);
        Assert.StartsWith("E", prompt.ShownText);
    }
}
