/*
 * Checks the input bindings in two ways: the file found in the content folder must yield an exact
 * set of actions, and small broken texts must each be refused with a precise error. The broken
 * texts go straight to Parse with a path for the error to quote, and each row pairs a text with
 * the line and the wording it must report.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>The bindings file: the shipped one loads, a broken one is refused with its line.</summary>
public sealed class InputBindingsTests
{
    [Fact]
    public void The_shipped_bindings_define_the_play_and_menu_actions_with_their_value_shapes()
    {
        InputBindings bindings = InputBindings.LoadFromContent(ContentLocator.Find());

        // The comparison covers names, value kinds and order, so adding, renaming or moving an
        // action in the shipped file means updating this list too.
        Assert.Equal(
            ["Move Vector2", "Run Float", "Pause Button", "Interact Button", "Look Vector2", "ToggleFullScreen Button", "Zoom Float", "UiNavigate Vector2", "UiSubmit Button", "UiCancel Button"],
            bindings.Actions.Select(a => $"{a.Name} {a.ValueKind}"));
        // A chord prints as its held control, a plus sign and the pressed one, so Alt with Enter
        // takes two entries, one for each Alt key.
        Assert.Equal(["Keyboard/F11", "Keyboard/LeftAlt+Keyboard/Enter", "Keyboard/RightAlt+Keyboard/Enter"],
            bindings.Find("ToggleFullScreen")!.Bindings.Select(b => b.ToString()));
        // Tuple equality compares the floats exactly, so any change to the shipped dead zones
        // shows up here.
        Assert.Equal((0.125f, 0.925f), (bindings.InnerDeadZone, bindings.OuterDeadZone));
    }

    [Theory]
    [InlineData("""
        { "actions": [
          { "name": "Jump", "value": "Button", "bindings": [ "Keyboard/Spcae" ] } ] }
        """, 2, "action 'Jump': there is no input control 'Keyboard/Spcae' (did you mean 'Keyboard/Space'?)")]
    [InlineData("""
        { "actions": [
          { "name": "Jump", "value": "Button",
            "bindings": [ "Gamepad/LeftStick" ] } ] }
        """, 3, "action 'Jump' has button values, so it cannot bind the 2D stick 'Gamepad/LeftStick'")]
    [InlineData("""
        { "actions": [ { "name": "Walk", "value": "Vector2", "bindings": [
            "Keyboard/W" ] } ] }
        """, 2, "binds sticks or a composite")]
    [InlineData("""
        { "actions": [ { "name": "Walk", "value": "Vector2", "bindings": [
            { "up": "Keyboard/W", "down": "Keyboard/S", "left": "Keyboard/A" } ] } ] }
        """, 2, "the composite has no \"right\"")]
    [InlineData("""
        { "actions": [ { "name": "Walk", "value": "Vector2", "bindings": [
            { "up": "Keyboard/W", "down": "Keyboard/S", "left": "Keyboard/A",
              "right": "Gamepad/DpadRight" } ] } ] }
        """, 3, "a composite's four controls come from one device")]
    [InlineData("""
        { "actions": [ { "name": "Big", "value": "Button", "bindings": [
            { "hold": "Keyboard/LeftAlt", "press": "Mouse/Wheel" } ] } ] }
        """, 2, "a chord's \"press\" is a button, not the axis 'Mouse/Wheel'")]
    [InlineData("""
        { "actions": [ { "name": "Big", "value": "Button", "bindings": [
            { "hold": "Keyboard/LeftAlt", "key": "Keyboard/Enter" } ] } ] }
        """, 2, "unknown key \"key\" in a chord (allowed: hold, press)")]
    [InlineData("""
        { "actions": [
          { "name": "Run", "value": "Trigger" } ] }
        """, 2, "\"value\" is Button, Float or Vector2")]
    [InlineData("""
        { "actions": [
          { "name": "Run", "value": "Float" },
          { "name": "Run", "value": "Button" } ] }
        """, 3, "the action 'Run' is defined twice")]
    [InlineData("""
        { "stickDeadZone": { "inner": 0.5, "outer": 0.4 },
          "actions": [] }
        """, 1, "0 <= inner < outer <= 1")]
    [InlineData("""
        { "actions": [
          { "name": "Run", "value": "Float", "bindngs": [] } ] }
        """, 2, "unknown key \"bindngs\" in an action")]
    [InlineData("""
        { "actions": [
          { "name": "Run", "value": "Float" } }
        """, 2, "this is not valid JSON")]
    public void A_broken_bindings_file_names_the_line_and_the_mistake(string text, int line, string problem)
    {
        // Parse must throw for every row, including text that is not valid JSON, which has to
        // surface as the same exception type with a line number.
        var error = Assert.Throws<InputFileException>(() => InputBindings.Parse(text, "input/bindings.json"));

        Assert.Equal(line, error.Line);
        // Only a fragment is matched, so a message may say more than its row lists.
        Assert.Contains(problem, error.Problem);
        // The message begins with the given path and the line, as in input/bindings.json:2, so the
        // reader can go straight to the mistake.
        Assert.StartsWith($"input/bindings.json:{line}: ", error.Message);
    }
}
