using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>A rectangle that holds other widgets; its background is drawn when not fully transparent.</summary>
public sealed class UiPanel : UiWidget
{
    /// <summary>Background colour; a zero alpha draws nothing.</summary>
    public Color color = new(0.08f, 0.08f, 0.1f, 0.85f);

    internal override void Draw(UiDrawList list, UiRect rect, float scale) => list.Fill(this, rect, color);
}
