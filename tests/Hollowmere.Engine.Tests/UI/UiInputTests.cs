/*
 * Tests menu control from the keyboard end: keys are set on the InputRouter, frames are run, and
 * the selection, clicks and slider value are read back. A key stays down until it is set to false,
 * so a single press is a key down, one or more frames, a key up and another frame.
 */
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

public sealed class UiInputTests
{
    private const string Menu = """
        { "objects": [
          { "name": "Panel", "components": [ { "type": "UiPanel" } ], "children": [
            { "name": "First", "components": [ { "type": "UiButton", "label": "First", "anchorMin": [0.4, 0.2], "anchorMax": [0.6, 0.3] } ] },
            { "name": "Volume", "components": [ { "type": "UiSlider", "minValue": 0, "maxValue": 1, "value": 0.5, "step": 0.05, "anchorMin": [0.4, 0.5], "anchorMax": [0.6, 0.55] } ] }
          ] }
        ] }
        """;

    /// <summary>
    /// Lays out the screen before running the frame, so the input handled in that frame meets
    /// controls that have a place.
    /// </summary>
    private static void Frame(TestGame game)
    {
        UiSystem.Of(game.Run).Layout(1280, 720);
        game.Frames(1);
    }

    [Fact]
    public void The_menu_actions_move_the_selection_once_per_press_repeat_when_held_and_press_the_selected_control()
    {
        using TestGame game = TestGame.Start().LoadText(Menu);
        UiSystem ui = UiSystem.Of(game.Run);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        int clicks = 0;
        game.Get<UiButton>("First").clicked.Add(() => clicks++);
        Frame(game);

        // Held for two frames, yet only one move is made. A move on each frame would have gone on
        // from First to Volume.
        input.SetKey("Keyboard/DownArrow", true);
        Frame(game);
        Frame(game);
        Assert.Same(game.Get<UiButton>("First"), ui.Focus.Selected);
        input.SetKey("Keyboard/DownArrow", false);
        Frame(game);
        // Enter is also held for two frames and must click once.
        input.SetKey("Keyboard/Enter", true);
        Frame(game);
        Frame(game);
        input.SetKey("Keyboard/Enter", false);
        Frame(game);
        Assert.Equal(1, clicks);

        input.SetKey("Keyboard/DownArrow", true);
        Frame(game);
        input.SetKey("Keyboard/DownArrow", false);
        Frame(game);
        var volume = game.Get<UiSlider>("Volume");
        Assert.Same(volume, ui.Focus.Selected);

        // Held left: one step at once, then a step every repeat interval after the delay.
        input.SetKey("Keyboard/LeftArrow", true);
        Frame(game);
        Assert.Equal(0.45f, volume.value, 0.001f);
        game.Advance(UiInput.RepeatDelay - 0.05);
        Assert.Equal(0.45f, volume.value, 0.001f);
        // Only a loose bound is checked, not the exact number of repeats: falling from 0.45 to
        // under 0.3 takes several steps of 0.05.
        for (int i = 0; i < 30; i++)
        {
            Frame(game);
        }
        Assert.True(volume.value < 0.3f, $"holding left should sweep the slider down, but it reads {volume.value}");
    }
}
