using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>A coloured shape, or a named picture tinted by the colour.</summary>
public sealed class UiImage : UiWidget
{
    /// <summary>Fill or tint colour.</summary>
    public Color color = Color.White;

    /// <summary>Outline of the fill (and of the fallback when the host lacks the picture).</summary>
    public UiShape shape = UiShape.Rectangle;

    /// <summary>Name of a picture the host knows (a portrait, an icon); empty fills the shape.</summary>
    public string sprite = "";

    internal override void Draw(UiDrawList list, UiRect rect, float scale) => list.Image(this, rect, color, shape, sprite);
}
