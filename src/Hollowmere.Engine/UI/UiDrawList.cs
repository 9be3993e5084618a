/*
 * Turns widgets' drawing requests into items appended in call order, so a later call paints over
 * an earlier one; requests that would show nothing are dropped here, which spares widgets from
 * checking for that themselves.
 */
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>The items of one layout, reused from frame to frame so laying out allocates nothing.</summary>
internal sealed class UiDrawList
{
    public readonly List<UiDrawItem> Items = [];

    public void Fill(Component source, UiRect rect, Color color, UiShape shape = UiShape.Rectangle)
    {
        if (color.A > 0f)
        {
            // Sprite and Text are set to "" because the struct's default would leave them null.
            Items.Add(new UiDrawItem { Kind = UiDrawKind.Fill, Rect = rect, Color = color, Shape = shape, Sprite = "", Text = "", Source = source });
        }
    }

    public void Image(Component source, UiRect rect, Color color, UiShape shape, string sprite)
    {
        // Without a picture name the request becomes a plain Fill item, which applies its own
        // alpha test.
        if (string.IsNullOrEmpty(sprite))
        {
            Fill(source, rect, color, shape);
        }
        else if (color.A > 0f)
        {
            Items.Add(new UiDrawItem { Kind = UiDrawKind.Image, Rect = rect, Color = color, Shape = shape, Sprite = sprite, Text = "", Source = source });
        }
    }

    public void Text(Component source, UiRect rect, string text, float fontSize, Color color, UiTextAlignment alignment, bool wrap = false, int visibleCharacters = -1)
    {
        // A count of 0 must be dropped here, since in an item 0 means the whole text.
        if (!string.IsNullOrEmpty(text) && color.A > 0f && fontSize > 0f && visibleCharacters != 0)
        {
            // For "Hello", -1 or 9 gives 5 and 3 stays 3.
            int visible = visibleCharacters < 0 || visibleCharacters > text.Length ? text.Length : visibleCharacters;
            Items.Add(new UiDrawItem { Kind = UiDrawKind.Text, Rect = rect, Color = color, Sprite = "", Text = text, FontSize = fontSize, Alignment = alignment, Wrap = wrap, VisibleCharacters = visible, Source = source });
        }
    }
}
