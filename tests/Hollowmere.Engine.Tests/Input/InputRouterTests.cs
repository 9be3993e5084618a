/*
 * Checks how raw device state becomes action notifications. A test sets keys, axes, sticks or
 * mouse movement on the InputRouter, runs a frame and compares what that frame sent, mostly as the
 * text built by Frame. Keys, axes and sticks keep their value until set again, whereas mouse and
 * wheel amounts add up and are spent by the next frame. An action sends Started and Performed when
 * it leaves zero, Performed when a held value changes, and Canceled when it returns to zero, so
 * what a step expects depends on the frames before it.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Device state in, notifications out, through the shipped bindings file.</summary>
public sealed class InputRouterTests
{
    /// <summary>
    /// Runs one frame, then joins its notifications in the order they were sent; a frame without
    /// any gives an empty string. Calling it again moves the game on, so to look at the same frame
    /// twice, read FrameNotifications.
    /// </summary>
    private static string Frame(TestGame game)
    {
        game.Frames(1);
        // The menu actions share keys with the play actions; these tests are about the play actions.
        return string.Join(" | ", game.Run.Registry.GetOrCreate<InputRouter>().FrameNotifications.Where(n => !n.Action.StartsWith("Ui", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Keyboard/Escape", "Pause", "KeyboardMouse")]
    [InlineData("Gamepad/Start", "Pause", "Gamepad")]
    [InlineData("Keyboard/E", "Interact", "KeyboardMouse")]
    [InlineData("Gamepad/ButtonSouth", "Interact", "Gamepad")]
    public void A_button_starts_and_performs_on_the_press_and_cancels_once_on_the_release(string control, string action, string device)
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetKey(control, true);
        Assert.Equal($"{action} Started 1 {device} | {action} Performed 1 {device}", Frame(game));
        // The key is still down here: once performed, a button action stays silent until the
        // release.
        Assert.Equal("", Frame(game));

        input.SetKey(control, false);
        Assert.Equal($"{action} Canceled 0 {device}", Frame(game));
        Assert.Equal("", Frame(game));
    }

    [Theory]
    [InlineData("Enter", "")]
    [InlineData("LeftAlt", "")]
    [InlineData("LeftAlt Enter", "ToggleFullScreen Started 1 KeyboardMouse | ToggleFullScreen Performed 1 KeyboardMouse")]
    [InlineData("RightAlt Enter", "ToggleFullScreen Started 1 KeyboardMouse | ToggleFullScreen Performed 1 KeyboardMouse")]
    [InlineData("F11", "ToggleFullScreen Started 1 KeyboardMouse | ToggleFullScreen Performed 1 KeyboardMouse")]
    public void A_chord_counts_its_key_only_while_the_other_is_held(string keys, string expected)
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        foreach (string key in keys.Split(' '))
        {
            input.SetKey($"Keyboard/{key}", true);
        }

        Assert.Equal(expected, Frame(game));
        // Enter alone is also the menus' submit key; held as part of Alt+Enter it is not.
        bool submitted = input.FrameNotifications.Any(n => n.Action == "UiSubmit");
        // The list still holds the frame run above, and is read directly because Frame leaves the
        // Ui actions out of its text.
        Assert.Equal(keys == "Enter", submitted);
    }

    /// <summary>
    /// Opposite keys cancel out and diagonals are shortened: W and D give (1, 1), of length 1.414,
    /// which becomes (0.707, 0.707). W with UpArrow stays (0, 1) and does not become (0, 2). A null
    /// row means that the direction is zero, so the action does not start and the frame is empty.
    /// </summary>
    [Theory]
    [InlineData("W", "(0, 1)")]
    [InlineData("D", "(1, 0)")]
    [InlineData("W D", "(0.707, 0.707)")]
    [InlineData("S A", "(-0.707, -0.707)")]
    [InlineData("UpArrow RightArrow", "(0.707, 0.707)")]
    [InlineData("W S", null)]
    [InlineData("W UpArrow", "(0, 1)")]
    public void Keys_compose_a_move_direction_no_longer_than_one(string keys, string? expected)
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        foreach (string key in keys.Split(' '))
        {
            input.SetKey($"Keyboard/{key}", true);
        }

        string notes = Frame(game);

        Assert.Equal(expected is null ? "" : $"Move Started {expected} KeyboardMouse | Move Performed {expected} KeyboardMouse", notes);
    }

    [Fact]
    public void Move_performs_on_each_change_and_cancels_with_zero_when_the_last_key_is_released()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetKey("Keyboard/W", true);
        Assert.Equal("Move Started (0, 1) KeyboardMouse | Move Performed (0, 1) KeyboardMouse", Frame(game));
        input.SetKey("Keyboard/D", true);
        Assert.Equal("Move Performed (0.707, 0.707) KeyboardMouse", Frame(game));
        // The text shows three decimals; the value itself must be exactly one long, and exactly zero on release.
        Assert.Equal(1f, input.FrameNotifications[0].ReadVector2().Length(), 5);
        input.SetKey("Keyboard/W", false);
        // Letting go of W leaves D held, so the action carries on with a Performed in the new
        // direction; Canceled waits for the last key.
        Assert.Equal("Move Performed (1, 0) KeyboardMouse", Frame(game));
        input.SetKey("Keyboard/D", false);
        Assert.Equal("Move Canceled (0, 0) KeyboardMouse", Frame(game));
        Assert.Equal(Vector2.Zero, input.FrameNotifications[0].ReadVector2());
    }

    [Fact]
    public void The_run_trigger_passes_its_analogue_value_and_the_largest_binding_names_the_device()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetAxis("Gamepad/RightTrigger", 0.99f);
        game.Frames(1);
        Assert.Equal([InputPhase.Started, InputPhase.Performed], input.FrameNotifications.Select(n => n.Phase));
        InputNotification trigger = input.FrameNotifications[1];
        Assert.Equal(0.99f, trigger.ReadFloat());
        Assert.Equal(InputDeviceKind.Gamepad, trigger.Device);

        // Shift counts as 1 and beats the trigger's 0.99, so value and device both switch. On
        // release the trigger, still held, takes over again. Neither handover sends Canceled or
        // Started, since the action does not pass through zero.
        input.SetKey("Keyboard/LeftShift", true);
        Assert.Equal("Run Performed 1 KeyboardMouse", Frame(game));
        input.SetKey("Keyboard/LeftShift", false);
        Assert.Equal("Run Performed 0.99 Gamepad", Frame(game));
        input.SetAxis("Gamepad/RightTrigger", 0f);
        Assert.Equal("Run Canceled 0 Gamepad", Frame(game));
    }

    [Fact]
    public void A_keyboard_release_while_the_stick_is_held_hands_the_move_to_the_gamepad()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.SetKey("Keyboard/W", true);
        // Past the dead zone this push counts as 0.5, so W with its length of 1 wins. The result
        // is W's direction alone, not a mix of both devices; the stick takes over once W is up.
        input.SetStick("Gamepad/LeftStick", new Vector2(0.525f, 0f));
        Assert.Equal("Move Started (0, 1) KeyboardMouse | Move Performed (0, 1) KeyboardMouse", Frame(game));

        input.SetKey("Keyboard/W", false);
        Assert.Equal("Move Performed (0.5, 0) Gamepad", Frame(game));
        input.SetStick("Gamepad/LeftStick", Vector2.Zero);
        Assert.Equal("Move Canceled (0, 0) Gamepad", Frame(game));
    }

    /// <summary>
    /// The length is rescaled, not each axis by itself, so the direction is kept. The rows fit
    /// (length - 0.125) / 0.8, limited to 0 to 1: (0.3, 0.4) has length 0.5, which gives 0.375 /
    /// 0.8 = 0.46875, and in the same direction that is (0.28125, 0.375). A push of 0.95 works out
    /// at 1.03 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData("Gamepad/LeftStick", 0.1f, 0f, 0f, 0f)]
    [InlineData("Gamepad/LeftStick", 0.125f, 0f, 0f, 0f)]
    [InlineData("Gamepad/LeftStick", 0.525f, 0f, 0.5f, 0f)]
    [InlineData("Gamepad/LeftStick", 0f, -0.95f, 0f, -1f)]
    [InlineData("Gamepad/LeftStick", 0.3f, 0.4f, 0.28125f, 0.375f)]
    [InlineData("Gamepad/RightStick", -0.045f, 0.06f, 0f, 0f)]
    [InlineData("Gamepad/RightStick", -0.6f, 0f, -0.59375f, 0f)]
    public void Sticks_pass_through_a_rescaled_radial_dead_zone(string stick, float x, float y, float expectedX, float expectedY)
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetStick(stick, new Vector2(x, y));
        game.Frames(1);

        // Inside the dead zone nothing is sent, not even a zero value, so there is no notification
        // to read.
        if (expectedX == 0f && expectedY == 0f)
        {
            Assert.Empty(input.FrameNotifications);
            return;
        }
        InputNotification performed = Assert.Single(input.FrameNotifications, n => n.IsPerformed);
        Assert.Equal(InputDeviceKind.Gamepad, performed.Device);
        Assert.Equal(expectedX, performed.ReadVector2().X, 4);
        Assert.Equal(expectedY, performed.ReadVector2().Y, 4);
    }

    [Fact]
    public void Mouse_movement_and_wheel_count_for_one_frame_then_cancel()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        // Two reports before one frame are summed: (1, 2) + (2, 2) = (3, 4). The frame after gets
        // no movement, so both actions cancel without a further call from the host.
        input.AddMouseDelta(new Vector2(1, 2));
        input.AddMouseDelta(new Vector2(2, 2));
        input.AddMouseWheel(-1);
        Assert.Equal(
            "Look Started (3, 4) KeyboardMouse | Look Performed (3, 4) KeyboardMouse | Zoom Started -1 KeyboardMouse | Zoom Performed -1 KeyboardMouse",
            Frame(game));
        Assert.Equal("Look Canceled (0, 0) KeyboardMouse | Zoom Canceled 0 KeyboardMouse", Frame(game));
    }

    [Fact]
    public void A_steady_drag_and_repeated_wheel_steps_each_count_in_every_frame()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.AddMouseDelta(new Vector2(1, 0));
        input.AddMouseWheel(1);
        // This frame sends Started and Performed, and its text is ignored. The next one brings the
        // same amounts and must still perform, where a held key would be silent, because each
        // amount is new movement.
        Frame(game);
        input.AddMouseDelta(new Vector2(1, 0));
        input.AddMouseWheel(1);
        Assert.Equal("Look Performed (1, 0) KeyboardMouse | Zoom Performed 1 KeyboardMouse", Frame(game));
    }

    [Fact]
    public void The_host_is_told_at_once_when_it_feeds_a_control_that_does_not_exist_or_has_another_shape()
    {
        // No game or frame is needed: the setters check the control's name and shape themselves
        // and throw on the call, so a mistake surfaces where it is made.
        var input = new InputRouter();

        Assert.Contains("did you mean 'Keyboard/Escape'", Assert.Throws<ArgumentException>(() => input.SetKey("Keyboard/Escpae", true)).Message);
        Assert.Contains("'Gamepad/LeftStick' is a stick, not a button", Assert.Throws<ArgumentException>(() => input.SetKey("Gamepad/LeftStick", true)).Message);
        Assert.Contains("is a button, not a stick", Assert.Throws<ArgumentException>(() => input.SetStick("Keyboard/W", Vector2.One)).Message);
    }
}
