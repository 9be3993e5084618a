using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A screen-space widget. Its rectangle is set by anchors (fractions 0..1 of the parent's rectangle,
/// from its top left) plus pixel offsets at the reference screen height; the parent is the first
/// widget on the nearest ancestor object that has one, else the whole screen. A widget is shown
/// while it is enabled and its object active; when the first widget of an object is hidden, every
/// widget below that object is hidden with it.
/// </summary>
public abstract class UiWidget : Component
{
    /// <summary>Top-left corner as a fraction of the parent rectangle.</summary>
    [ValueRange(0, 1)]
    public Vector2 anchorMin = Vector2.Zero;

    /// <summary>Bottom-right corner as a fraction of the parent rectangle.</summary>
    [ValueRange(0, 1)]
    public Vector2 anchorMax = Vector2.One;

    /// <summary>Pixels added to the top-left corner (scaled with the screen).</summary>
    [ValueRange(-1e5, 1e5)]
    public Vector2 offsetMin = Vector2.Zero;

    /// <summary>Pixels added to the bottom-right corner (scaled with the screen).</summary>
    [ValueRange(-1e5, 1e5)]
    public Vector2 offsetMax = Vector2.Zero;

    internal long shownInLayout = -1;
    private UiSystem? ui;

    /// <summary>The rectangle of the last layout, in screen pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>
    /// True when the last layout showed this widget and nothing has hidden it since, so a menu closed
    /// in this frame can no longer be clicked before it is laid out again.
    /// </summary>
    public bool IsShown => shownInLayout == Ui.LayoutNumber && IsVisible;

    /// <summary>
    /// True when the widget is enabled, its object active, it suits the machine's devices, and no
    /// first widget of an ancestor object is hidden for one of those reasons.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsShownHere)
            {
                return false;
            }
            for (Transform? ancestor = Transform.Parent; ancestor is not null; ancestor = ancestor.Parent)
            {
                if (ancestor.SceneObject.Get<UiWidget>() is { IsShownHere: false })
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Operating, and suited to the devices of this machine.</summary>
    internal bool IsShownHere => IsOperating && SuitsDevices;

    /// <summary>
    /// False for a widget that makes no sense with the devices at hand (touch controls without a
    /// touch screen): it is then left out of the layout as if hidden, whatever its active state.
    /// </summary>
    protected virtual bool SuitsDevices => true;

    /// <summary>The run's UI.</summary>
    protected UiSystem Ui => ui ??= UiSystem.Of(Run);

    /// <summary>Sets anchors and offsets in one call (for widgets built in code).</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.offsetMin = offsetMin;
        this.offsetMax = offsetMax;
    }

    /// <summary>This widget's rectangle inside <paramref name="parent"/> with offsets multiplied by <paramref name="scale"/>.</summary>
    public UiRect RectIn(UiRect parent, float scale)
    {
        float left = parent.X + anchorMin.X * parent.Width + offsetMin.X * scale;
        float top = parent.Y + anchorMin.Y * parent.Height + offsetMin.Y * scale;
        float right = parent.X + anchorMax.X * parent.Width + offsetMax.X * scale;
        float bottom = parent.Y + anchorMax.Y * parent.Height + offsetMax.Y * scale;
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    /// <summary>Adds what this widget looks like in <paramref name="rect"/> to the draw list.</summary>
    internal abstract void Draw(UiDrawList list, UiRect rect, float scale);
}
