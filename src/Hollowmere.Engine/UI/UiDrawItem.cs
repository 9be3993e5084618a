using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// One thing for the host to draw, in order, over the 3D view: a filled shape, a named picture or
/// a line of text, with its rectangle already in screen pixels and its colour already chosen for
/// the control's state (normal, highlighted, pressed, not interactable).
/// </summary>
public readonly record struct UiDrawItem
{
    /// <summary>What to draw.</summary>
    public UiDrawKind Kind { get; init; }

    /// <summary>Where, in screen pixels.</summary>
    public UiRect Rect { get; init; }

    /// <summary>Fill, tint or text colour.</summary>
    public Color Color { get; init; }

    /// <summary>Outline of a filled shape.</summary>
    public UiShape Shape { get; init; }

    /// <summary>The picture's name, for <see cref="UiDrawKind.Image"/>; a host that has no such picture fills the shape instead.</summary>
    public string Sprite { get; init; }

    /// <summary>The text, for <see cref="UiDrawKind.Text"/>.</summary>
    public string Text { get; init; }

    /// <summary>Text height in screen pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Where the text sits inside <see cref="Rect"/>.</summary>
    public UiTextAlignment Alignment { get; init; }

    /// <summary>True when text breaks into lines at the rectangle's width.</summary>
    public bool Wrap { get; init; }

    /// <summary>
    /// How many characters of <see cref="Text"/> to draw, 0 or less for all of it (an item with
    /// nothing to show is never listed); lines are broken as for the whole text, so revealed words never move.
    /// </summary>
    public int VisibleCharacters { get; init; }

    /// <summary>The component that asked for the item (for hosts that draw some widgets their own way).</summary>
    public Component Source { get; init; }
}

/// <summary>The kinds of UI draw item.</summary>
public enum UiDrawKind
{
    /// <summary>A filled <see cref="UiDrawItem.Shape"/>.</summary>
    Fill,

    /// <summary>A named picture stretched over the rectangle and tinted.</summary>
    Image,

    /// <summary>Text inside the rectangle.</summary>
    Text,
}

/// <summary>Outlines of filled UI shapes.</summary>
public enum UiShape
{
    /// <summary>The rectangle itself.</summary>
    Rectangle,

    /// <summary>The ellipse inside the rectangle.</summary>
    Ellipse,

    /// <summary>A tick drawn across the rectangle, in strokes a tenth of its height thick or more.</summary>
    Checkmark,
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum UiTextAlignment
{
    /// <summary>Top left.</summary>
    TopLeft,

    /// <summary>Top, centred across.</summary>
    Top,

    /// <summary>Top right.</summary>
    TopRight,

    /// <summary>Middle, on the left.</summary>
    Left,

    /// <summary>Centred both ways.</summary>
    Center,

    /// <summary>Middle, on the right.</summary>
    Right,

    /// <summary>Bottom left.</summary>
    BottomLeft,

    /// <summary>Bottom, centred across.</summary>
    Bottom,

    /// <summary>Bottom right.</summary>
    BottomRight,
}
