using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A widget the player operates with the pointer, and (when <see cref="Navigable"/>) selects and
/// operates with keys or a gamepad through <see cref="UiFocus"/>.
/// </summary>
public abstract class UiControl : UiWidget
{
    /// <summary>False greys the control out and ignores the player.</summary>
    public bool interactable = true;

    /// <summary>Colour at rest.</summary>
    public Color color = new(0.22f, 0.24f, 0.3f);

    /// <summary>Colour while selected or under the pointer.</summary>
    public Color highlightColor = new(0.36f, 0.4f, 0.5f);

    /// <summary>Colour while held down.</summary>
    public Color pressedColor = new(0.16f, 0.18f, 0.22f);

    /// <summary>Colour while not interactable.</summary>
    public Color disabledColor = new(0.22f, 0.24f, 0.3f, 0.5f);

    /// <summary>True when keys and gamepads can select this control.</summary>
    public virtual bool Navigable => true;

    /// <summary>True while the pointer holds this control down.</summary>
    public bool IsPressed => Ui.PressedControl == this;

    /// <summary>True while the pointer is over this control.</summary>
    public bool IsHovered => Ui.HoveredControl == this;

    /// <summary>True while this is the selected control.</summary>
    public bool IsSelected => Ui.Focus.Selected == this;

    /// <summary>Makes this the selected control (a menu's first choice, so Enter alone picks it); for event hooks.</summary>
    [HookEntryPoint]
    public void Select() => Ui.Focus.Select(this);

    /// <summary>The frame round the selected control, so keys and a gamepad always show where they are.</summary>
    public Color selectionColor = new(0.95f, 0.82f, 0.45f);

    /// <summary>The colour for the control's state now.</summary>
    public Color StateColor =>
        !interactable ? disabledColor
        : IsPressed ? pressedColor
        : IsSelected || IsHovered ? highlightColor
        : color;

    /// <summary>Draws <see cref="selectionColor"/>'s frame just outside <paramref name="rect"/> while this control is selected.</summary>
    private protected void FrameIfSelected(UiDrawList list, UiRect rect, float scale)
    {
        if (!IsSelected)
        {
            return;
        }
        float width = MathF.Max(2f * scale, 1f);
        float gap = MathF.Max(3f * scale, 1f);
        var outer = new UiRect(rect.X - gap - width, rect.Y - gap - width, rect.Width + 2f * (gap + width), rect.Height + 2f * (gap + width));
        list.Fill(this, outer with { Height = width }, selectionColor);
        list.Fill(this, outer with { Y = outer.Bottom - width, Height = width }, selectionColor);
        list.Fill(this, outer with { Width = width }, selectionColor);
        list.Fill(this, outer with { X = outer.Right - width, Width = width }, selectionColor);
    }

    /// <summary>What the confirm key does (click, toggle); nothing by default.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>Left or right while selected: true when the control used it (a slider moves), false to navigate.</summary>
    internal virtual bool Adjust(int steps) => false;

    /// <summary>A direction while selected: true when the control used it (a slider takes left and right), false to move the selection.</summary>
    internal virtual bool Steer(UiDirection direction) =>
        direction is UiDirection.Left or UiDirection.Right && Adjust(direction == UiDirection.Right ? 1 : -1);

    /// <summary>True when the pointer at <paramref name="position"/> is over the control.</summary>
    internal virtual bool HitTest(Vector2 position) => ScreenRect.Contains(position);

    internal virtual void PointerDown(Vector2 position)
    {
    }

    internal virtual void PointerDragged(Vector2 position)
    {
    }

    /// <summary>The pointer let go; <paramref name="over"/> is true when it let go over the control.</summary>
    internal virtual void PointerUp(bool over)
    {
    }
}
