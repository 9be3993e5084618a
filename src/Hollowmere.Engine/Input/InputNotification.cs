using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// What happened to one input action: which action, in which phase, with which value, from which
/// kind of device. Handed by value to handler methods such as <c>OnMove(InputNotification)</c>.
/// </summary>
public readonly struct InputNotification
{
    /// <summary>Value from which <see cref="ReadButton"/> reads a control as pressed.</summary>
    public const float PressPoint = 0.5f;

    private readonly Vector2 value;

    /// <summary>Makes a notification; the engine produces them from device state, tests may make their own.</summary>
    public InputNotification(string action, InputPhase phase, InputValueKind valueKind, Vector2 value, InputDeviceKind device)
    {
        Action = action;
        Phase = phase;
        ValueKind = valueKind;
        this.value = value;
        Device = device;
    }

    /// <summary>Name of the action, as written in the bindings file.</summary>
    public string Action { get; }

    /// <summary>Started, performed or canceled.</summary>
    public InputPhase Phase { get; }

    /// <summary>Whether the value is a button, a single number or a 2D vector.</summary>
    public InputValueKind ValueKind { get; }

    /// <summary>The kind of device whose control produced this value.</summary>
    public InputDeviceKind Device { get; }

    /// <summary>True in the phase where the action left rest.</summary>
    public bool IsStarted => Phase == InputPhase.Started;

    /// <summary>True in the phase that carries a new value (a press, or a changed value).</summary>
    public bool IsPerformed => Phase == InputPhase.Performed;

    /// <summary>True in the phase where the action returned to rest; the value is then zero.</summary>
    public bool IsCanceled => Phase == InputPhase.Canceled;

    /// <summary>The value as one number: itself for buttons and numbers, the length for a 2D value.</summary>
    public float ReadFloat() => ValueKind == InputValueKind.Vector2 ? value.Length() : value.X;

    /// <summary>The value as a 2D vector (+x right, +y up or forward); a single number reads as (n, 0).</summary>
    public Vector2 ReadVector2() => ValueKind == InputValueKind.Vector2 ? value : new Vector2(value.X, 0f);

    /// <summary>True when the value counts as pressed (at least <see cref="PressPoint"/>).</summary>
    public bool ReadButton() => ReadFloat() >= PressPoint;

    /// <inheritdoc/>
    public override string ToString() => ValueKind == InputValueKind.Vector2
        ? string.Create(CultureInfo.InvariantCulture, $"{Action} {Phase} ({value.X:0.###}, {value.Y:0.###}) {Device}")
        : string.Create(CultureInfo.InvariantCulture, $"{Action} {Phase} {value.X:0.###} {Device}");
}

/// <summary>Where an action is in its press or actuation.</summary>
public enum InputPhase
{
    /// <summary>The action left rest: a button went down, or a value left zero.</summary>
    Started,

    /// <summary>A button press completed (same frame as started), or a value changed while actuated.</summary>
    Performed,

    /// <summary>The action returned to rest: the button was released, or the value came back to zero.</summary>
    Canceled,
}

/// <summary>The families of device the game tells apart.</summary>
public enum InputDeviceKind
{
    /// <summary>Keyboard and mouse, treated as one device.</summary>
    KeyboardMouse,

    /// <summary>Any connected gamepad.</summary>
    Gamepad,

    /// <summary>A touch screen.</summary>
    Touch,
}

/// <summary>The shape of an action's value.</summary>
public enum InputValueKind
{
    /// <summary>Pressed or not: 1 on the press, 0 on the release.</summary>
    Button,

    /// <summary>One number, such as an analogue trigger (0..1) or wheel steps.</summary>
    Float,

    /// <summary>Two numbers, such as a stick or a direction composed from four keys.</summary>
    Vector2,
}
