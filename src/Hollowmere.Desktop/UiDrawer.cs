using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Lays out the run's UI for the window's size and draws the resulting items in order over the 3D
/// view. The host has no pictures yet, so a named picture is drawn as its tinted shape, as the UI
/// model allows.
/// </summary>
internal sealed class UiDrawer(TextPainter text)
{
    public void Draw(UiSystem ui, int width, int height)
    {
        IReadOnlyList<UiDrawItem> items = ui.Layout(width, height);
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            Color color = Colors.ToRaylib(item.Color);
            if (item.Kind == UiDrawKind.Text)
            {
                text.Draw(item.Text, item.Rect, item.FontSize, item.Alignment, item.Wrap, color);
            }
            else if (item.Shape == UiShape.Ellipse)
            {
                UiRect r = item.Rect;
                Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), 0.5f * r.Width, 0.5f * r.Height, color);
            }
            else
            {
                UiRect r = item.Rect;
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            }
        }
    }
}
