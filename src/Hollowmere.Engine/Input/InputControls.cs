using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// One device control the engine knows by name ("Keyboard/W", "Gamepad/LeftStick"...). The desktop
/// host maps its window library's keys, buttons and axes onto these names; bindings refer to them.
/// </summary>
public sealed class InputControl
{
    internal InputControl(int index, string name, InputControlKind kind, InputDeviceKind device, bool resetsEachFrame = false, bool stickDeadZone = false, bool unitRange = false)
    {
        Index = index;
        Name = name;
        Kind = kind;
        Device = device;
        ResetsEachFrame = resetsEachFrame;
        UsesStickDeadZone = stickDeadZone;
        UnitRange = unitRange;
    }

    /// <summary>Full name, "Device/Control".</summary>
    public string Name { get; }

    /// <summary>Button, single axis or 2D stick.</summary>
    public InputControlKind Kind { get; }

    /// <summary>The family of device the control belongs to.</summary>
    public InputDeviceKind Device { get; }

    /// <summary>
    /// True for relative controls (mouse movement, wheel): what the host adds during a frame is read
    /// once and the control returns to zero for the next frame.
    /// </summary>
    public bool ResetsEachFrame { get; }

    /// <summary>True for gamepad sticks, whose readings pass through the bindings' radial dead zone.</summary>
    public bool UsesStickDeadZone { get; }

    /// <summary>True when values are clamped to 0..1 (analogue triggers).</summary>
    public bool UnitRange { get; }

    internal int Index { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The shape of a device control's reading.</summary>
public enum InputControlKind
{
    /// <summary>Down (1) or up (0).</summary>
    Button,

    /// <summary>One number.</summary>
    Axis,

    /// <summary>Two numbers, +x right and +y up.</summary>
    Stick,
}

/// <summary>
/// Every device control the engine knows. Keyboard: "Keyboard/A".."Keyboard/Z", "Keyboard/0"..
/// "Keyboard/9", "Keyboard/F1".."Keyboard/F12" and the named keys below. Mouse: buttons Left, Right,
/// Middle; "Mouse/Delta" (pixels moved this frame, +y up) and "Mouse/Wheel" (steps this frame, +
/// away from the player). Gamepad: face buttons by compass (South is the bottom one), d-pad,
/// shoulders, stick presses, Start, Select; triggers 0..1; sticks with +y up.
/// </summary>
public static class InputControls
{
    private static readonly string[] NamedKeys =
    [
        "Space", "Enter", "Escape", "Tab", "Backspace", "Delete", "Insert", "Home", "End", "PageUp", "PageDown",
        "UpArrow", "DownArrow", "LeftArrow", "RightArrow",
        "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
        "Minus", "Equals", "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "LeftBracket", "RightBracket", "Backslash", "Backquote",
    ];

    private static readonly string[] GamepadButtons =
    [
        "ButtonSouth", "ButtonEast", "ButtonWest", "ButtonNorth",
        "DpadUp", "DpadDown", "DpadLeft", "DpadRight",
        "LeftShoulder", "RightShoulder", "LeftStickPress", "RightStickPress", "Start", "Select",
    ];

    private static readonly InputControl[] all = Build();

    private static readonly Dictionary<string, InputControl> byName = all.ToDictionary(c => c.Name, StringComparer.Ordinal);

    /// <summary>Every control, in a fixed order.</summary>
    public static IReadOnlyList<InputControl> All => all;

    /// <summary>The control with the full name, or null.</summary>
    public static InputControl? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The control with the name and kind; anything else is a programming error in the host or a test.</summary>
    internal static InputControl Require(string name, InputControlKind kind)
    {
        InputControl control = Find(name) ?? throw new ArgumentException($"There is no input control '{name}'{SuggestFor(name)}.", nameof(name));
        return control.Kind == kind
            ? control
            : throw new ArgumentException($"Input control '{name}' is a {control.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}.", nameof(name));
    }

    /// <summary>" (did you mean 'X'?)" for a close known name, else empty.</summary>
    internal static string SuggestFor(string name) => NameSuggestions.For(name, all.Select(c => c.Name));

    private static InputControl[] Build()
    {
        var list = new List<InputControl>();
        void Add(string name, InputControlKind kind, InputDeviceKind device, bool resets = false, bool deadZone = false, bool unit = false) =>
            list.Add(new InputControl(list.Count, name, kind, device, resets, deadZone, unit));

        for (char letter = 'A'; letter <= 'Z'; letter++)
        {
            Add($"Keyboard/{letter}", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        }
        for (int digit = 0; digit <= 9; digit++)
        {
            Add($"Keyboard/{digit}", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        }
        for (int function = 1; function <= 12; function++)
        {
            Add($"Keyboard/F{function}", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        }
        foreach (string key in NamedKeys)
        {
            Add($"Keyboard/{key}", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        }
        Add("Mouse/Left", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        Add("Mouse/Right", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        Add("Mouse/Middle", InputControlKind.Button, InputDeviceKind.KeyboardMouse);
        Add("Mouse/Delta", InputControlKind.Stick, InputDeviceKind.KeyboardMouse, resets: true);
        Add("Mouse/Wheel", InputControlKind.Axis, InputDeviceKind.KeyboardMouse, resets: true);
        foreach (string button in GamepadButtons)
        {
            Add($"Gamepad/{button}", InputControlKind.Button, InputDeviceKind.Gamepad);
        }
        Add("Gamepad/LeftTrigger", InputControlKind.Axis, InputDeviceKind.Gamepad, unit: true);
        Add("Gamepad/RightTrigger", InputControlKind.Axis, InputDeviceKind.Gamepad, unit: true);
        Add("Gamepad/LeftStick", InputControlKind.Stick, InputDeviceKind.Gamepad, deadZone: true);
        Add("Gamepad/RightStick", InputControlKind.Stick, InputDeviceKind.Gamepad, deadZone: true);
        return [.. list];
    }
}
