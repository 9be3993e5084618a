using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepad before each frame and hands the engine what changed:
/// the input system keeps a reading until it is set again, so feeding only changes lets a scripted
/// key stay held while the real key rests. While the game wants the pointer (a menu is up), the
/// mouse also drives the UI (keys and gamepads reach menus through the UiNavigate and UiSubmit actions).
/// </summary>
internal sealed unsafe class DeviceInput
{
    private const int GamepadSlots = 4;

    private static readonly (KeyboardKey Key, string Control)[] Keys = BuildKeys();

    private static readonly (MouseButton Button, string Control)[] MouseButtons =
    [
        (MouseButton.Left, "Mouse/Left"), (MouseButton.Right, "Mouse/Right"), (MouseButton.Middle, "Mouse/Middle"),
    ];

    private static readonly (GamepadButton Button, string Control)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, "Gamepad/ButtonSouth"), (GamepadButton.RightFaceRight, "Gamepad/ButtonEast"),
        (GamepadButton.RightFaceLeft, "Gamepad/ButtonWest"), (GamepadButton.RightFaceUp, "Gamepad/ButtonNorth"),
        (GamepadButton.LeftFaceUp, "Gamepad/DpadUp"), (GamepadButton.LeftFaceDown, "Gamepad/DpadDown"),
        (GamepadButton.LeftFaceLeft, "Gamepad/DpadLeft"), (GamepadButton.LeftFaceRight, "Gamepad/DpadRight"),
        (GamepadButton.LeftTrigger1, "Gamepad/LeftShoulder"), (GamepadButton.RightTrigger1, "Gamepad/RightShoulder"),
        (GamepadButton.LeftThumb, "Gamepad/LeftStickPress"), (GamepadButton.RightThumb, "Gamepad/RightStickPress"),
        (GamepadButton.MiddleRight, "Gamepad/Start"), (GamepadButton.MiddleLeft, "Gamepad/Select"),
    ];

    private static readonly (GamepadAxis Axis, string Control)[] PadTriggers =
    [
        (GamepadAxis.LeftTrigger, "Gamepad/LeftTrigger"), (GamepadAxis.RightTrigger, "Gamepad/RightTrigger"),
    ];

    private static readonly (GamepadAxis X, GamepadAxis Y, string Control)[] PadSticks =
    [
        (GamepadAxis.LeftX, GamepadAxis.LeftY, "Gamepad/LeftStick"), (GamepadAxis.RightX, GamepadAxis.RightY, "Gamepad/RightStick"),
    ];

    private readonly bool[] keysDown = new bool[Keys.Length];
    private readonly bool[] mouseDown = new bool[MouseButtons.Length];
    private readonly bool[] padDown = new bool[PadButtons.Length];
    private readonly float[] triggers = new float[PadTriggers.Length];
    private readonly Vector2[] sticks = new Vector2[PadSticks.Length];
    private readonly List<string> joystickNames = [];
    private int joystickMask;
    private int touchPoints;
    private bool cursorCaptured;
    private bool skipMouseDelta;
    private Vector2 pointer = new(float.NaN);

    /// <summary>Hears every change of the pointer given to the menus (a recorded session writes them down).</summary>
    public Action<PointerChange, Vector2>? PointerFed { get; set; }

    /// <summary>False while a recorded session replays: its menus get the recorded pointer, not this machine's.</summary>
    public bool FeedsPointer { get; set; } = true;

    /// <summary>Checks that every control the tables name is one the engine knows, so a typo fails at start rather than at the first press.</summary>
    public DeviceInput()
    {
        foreach ((_, string control) in Keys)
        {
            Require(control);
        }
        foreach ((_, string control) in MouseButtons)
        {
            Require(control);
        }
        foreach ((_, string control) in PadButtons)
        {
            Require(control);
        }
        foreach ((_, string control) in PadTriggers)
        {
            Require(control);
        }
        foreach ((_, _, string control) in PadSticks)
        {
            Require(control);
        }
    }

    /// <summary>
    /// Feeds this frame's device changes to <paramref name="input"/>, and when <paramref name="menuUp"/>
    /// the pointer and the navigation keys to <paramref name="ui"/> (whose hit rectangles are those of
    /// the frame the player just saw).
    /// </summary>
    public void Feed(InputRouter input, UiSystem ui, bool menuUp)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Key);
            if (down != keysDown[i])
            {
                keysDown[i] = down;
                input.SetKey(Keys[i].Control, down);
            }
        }
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            bool down = Raylib.IsMouseButtonDown(MouseButtons[i].Button);
            if (down != mouseDown[i])
            {
                mouseDown[i] = down;
                input.SetKey(MouseButtons[i].Control, down);
            }
        }
        FeedMouseMotion(input);
        FeedTouch(input);
        int pad = FeedJoysticks(input);
        FeedGamepad(input, pad);
        if (!FeedsPointer)
        {
            return;
        }
        if (menuUp)
        {
            FeedPointer(ui);
        }
        else if (ui.PressedControl != null)
        {
            // The menu went away under a held button: let go of it rather than leave it pressed.
            Pointer(ui, PointerChange.Release, pointer);
        }
    }

    /// <summary>Captures the cursor for looking around while playing and frees it for menus; only on a change.</summary>
    public void CaptureCursor(bool capture)
    {
        if (capture == cursorCaptured)
        {
            return;
        }
        cursorCaptured = capture;
        if (capture)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
        // Capturing or freeing moves the cursor, which is not the player's movement.
        skipMouseDelta = true;
    }

    private void FeedMouseMotion(InputRouter input)
    {
        Vector2 delta = Raylib.GetMouseDelta();
        if (skipMouseDelta)
        {
            skipMouseDelta = false;
        }
        else if (delta != Vector2.Zero)
        {
            // raylib's y grows downward; the engine's grows upward.
            input.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddMouseWheel(wheel);
        }
    }

    /// <summary>
    /// Reports the platform's touch points when their count changes. raylib counts real touches
    /// only: on a desktop the mouse never adds a touch point, so the touch controls stay hidden
    /// there until a touch screen is used.
    /// </summary>
    private void FeedTouch(InputRouter input)
    {
        int count = Math.Max(Raylib.GetTouchPointCount(), 0);
        if (count != touchPoints)
        {
            touchPoints = count;
            input.SetTouchPoints(count);
        }
    }

    /// <summary>Reports the connected gamepads' names when the set changes; returns the first connected slot, or −1.</summary>
    private int FeedJoysticks(InputRouter input)
    {
        int mask = 0;
        int first = -1;
        for (int slot = 0; slot < GamepadSlots; slot++)
        {
            if (Raylib.IsGamepadAvailable(slot))
            {
                mask |= 1 << slot;
                first = first < 0 ? slot : first;
            }
        }
        if (mask != joystickMask)
        {
            joystickMask = mask;
            joystickNames.Clear();
            for (int slot = 0; slot < GamepadSlots; slot++)
            {
                if ((mask & (1 << slot)) != 0)
                {
                    joystickNames.Add(new string(Raylib.GetGamepadName(slot)));
                }
            }
            input.SetJoysticks(joystickNames);
        }
        return first;
    }

    private void FeedGamepad(InputRouter input, int pad)
    {
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, PadButtons[i].Button);
            if (down != padDown[i])
            {
                padDown[i] = down;
                input.SetKey(PadButtons[i].Control, down);
            }
        }
        for (int i = 0; i < PadTriggers.Length; i++)
        {
            // raylib reads a trigger from −1 (released) to 1; the engine's triggers go 0..1.
            float value = pad >= 0 ? Math.Clamp(0.5f * (Raylib.GetGamepadAxisMovement(pad, PadTriggers[i].Axis) + 1f), 0f, 1f) : 0f;
            if (value != triggers[i])
            {
                triggers[i] = value;
                input.SetAxis(PadTriggers[i].Control, value);
            }
        }
        for (int i = 0; i < PadSticks.Length; i++)
        {
            Vector2 value = pad >= 0
                ? new Vector2(Raylib.GetGamepadAxisMovement(pad, PadSticks[i].X), -Raylib.GetGamepadAxisMovement(pad, PadSticks[i].Y))
                : Vector2.Zero;
            if (value != sticks[i])
            {
                sticks[i] = value;
                input.SetStick(PadSticks[i].Control, value);
            }
        }
    }

    private void FeedPointer(UiSystem ui)
    {
        // The UI is laid out in rendered pixels, which differ from window units on a scaled display.
        Vector2 scale = new(Raylib.GetRenderWidth() / (float)Math.Max(Raylib.GetScreenWidth(), 1), Raylib.GetRenderHeight() / (float)Math.Max(Raylib.GetScreenHeight(), 1));
        Vector2 at = Raylib.GetMousePosition() * scale;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Pointer(ui, PointerChange.Press, at);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Pointer(ui, PointerChange.Release, at);
        }
        else if (at != pointer)
        {
            Pointer(ui, PointerChange.Move, at);
        }
        pointer = at;
    }

    /// <summary>Gives the menus a change of the pointer, from this machine's mouse or from a record.</summary>
    public void Pointer(UiSystem ui, PointerChange change, Vector2 at)
    {
        PointerFed?.Invoke(change, at);
        switch (change)
        {
            case PointerChange.Press:
                ui.PointerPressed(at);
                break;
            case PointerChange.Release:
                ui.PointerReleased(at);
                break;
            default:
                ui.PointerMoved(at);
                break;
        }
    }

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, string)>();
        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, $"Keyboard/{(char)('A' + i)}"));
        }
        for (int i = 0; i <= 9; i++)
        {
            keys.Add((KeyboardKey.Zero + i, $"Keyboard/{i}"));
        }
        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, $"Keyboard/F{i + 1}"));
        }
        keys.AddRange(
        [
            (KeyboardKey.Space, "Keyboard/Space"), (KeyboardKey.Enter, "Keyboard/Enter"), (KeyboardKey.Escape, "Keyboard/Escape"),
            (KeyboardKey.Tab, "Keyboard/Tab"), (KeyboardKey.Backspace, "Keyboard/Backspace"), (KeyboardKey.Delete, "Keyboard/Delete"),
            (KeyboardKey.Insert, "Keyboard/Insert"), (KeyboardKey.Home, "Keyboard/Home"), (KeyboardKey.End, "Keyboard/End"),
            (KeyboardKey.PageUp, "Keyboard/PageUp"), (KeyboardKey.PageDown, "Keyboard/PageDown"),
            (KeyboardKey.Up, "Keyboard/UpArrow"), (KeyboardKey.Down, "Keyboard/DownArrow"),
            (KeyboardKey.Left, "Keyboard/LeftArrow"), (KeyboardKey.Right, "Keyboard/RightArrow"),
            (KeyboardKey.LeftShift, "Keyboard/LeftShift"), (KeyboardKey.RightShift, "Keyboard/RightShift"),
            (KeyboardKey.LeftControl, "Keyboard/LeftControl"), (KeyboardKey.RightControl, "Keyboard/RightControl"),
            (KeyboardKey.LeftAlt, "Keyboard/LeftAlt"), (KeyboardKey.RightAlt, "Keyboard/RightAlt"),
            (KeyboardKey.Minus, "Keyboard/Minus"), (KeyboardKey.Equal, "Keyboard/Equals"), (KeyboardKey.Comma, "Keyboard/Comma"),
            (KeyboardKey.Period, "Keyboard/Period"), (KeyboardKey.Slash, "Keyboard/Slash"), (KeyboardKey.Semicolon, "Keyboard/Semicolon"),
            (KeyboardKey.Apostrophe, "Keyboard/Apostrophe"), (KeyboardKey.LeftBracket, "Keyboard/LeftBracket"),
            (KeyboardKey.RightBracket, "Keyboard/RightBracket"), (KeyboardKey.Backslash, "Keyboard/Backslash"),
            (KeyboardKey.Grave, "Keyboard/Backquote"),
        ]);
        return [.. keys];
    }

    private static void Require(string control)
    {
        if (InputControls.Find(control) is null)
        {
            throw new InvalidOperationException($"The desktop's device table names '{control}', which is no engine input control.");
        }
    }
}
