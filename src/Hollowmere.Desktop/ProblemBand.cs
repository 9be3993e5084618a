using Hollowmere.Drawing;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>A broken save under --watch, shown over everything (a transition too) at the top of the window until a load succeeds.</summary>
internal static class ProblemBand
{
    private const float FontSize = 20f;
    private const float Margin = 12f;
    private const float BandHeight = 110f;

    public static void Draw(TextPainter text, string problem, int width)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, BandHeight), new Color(40, 6, 6, 255));
        var rect = new UiRect(Margin, Margin, Math.Max(width - 2f * Margin, 1f), BandHeight - 2f * Margin);
        string shown = $"Scene not reloaded: {ControlCharacters.Escape(problem)}";
        text.Draw(shown, rect, FontSize, UiTextAlignment.TopLeft, wrap: true, new Color(255, 214, 200, 255), shown.Length);
    }
}
