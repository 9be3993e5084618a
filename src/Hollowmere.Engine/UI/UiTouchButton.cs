using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// An on-screen control standing for an input action (for touch screens, usable with the mouse).
/// Pressing it delivers the <see cref="action"/>'s button press (started, then performed) from the
/// touch device, and letting go delivers its release, exactly as a key bound to the action would;
/// <see cref="IsHeld"/>, <see cref="pressed"/> and <see cref="released"/> tell the rest. Hiding the
/// button while it is held releases it. Touch buttons are shown only where touch input exists
/// (<see cref="InputRouter.TouchPresent"/>): with keyboard, mouse or gamepad alone they stay out of
/// the layout, though their object's active state is untouched.
/// </summary>
public sealed class UiTouchButton : UiControl
{
    /// <summary>Name of the input action the button presses, e.g. "Jump".</summary>
    public string action = "";

    /// <summary>The label.</summary>
    public string label = "";

    /// <summary>Label height in pixels at the reference screen height.</summary>
    [ValueRange(1, 500)]
    public float fontSize = 20f;

    /// <summary>Label colour.</summary>
    public Color textColor = Color.White;

    /// <summary>Outline of the button.</summary>
    public UiShape shape = UiShape.Ellipse;

    /// <summary>True from press to release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Raised when the pointer presses the button.</summary>
    public event Action<UiTouchButton>? pressed;

    /// <summary>Raised when the button is let go (or hidden while held).</summary>
    public event Action<UiTouchButton>? released;

    /// <summary>Touch controls are for the pointer; keys and gamepads have their own buttons.</summary>
    public override bool Navigable => false;

    /// <inheritdoc/>
    protected override bool SuitsDevices => Run.Registry.GetOrCreate<InputRouter>().TouchPresent;

    internal override void PointerDown(Vector2 position)
    {
        if (!interactable || IsHeld)
        {
            return;
        }
        IsHeld = true;
        if (action.Length > 0)
        {
            InputRouter input = Run.Registry.GetOrCreate<InputRouter>();
            input.Deliver(action, InputPhase.Started, 1f, InputDeviceKind.Touch);
            input.Deliver(action, InputPhase.Performed, 1f, InputDeviceKind.Touch);
        }
        pressed?.Invoke(this);
    }

    internal override void PointerUp(bool over)
    {
        if (!IsHeld)
        {
            return;
        }
        IsHeld = false;
        if (action.Length > 0)
        {
            Run.Registry.GetOrCreate<InputRouter>().Deliver(action, InputPhase.Canceled, 0f, InputDeviceKind.Touch);
        }
        released?.Invoke(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => PointerUp(over: false);

    internal override void Draw(UiDrawList list, UiRect rect, float scale)
    {
        list.Fill(this, rect, StateColor, shape);
        list.Text(this, rect, label, fontSize * scale, textColor, UiTextAlignment.Center);
    }
}
