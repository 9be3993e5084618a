using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The selected control, for keys and gamepads: directions move the selection to the nearest
/// shown control that way (left and right adjust a selected slider instead), confirm operates it.
/// A selected control that stops being shown is deselected at the next layout.
/// </summary>
public sealed class UiFocus
{
    private readonly UiSystem ui;

    internal UiFocus(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>The selected control, or null.</summary>
    public UiControl? Selected { get; private set; }

    /// <summary>Selects a control (null clears the selection); controls keys cannot reach are refused.</summary>
    public void Select(UiControl? control)
    {
        if (control is null || control.Navigable)
        {
            if (Selected is UiDropdown { IsExpanded: true } open && !ReferenceEquals(open, control))
            {
                open.Collapse();
            }
            Selected = control;
        }
    }

    /// <summary>
    /// A direction from keys or a gamepad: a selected slider or dropdown takes left and right as
    /// adjustments, an open dropdown takes up and down; otherwise the selection moves (see <see cref="Move"/>).
    /// </summary>
    public void Navigate(UiDirection direction)
    {
        if (Selected is { } selected && selected.IsShown && selected.Steer(direction))
        {
            return;
        }
        Move(direction);
    }

    /// <summary>Backs out: closes an open dropdown. True when there was one.</summary>
    public bool Cancel()
    {
        if (ui.Expanded is not { } open)
        {
            return false;
        }
        open.Collapse();
        return true;
    }

    /// <summary>
    /// Moves the selection to the nearest shown, interactable control in the direction, judged
    /// from the rectangle centres of the last layout, preferring those within 45 degrees of it;
    /// with nothing selected, selects the first one drawn. Stays put when there is nothing that way.
    /// </summary>
    public void Move(UiDirection direction)
    {
        IReadOnlyList<UiControl> controls = ui.ShownControls;
        if (Selected is not { } selected || !selected.IsShown)
        {
            Selected = null;
            for (int i = 0; i < controls.Count; i++)
            {
                if (IsCandidate(controls[i]))
                {
                    Selected = controls[i];
                    return;
                }
            }
            return;
        }
        Vector2 way = direction switch
        {
            UiDirection.Up => -Vector2.UnitY,
            UiDirection.Down => Vector2.UnitY,
            UiDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Vector2 from = selected.ScreenRect.Center;
        UiControl? best = null, bestAhead = null;
        float bestScore = float.MaxValue, bestAheadScore = float.MaxValue;
        for (int i = 0; i < controls.Count; i++)
        {
            UiControl candidate = controls[i];
            if (candidate == selected || !IsCandidate(candidate))
            {
                continue;
            }
            Vector2 offset = candidate.ScreenRect.Center - from;
            float along = Vector2.Dot(offset, way);
            if (along <= 0.5f)
            {
                continue;
            }
            // Sideways distance counts double, so the control straight ahead beats a nearer one off to the side.
            float sideways = MathF.Abs(offset.X * way.Y - offset.Y * way.X);
            float score = along + 2f * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
            // Within 45 degrees of the direction: left from the second of two buttons in a row is
            // the first, not the wide toggle just above that is nearer but mostly up.
            if (sideways <= along && score < bestAheadScore)
            {
                bestAheadScore = score;
                bestAhead = candidate;
            }
        }
        if ((bestAhead ?? best) is { } next)
        {
            Select(next);
        }
    }

    /// <summary>Operates the selected control (clicks a button) when it is shown.</summary>
    public void Submit()
    {
        if (Selected is { } selected && selected.IsShown && selected.interactable)
        {
            selected.Submit();
        }
    }

    internal void Validate()
    {
        if (Selected is { } selected && !selected.IsShown)
        {
            Selected = null;
        }
    }

    private static bool IsCandidate(UiControl control) => control.Navigable && control.interactable && control.IsVisible;
}

/// <summary>Navigation directions on the screen.</summary>
public enum UiDirection
{
    /// <summary>Toward the top of the screen.</summary>
    Up,

    /// <summary>Toward the bottom of the screen.</summary>
    Down,

    /// <summary>Toward the left.</summary>
    Left,

    /// <summary>Toward the right.</summary>
    Right,
}
