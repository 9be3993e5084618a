/*
 * Loads one small scene of touch controls and hints, feeds the input router events from several
 * devices and checks which elements are shown and in which wording. InputRouter and UiSystem both
 * come from the same game run, so input given to one affects the layout of the other. The order
 * matters: input goes in first, then Layout is called for a screen of 1280 by 720, and only then
 * are pointer events sent or drawn items read.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>The UI for the devices at hand: touch controls only on touch screens, hints in the wording of the device used last.</summary>
public sealed class DeviceUiTests
{
    // A touch button in a see-through HUD, a child under it, a hint with three wordings, one with a
    // gamepad wording only, and a world label with wordings seen by a camera.
    private const string Scene = """
        { "objects": [
            { "name": "Eye", "tag": "MainCamera", "position": [0, 1, 5], "components": [ { "type": "CameraView" } ] },
            { "name": "Hud", "components": [ { "type": "UiPanel", "color": "#00000000" } ],
              "children": [
                { "name": "Jump", "components": [ { "type": "UiTouchButton", "action": "Jump", "label": "Jump", "anchorMin": [1, 1], "anchorMax": [1, 1], "offsetMin": [-100, -100], "offsetMax": [-20, -20] } ],
                  "children": [ { "name": "Glow", "components": [ { "type": "UiImage" } ] } ] }
              ] },
            { "name": "Hint", "components": [ { "type": "UiText", "text": "E to use", "gamepadText": "South to use", "touchText": "Tap Use", "anchorMax": [1, 0], "offsetMax": [0, 40] } ] },
            { "name": "Resume", "components": [ { "type": "UiText", "text": "Esc to resume", "gamepadText": "Start to resume", "anchorMin": [0, 1], "offsetMin": [0, -40] } ] },
            { "name": "Door", "components": [ { "type": "UiWorldLabel", "text": "E: open", "gamepadText": "South: open", "offset": [0, 1, 0] } ] }
        ] }
        """;

    [Fact]
    public void Touch_buttons_stay_out_of_the_layout_until_a_touch_is_seen_and_their_active_state_is_left_alone()
    {
        using TestGame game = TestGame.Start().LoadText(Scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        UiSystem ui = UiSystem.Of(game.Run);
        var jump = game.Get<UiTouchButton>("Jump");
        var heard = new List<string>();
        // The event tells whether a pointer press really reached the button.
        jump.pressed += b => heard.Add("pressed");

        // Keyboard, mouse and gamepad all used: still no touch screen.
        input.SetKey("Keyboard/E", true);
        input.AddMouseDelta(Vector2.One);
        input.SetKey("Gamepad/ButtonSouth", true);
        game.Frames(1);
        ui.Layout(1280, 720);
        // This point is the middle of Jump. Anchored at (1280, 720) with offsets from -100 to -20,
        // the button spans 1180 to 1260 across and 620 to 700 down.
        ui.PointerPressed(new Vector2(1220, 660));
        ui.PointerReleased(new Vector2(1220, 660));
        Assert.False(jump.IsShown);
        // Glow is a plain image with no touch rule of its own; it is hidden because its parent is.
        Assert.False(game.Get<UiImage>("Glow").IsShown);
        Assert.DoesNotContain(ui.Items, item => item.Source == jump);
        Assert.Empty(heard);
        Assert.True(jump.SceneObject.OwnActive);

        // A touch that is already over is enough. The count goes to 1 and back to 0, and the
        // button is still shown at the next layout.
        input.SetTouchPoints(1);
        input.SetTouchPoints(0);
        ui.Layout(1280, 720);
        ui.PointerPressed(new Vector2(1220, 660));
        Assert.True(jump.IsShown && game.Get<UiImage>("Glow").IsShown);
        Assert.Equal(["pressed"], heard);
        Assert.True(jump.IsHeld);
    }

    /// <summary>
    /// A row gives the last input and then the wording expected of Hint, Resume and Door. Resume
    /// and Door have no touch wording, so after a touch they show their keyboard text.
    /// </summary>
    [Theory]
    [InlineData(null, "E to use", "Esc to resume", "E: open")]
    [InlineData("Gamepad/ButtonSouth", "South to use", "Start to resume", "South: open")]
    [InlineData("Keyboard/E", "E to use", "Esc to resume", "E: open")]
    [InlineData("touch", "Tap Use", "Esc to resume", "E: open")]
    public void Hints_take_the_wording_of_the_device_used_last_and_fall_back_to_the_keyboard_wording(string? used, string hint, string resume, string label)
    {
        using TestGame game = TestGame.Start().LoadText(Scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        // Another device first, so that each case shows a change of wording, not a default.
        input.SetKey(used == "Keyboard/E" ? "Gamepad/ButtonSouth" : "Keyboard/Space", true);
        // A frame passes between the two inputs, so they do not fall into the same one.
        game.Frames(1);
        // With null no second input follows, so the Space key stays the last one used and the
        // keyboard wording is expected.
        if (used == "touch")
        {
            input.SetTouchPoints(1);
        }
        else if (used is not null)
        {
            input.SetKey(used, true);
        }
        game.Frames(1);

        IReadOnlyList<UiDrawItem> items = UiSystem.Of(game.Run).Layout(1280, 720);

        // Single throws when an object has no text item or more than one, so each lookup also
        // checks that the text is drawn exactly once.
        string TextOf(string name) => items.Single(i => i.Kind == UiDrawKind.Text && i.Source.SceneObject.Name == name).Text;
        Assert.Equal(used is null ? "E to use" : hint, TextOf("Hint"));
        Assert.Equal(resume, TextOf("Resume"));
        Assert.Equal(label, TextOf("Door"));
    }
}
