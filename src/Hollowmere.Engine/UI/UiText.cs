using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>Text inside the widget's rectangle.</summary>
public sealed class UiText : UiWidget
{
    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>Text height in pixels at the reference screen height.</summary>
    [ValueRange(1, 500)]
    public float fontSize = 24f;

    /// <summary>Text colour.</summary>
    public Color color = Color.White;

    /// <summary>Where the text sits in the rectangle.</summary>
    public UiTextAlignment alignment = UiTextAlignment.TopLeft;

    /// <summary>Breaks the text into lines at the rectangle's width.</summary>
    public bool wrap;

    internal override void Draw(UiDrawList list, UiRect rect, float scale) => list.Text(this, rect, text, fontSize * scale, color, alignment, wrap);
}
