using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Feeds look and zoom values to an <see cref="OrbitFollow"/> on the same object. The input side
/// hands it this frame's values with <see cref="SetLook"/> and <see cref="SetZoom"/>; each axis
/// entry scales one of them by its gain. While the controller is disabled (or its object inactive)
/// the values are ignored and the orbit holds still.
/// </summary>
public sealed class OrbitInputController : Component
{
    /// <summary>Name of the axis that turns the orbit left and right.</summary>
    public const string LookOrbitX = "Look Orbit X";

    /// <summary>Name of the axis that raises and lowers the orbit.</summary>
    public const string LookOrbitY = "Look Orbit Y";

    /// <summary>Name of the axis that moves the camera in and out.</summary>
    public const string OrbitScale = "Orbit Scale";

    /// <summary>The axis entries; several entries may read the same value.</summary>
    public List<OrbitAxis> axes =
    [
        new() { name = LookOrbitX, input = OrbitInput.LookX },
        new() { name = LookOrbitY, input = OrbitInput.LookY },
        new() { name = OrbitScale, input = OrbitInput.Zoom },
    ];

    /// <summary>Degrees of turn per pixel of mouse movement, before the player's sensitivity and the axis gains.</summary>
    [ValueRange(0, 100)]
    public float mouseDegreesPerPixel = 0.15f;

    /// <summary>Degrees of turn per second with the stick fully deflected, before the axis gains.</summary>
    [ValueRange(0, 3600)]
    public float stickDegreesPerSecond = 90f;

    /// <summary>Metres closer per step of the mouse wheel, before the axis gains.</summary>
    [ValueRange(0, 100)]
    public float metresPerZoomStep = 0.5f;

    private Vector2 look;
    private float zoom;
    private Vector2 pointerLook;
    private float pendingZoom;
    private Vector2 heldStick;

    /// <summary>
    /// Look input handler (wire the look action to it): mouse movement turns by its pixels, the
    /// view following the mouse (right turns it right, up looks up) unless the player inverted an
    /// axis; a stick keeps turning while it is held, since it reports only changes, in its own directions.
    /// </summary>
    public void OnLook(InputNotification notification)
    {
        // Switched off (paused): look input is dropped, not saved up for the moment it comes back.
        if (!IsOperating)
        {
            return;
        }
        Vector2 value = notification.ReadVector2();
        if (notification.Device == InputDeviceKind.Gamepad)
        {
            heldStick = notification.IsCanceled ? Vector2.Zero : value;
        }
        else if (notification.IsPerformed)
        {
            pointerLook += MouseTurn(value);
        }
    }

    /// <summary>
    /// Turning the orbit right moves the camera to the right round the target, so the view swings
    /// left: the mouse's directions are turned round for the view to follow the hand.
    /// </summary>
    private Vector2 MouseTurn(Vector2 pixels)
    {
        SettingsStore store = Run.Settings;
        var direction = new Vector2(ViewPreferences.InvertMouseX(store) ? 1f : -1f, ViewPreferences.InvertMouseY(store) ? 1f : -1f);
        return pixels * direction * (mouseDegreesPerPixel * ViewPreferences.MouseSensitivity(store));
    }

    /// <summary>Zoom input handler (wire the zoom action to it).</summary>
    public void OnZoom(InputNotification notification)
    {
        if (IsOperating && notification.IsPerformed)
        {
            pendingZoom += notification.ReadFloat() * metresPerZoomStep;
        }
    }

    /// <summary>
    /// This frame's look value: at gain 1, x turns the orbit by that many degrees (positive: the
    /// camera moves to the right around the target) and y raises it by that many degrees. The
    /// input side scales mouse movement and stick deflection times frame time into these units.
    /// Replaces any value set earlier in the frame.
    /// </summary>
    public void SetLook(Vector2 value)
    {
        if (IsOperating)
        {
            look = value;
        }
    }

    /// <summary>This frame's zoom value: at gain 1, a positive value brings the camera that many metres closer.</summary>
    public void SetZoom(float value)
    {
        if (IsOperating)
        {
            zoom = value;
        }
    }

    /// <summary>Sets the gain of every entry with the name (exact match); false when there is none.</summary>
    public bool SetInputGain(string name, float gain)
    {
        bool found = false;
        for (int i = 0; i < axes.Count; i++)
        {
            if (string.Equals(axes[i].name, name, StringComparison.Ordinal))
            {
                axes[i].inputGain = gain;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The gain of the first entry with the name; false when there is none.</summary>
    public bool TryGetInputGain(string name, out float gain)
    {
        for (int i = 0; i < axes.Count; i++)
        {
            if (string.Equals(axes[i].name, name, StringComparison.Ordinal))
            {
                gain = axes[i].inputGain;
                return true;
            }
        }
        gain = 0f;
        return false;
    }

    /// <summary>Hands over this frame's turn (degrees yaw, degrees pitch, metres closer) and clears it.</summary>
    internal (float Yaw, float Pitch, float Closer) Take()
    {
        float yaw = 0f;
        float pitch = 0f;
        float closer = 0f;
        if (IsOperating)
        {
            for (int i = 0; i < axes.Count; i++)
            {
                OrbitAxis axis = axes[i];
                switch (axis.input)
                {
                    case OrbitInput.LookX: yaw += look.X * axis.inputGain; break;
                    case OrbitInput.LookY: pitch += look.Y * axis.inputGain; break;
                    case OrbitInput.Zoom: closer += zoom * axis.inputGain; break;
                }
            }
        }
        look = Vector2.Zero;
        zoom = 0f;
        return (yaw, pitch, closer);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        Vector2 frameLook = pointerLook + heldStick * (stickDegreesPerSecond * Run.Clock.FrameTime);
        pointerLook = Vector2.Zero;
        if (frameLook != Vector2.Zero)
        {
            SetLook(frameLook);
        }
        if (pendingZoom != 0f)
        {
            SetZoom(pendingZoom);
            pendingZoom = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        look = Vector2.Zero;
        zoom = 0f;
        pointerLook = Vector2.Zero;
        pendingZoom = 0f;
        heldStick = Vector2.Zero;
    }
}

/// <summary>One axis of an <see cref="OrbitInputController"/>: which value it reads and how strongly.</summary>
public sealed class OrbitAxis
{
    /// <summary>The name gameplay addresses it by, e.g. "Look Orbit X".</summary>
    public string name = "";

    /// <summary>Multiplier of the value; negative inverts.</summary>
    [ValueRange(-100, 100)]
    public float inputGain = 1f;

    /// <summary>The value read.</summary>
    public OrbitInput input;
}

/// <summary>The values an orbit input controller receives.</summary>
public enum OrbitInput
{
    /// <summary>Horizontal look: turns the orbit around the target.</summary>
    LookX,

    /// <summary>Vertical look: raises or lowers the orbit.</summary>
    LookY,

    /// <summary>Zoom: moves the camera closer or farther.</summary>
    Zoom,
}
