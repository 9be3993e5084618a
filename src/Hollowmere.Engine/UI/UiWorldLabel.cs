using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Text shown at a point in the world, always facing the viewer (an interaction prompt over a
/// door): the layout projects the point through the main camera and centres the label on it.
/// Hidden while the point is behind the camera or there is no main camera.
/// </summary>
public sealed class UiWorldLabel : Component
{
    /// <summary>The text shown (to a keyboard and mouse player, when the wordings below are given).</summary>
    public string text = "";

    /// <summary>The text shown instead while the gamepad is the device used last; empty: <see cref="text"/>.</summary>
    public string gamepadText = "";

    /// <summary>The text shown instead while touch is the device used last; empty: <see cref="text"/>.</summary>
    public string touchText = "";

    /// <summary>The wording shown now, for the device used last.</summary>
    public string ShownText => DeviceWording.ForLastDevice(Run, text, gamepadText, touchText);

    /// <summary>Text height in pixels at the reference screen height.</summary>
    [ValueRange(1, 500)]
    public float fontSize = 22f;

    /// <summary>Text colour.</summary>
    public Color color = Color.White;

    /// <summary>Colour of the box behind the text; a zero alpha draws none.</summary>
    public Color backgroundColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Pixels of box around the text at the reference screen height.</summary>
    [ValueRange(0, 500)]
    public float padding = 6f;

    /// <summary>The labelled point relative to the object's position, in world axes.</summary>
    [ValueRange(-1e6, 1e6)]
    public Vector3 offset = new(0f, 1f, 0f);

    /// <summary>The labelled point in the world.</summary>
    public Vector3 WorldPoint => Transform.Position + offset;

    /// <summary>True when the last layout showed the label.</summary>
    public bool IsShown => shownInLayout == UiSystem.Of(Run).LayoutNumber;

    /// <summary>The label's box in the last layout, in screen pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    internal long shownInLayout = -1;
}
