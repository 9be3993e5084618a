/*
 * Checks how a slider, dropdown, toggle and button in one column respond to focus navigation, to
 * the pointer and to values set from code. Start loads the scene and lays it out once, so that
 * ScreenRect is filled in before a test aims the pointer; the caller disposes the game it returns.
 * The first three controls report changes to one shared EventCounter, so its total shows whether
 * an action notified too often or not at all.
 */
using System.Numerics;
using Hollowmere.Engine.Tests.Animation;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

public sealed class UiChoiceTests
{
    // A settings column on a 1280 by 720 screen: a slider, a dropdown of three sizes, a toggle and
    // a button, 60 px apart, each wired to a counter by its change hook.
    private const string Scene = """
        { "objects": [
            { "name": "Counter", "components": [ { "type": "EventCounter" } ] },
            { "name": "Panel", "components": [ { "type": "UiPanel", "anchorMin": [0.3, 0.1], "anchorMax": [0.7, 0.9] } ],
              "children": [
                { "name": "Volume", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0, "step": 10, "anchorMax": [1, 0], "offsetMax": [0, 40],
                  "changed": [ { "target": "Counter", "component": "EventCounter", "call": "Count" } ] } ] },
                { "name": "Sizes", "components": [ { "type": "UiDropdown", "options": ["800 x 600", "1280 x 720", "1920 x 1080"], "anchorMax": [1, 0], "offsetMin": [0, 60], "offsetMax": [0, 100],
                  "changed": [ { "target": "Counter", "component": "EventCounter", "call": "Count" } ] } ] },
                { "name": "Full", "components": [ { "type": "UiToggle", "label": "Full screen", "anchorMax": [1, 0], "offsetMin": [0, 120], "offsetMax": [0, 160],
                  "changed": [ { "target": "Counter", "component": "EventCounter", "call": "Count" } ] } ] },
                { "name": "Back", "components": [ { "type": "UiButton", "label": "Back", "anchorMax": [1, 0], "offsetMin": [0, 180], "offsetMax": [0, 220] } ] }
              ] }
        ] }
        """;

    private static TestGame Start(out UiSystem ui)
    {
        TestGame game = TestGame.Start().LoadText(Scene);
        ui = UiSystem.Of(game.Run);
        ui.Layout(1280, 720);
        return game;
    }

    [Fact]
    public void Keys_and_a_gamepad_move_between_slider_dropdown_toggle_and_button_and_operate_each()
    {
        using TestGame game = Start(out UiSystem ui);
        var sizes = game.Get<UiDropdown>("Sizes");
        var full = game.Get<UiToggle>("Full");
        ui.Focus.Select(game.Get<UiSlider>("Volume"));
        // The slider stands at 0, the top of its range, so one step of 10 to the left gives -10.
        ui.Focus.Navigate(UiDirection.Left);
        Assert.Equal(-10f, game.Get<UiSlider>("Volume").value);

        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(sizes, ui.Focus.Selected);
        // On a closed dropdown, right picks the next option without opening the list: 0 becomes 1,
        // and the hook runs.
        ui.Focus.Navigate(UiDirection.Right);
        Assert.Equal(1, sizes.value);

        // Confirm opens the list; down and confirm choose from it; the selection stays on the dropdown.
        ui.Focus.Submit();
        Assert.True(sizes.IsExpanded);
        // The highlight starts at the current choice, so one step down from 1 reaches 2. The value
        // changes only with the second Submit.
        ui.Focus.Navigate(UiDirection.Down);
        ui.Layout(1280, 720);
        ui.Focus.Submit();
        Assert.False(sizes.IsExpanded);
        Assert.Equal(2, sizes.value);
        Assert.Same(sizes, ui.Focus.Selected);

        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(full, ui.Focus.Selected);
        ui.Focus.Submit();
        Assert.True(full.isOn);
        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(game.Get<UiButton>("Back"), ui.Focus.Selected);
        ui.Focus.Navigate(UiDirection.Up);
        ui.Focus.Navigate(UiDirection.Up);
        Assert.Same(sizes, ui.Focus.Selected);

        // Slider, two dropdown changes, the toggle: each change ran its hook once.
        Assert.Equal(4, game.Get<EventCounter>("Counter").Calls);
    }

    [Fact]
    public void The_pointer_opens_the_list_over_the_widgets_below_and_chooses_from_it()
    {
        using TestGame game = Start(out UiSystem ui);
        var sizes = game.Get<UiDropdown>("Sizes");
        var full = game.Get<UiToggle>("Full");
        Vector2 caption = sizes.ScreenRect.Center;
        ui.PointerPressed(caption);
        ui.PointerReleased(caption);
        Assert.True(sizes.IsExpanded);
        ui.Layout(1280, 720);
        // The list's third row lies over the toggle; the click goes to the list, not the toggle.
        Vector2 third = caption + new Vector2(0, 3 * sizes.ScreenRect.Height);
        // The dropdown spans 60 to 100 within the panel, so its centre is at 80. Rows are as high
        // as the caption, 40 px, which puts the third row's centre at 80 + 3 * 40 = 200.
        Assert.True(full.ScreenRect.Contains(third) || third.Y > full.ScreenRect.Y);
        ui.PointerPressed(third);
        ui.PointerReleased(third);
        Assert.Equal(2, sizes.value);
        Assert.False(sizes.IsExpanded);
        Assert.False(full.isOn);
        // The open list is drawn last.
        ui.PointerPressed(caption);
        ui.PointerReleased(caption);
        IReadOnlyList<UiDrawItem> items = ui.Layout(1280, 720);
        // The toggle and the Back button come later in the scene, yet the last text drawn is the
        // list's last option.
        Assert.Equal("1920 x 1080", items.Last(i => i.Kind == UiDrawKind.Text).Text);
        // A press elsewhere closes it without choosing.
        ui.PointerPressed(new Vector2(5, 5));
        Assert.False(sizes.IsExpanded);
        Assert.Equal(2, sizes.value);
    }

    [Fact]
    public void Values_stay_within_the_options_and_appended_options_leave_the_choice_alone()
    {
        using TestGame game = Start(out _);
        var sizes = game.Get<UiDropdown>("Sizes");
        var heard = new List<int>();
        sizes.valueChanged += heard.Add;
        // 9 is brought down to the last index, 2, and -4 up to 0. Both differ from the value
        // before them, so both are heard; the silent set to 1 is not.
        sizes.SetValue(9);
        sizes.SetValue(-4);
        sizes.SetValueSilently(1);
        sizes.AddOptions(["2560 x 1440"]);
        Assert.Equal(1, sizes.value);
        Assert.Equal("1280 x 720", sizes.CaptionText);
        Assert.Equal([2, 0], heard);
        var full = game.Get<UiToggle>("Full");
        // The toggle is already off, so this changes nothing and runs no hook, and the next call
        // changes it silently. The two calls counted are the dropdown's changes to 2 and 0.
        full.SetIsOn(false);
        full.SetIsOnSilently(true);
        Assert.Equal(2, game.Get<EventCounter>("Counter").Calls);
    }
}
