using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>Text inside the widget's rectangle.</summary>
public sealed class UiText : UiWidget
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
    public float fontSize = 24f;

    /// <summary>Text colour.</summary>
    public Color color = Color.White;

    /// <summary>Where the text sits in the rectangle.</summary>
    public UiTextAlignment alignment = UiTextAlignment.TopLeft;

    /// <summary>Breaks the text into lines at the rectangle's width.</summary>
    public bool wrap;

    /// <summary>
    /// The rectangle keeps its top-left corner (and its width, when wrapping) and takes the size of
    /// the whole text, so widgets placed inside it follow the text's end.
    /// </summary>
    public bool autoSize;

    /// <summary>How many characters are drawn; negative: all. The layout always uses the whole text (a typewriter reveals it this way).</summary>
    [SceneFiles.NotInScene]
    public int maxVisibleCharacters = -1;

    /// <summary>The rectangle the text takes inside <paramref name="rect"/> when <see cref="autoSize"/> is on.</summary>
    internal UiRect Fit(UiRect rect, float scale, IUiTextMeasurer measurer)
    {
        if (!autoSize)
        {
            return rect;
        }
        System.Numerics.Vector2 size = measurer.Measure(ShownText, fontSize * scale, wrap ? rect.Width : float.PositiveInfinity);
        return new UiRect(rect.X, rect.Y, wrap ? rect.Width : size.X, size.Y);
    }

    internal override void Draw(UiDrawList list, UiRect rect, float scale) =>
        list.Text(this, rect, ShownText, fontSize * scale, color, alignment, wrap, maxVisibleCharacters);
}
