/*
 * Drives buttons, sliders and touch buttons through direct value calls, pointer events and focus
 * moves, and checks the values, events and selection that result. Nearly every test loads the same
 * menu and HUD into its own game, so nothing carries over between them. Layout must run before a
 * pointer test, because the points to press are taken from each control's ScreenRect. It runs
 * again after something is hidden, since the tests look for the dropped selection or the released
 * button only after that pass.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

public sealed class UiControlTests
{
    // A menu column of two buttons and a slider, and a touch button in the corner of a see-through HUD panel.
    private const string Scene = """
        { "objects": [
            { "name": "Menu", "components": [ { "type": "UiPanel", "anchorMin": [0.4, 0.2], "anchorMax": [0.6, 0.8] } ],
              "children": [
                { "name": "Resume", "components": [ { "type": "UiButton", "label": "Resume", "anchorMax": [1, 0], "offsetMax": [0, 50] } ] },
                { "name": "Volume", "components": [ { "type": "UiSlider", "minValue": 0, "maxValue": 10, "value": 5, "step": 1, "anchorMax": [1, 0], "offsetMin": [0, 100], "offsetMax": [0, 150] } ] },
                { "name": "Leave", "components": [ { "type": "UiButton", "label": "Leave", "anchorMax": [1, 0], "offsetMin": [0, 200], "offsetMax": [0, 250] } ] }
              ] },
            { "name": "Hud", "components": [ { "type": "UiPanel", "color": "#00000000" } ],
              "children": [
                { "name": "Jump", "components": [ { "type": "UiTouchButton", "action": "Jump", "anchorMin": [1, 1], "anchorMax": [1, 1], "offsetMin": [-100, -100], "offsetMax": [-20, -20] } ] }
              ] }
        ] }
        """;

    [Fact]
    public void SetValue_notifies_once_per_change_and_SetValueSilently_never()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var slider = game.Get<UiSlider>("Volume");
        var heard = new List<float>();
        slider.valueChanged += heard.Add;

        // The scene starts the slider at 5, so the first call is a change and is heard. The second
        // sets the same 7 and stays quiet, and the silent call changes the value without reaching
        // the handler.
        slider.SetValue(7f);
        slider.SetValue(7f);
        slider.SetValueSilently(2f);

        Assert.Equal([7f], heard);
        Assert.Equal(2f, slider.value);
    }

    /// <summary>
    /// Out-of-range values go to the nearer end, and NaN leaves the starting 5 alone. With whole
    /// numbers on, 3.6 rounds to 4, and 10.4 still ends at 10.
    /// </summary>
    [Theory]
    [InlineData(-3f, false, 0f)]
    [InlineData(12f, false, 10f)]
    [InlineData(float.NaN, false, 5f)]
    [InlineData(3.6f, true, 4f)]
    [InlineData(10.4f, true, 10f)]
    public void Values_stay_within_the_ends_both_ways_of_setting(float given, bool wholeNumbers, float expected)
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        var slider = game.Get<UiSlider>("Volume");
        slider.wholeNumbers = wholeNumbers;
        // Stays null unless the event fires, which tells "not notified" apart from "notified with
        // 0".
        float? heard = null;
        slider.valueChanged += v => heard = v;

        slider.SetValue(given);
        Assert.Equal(expected, slider.value);
        // An expected 5 is the starting value, so nothing changed and no notification may come. In
        // the other cases the handler gets the limited value, not the one given.
        Assert.Equal(expected == 5f ? null : expected, heard);

        // Goes back to 5 first, so the silent setter has to do its own limiting and does not just
        // keep the result of SetValue.
        slider.SetValueSilently(5f);
        slider.SetValueSilently(given);
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void A_value_written_out_of_range_in_the_scene_is_brought_within_the_ends()
    {
        using TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "S", "components": [ { "type": "UiSlider", "minValue": 0, "maxValue": 1, "value": 4 } ] } ] }""");
        // No setter is called here: the 4 from the scene text already reads as 1 once the scene is
        // loaded.
        Assert.Equal(1f, game.Get<UiSlider>("S").value);
    }

    [Fact]
    public void The_pointer_drags_a_slider_and_clicks_a_button_only_when_let_go_over_it()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        UiSystem ui = UiSystem.Of(game.Run);
        ui.Layout(1000, 720);
        int clicks = 0;
        game.Get<UiButton>("Resume").clicked.Add(() => clicks++);
        UiRect resume = game.Get<UiButton>("Resume").ScreenRect;
        UiRect volume = game.Get<UiSlider>("Volume").ScreenRect;

        // The first press and release are both over Resume and make one click. The second is let
        // go at (5, 5), far left of the menu, which starts at x 400 on a 1000-wide screen, so the
        // count stays at 1.
        ui.PointerPressed(resume.Center);
        ui.PointerReleased(resume.Center);
        ui.PointerPressed(resume.Center);
        ui.PointerReleased(new Vector2(5, 5));
        Assert.Equal(1, clicks);

        // Pressing the track sets the value at once: a quarter of the way from 0 to 10 is 2.5. The
        // slider's step of 1 does not round a pointer's value.
        ui.PointerPressed(new Vector2(volume.X + volume.Width * 0.25f, volume.Center.Y));
        Assert.Equal(2.5f, game.Get<UiSlider>("Volume").value, 3);
        // The drag goes on although the pointer has left the slider, and 300 pixels past the right
        // end still gives the maximum.
        ui.PointerMoved(new Vector2(volume.Right + 300, volume.Center.Y));
        ui.PointerReleased(new Vector2(volume.Right + 300, volume.Center.Y));
        Assert.Equal(10f, game.Get<UiSlider>("Volume").value);
    }

    [Fact]
    public void A_panel_with_a_background_drawn_over_a_button_takes_the_click()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        UiSystem ui = UiSystem.Of(game.Run);
        // Created after the scene's objects, so it is drawn last and lies over the menu. The Hud
        // panel also comes after the menu, but its colour is fully transparent and it lets clicks
        // through.
        game.Create("Cover").Add<UiPanel>();
        ui.Layout(1000, 720);
        int clicks = 0;
        game.Get<UiButton>("Resume").clicked.Add(() => clicks++);

        Vector2 point = game.Get<UiButton>("Resume").ScreenRect.Center;
        ui.PointerPressed(point);
        ui.PointerReleased(point);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Keys_move_the_selection_adjust_a_selected_slider_and_confirm_clicks()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        UiSystem ui = UiSystem.Of(game.Run);
        ui.Layout(1280, 720);
        int leaves = 0;
        game.Get<UiButton>("Leave").clicked.Add(() => leaves++);

        // With nothing selected yet, the first move picks the first control instead of stepping
        // past it.
        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(game.Get<UiButton>("Resume"), ui.Focus.Selected);
        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(game.Get<UiSlider>("Volume"), ui.Focus.Selected);
        // On a slider, Right changes the value by its step, 5 to 6 to 7, and leaves the selection
        // where it is.
        ui.Focus.Navigate(UiDirection.Right);
        ui.Focus.Navigate(UiDirection.Right);
        Assert.Equal(7f, game.Get<UiSlider>("Volume").value);
        Assert.Same(game.Get<UiSlider>("Volume"), ui.Focus.Selected);
        // The first Down reaches Leave. The second has nowhere to go, as the selection neither
        // wraps round to Resume nor moves on to the touch button.
        ui.Focus.Navigate(UiDirection.Down);
        ui.Focus.Navigate(UiDirection.Down);
        Assert.Same(game.Get<UiButton>("Leave"), ui.Focus.Selected);
        ui.Focus.Submit();
        Assert.Equal(1, leaves);

        // A button that is not interactable ignores Submit, so the count stays at 1. Down does not
        // step onto it either, which leaves Volume selected.
        game.Get<UiButton>("Leave").interactable = false;
        ui.Focus.Submit();
        ui.Focus.Navigate(UiDirection.Up);
        ui.Focus.Navigate(UiDirection.Down);
        Assert.Equal(1, leaves);
        Assert.Same(game.Get<UiSlider>("Volume"), ui.Focus.Selected);
    }

    [Fact]
    public void A_selected_control_that_is_hidden_is_deselected_and_cannot_be_confirmed()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        UiSystem ui = UiSystem.Of(game.Run);
        ui.Layout(1280, 720);
        int clicks = 0;
        game.Get<UiButton>("Resume").clicked.Add(() => clicks++);
        ui.Focus.Select(game.Get<UiButton>("Resume"));

        game.Find("Menu").SetActive(false);
        // Submit comes before the next Layout on purpose: the hidden button must refuse the click
        // even while no new layout has been made.
        ui.Focus.Submit();
        ui.Layout(1280, 720);

        Assert.Null(ui.Focus.Selected);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_touch_button_is_held_from_press_to_release_and_hiding_its_panel_releases_it()
    {
        using TestGame game = TestGame.Start().LoadText(Scene);
        // Touch buttons show only on a touch screen.
        game.Run.Registry.GetOrCreate<InputRouter>().SetTouchPoints(1);
        UiSystem ui = UiSystem.Of(game.Run);
        ui.Layout(1280, 720);
        var jump = game.Get<UiTouchButton>("Jump");
        var events = new List<string>();
        // Both handlers write to one list, so the final check covers the order of events as well
        // as their number.
        jump.pressed += b => events.Add("pressed " + b.action);
        jump.released += b => events.Add("released " + b.action);
        Vector2 point = jump.ScreenRect.Center;

        ui.PointerPressed(point);
        Assert.True(jump.IsHeld);
        // Sliding off the button does not let it go. Only the release does, wherever the pointer
        // is by then.
        ui.PointerMoved(new Vector2(10, 10));
        Assert.True(jump.IsHeld);
        ui.PointerReleased(new Vector2(10, 10));
        Assert.False(jump.IsHeld);

        ui.PointerPressed(point);
        // The panel goes away with the button still pressed, and the next Layout lets the button
        // go. The later pointer release must not raise a second "released".
        game.Get<UiPanel>("Hud").Enabled = false;
        ui.Layout(1280, 720);
        Assert.False(jump.IsHeld);
        ui.PointerReleased(point);
        Assert.Equal(["pressed Jump", "released Jump", "pressed Jump", "released Jump"], events);
        // Pressing a touch button does not make it the selected control.
        Assert.Null(ui.Focus.Selected);
    }
}
