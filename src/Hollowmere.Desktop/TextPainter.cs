using System.Numerics;
using System.Text;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Measures and draws text in raylib's built-in font, so the game needs no font on the machine.
/// Text is encoded into one reused buffer and broken into lines there, so drawing a frame's text
/// allocates nothing once the buffer has grown to the longest text. Also the UI's measurer, so
/// boxes sized around text fit what is drawn.
/// </summary>
internal sealed unsafe class TextPainter : IUiTextMeasurer
{
    // Room between lines, as a share of the font size.
    private const float LineGap = 0.2f;

    private readonly List<(int Start, int End)> lines = [];
    private byte[] buffer = new byte[256];
    private int length;

    public Vector2 Measure(string text, float fontSize)
    {
        Encode(text);
        BreakLines(float.PositiveInfinity, fontSize);
        return Extent(fontSize);
    }

    /// <summary>Draws <paramref name="text"/> placed in <paramref name="rect"/> by <paramref name="alignment"/>, broken at its width when <paramref name="wrap"/>.</summary>
    public void Draw(string text, UiRect rect, float fontSize, UiTextAlignment alignment, bool wrap, Color color)
    {
        Encode(text);
        BreakLines(wrap ? rect.Width : float.PositiveInfinity, fontSize);
        Vector2 extent = Extent(fontSize);
        float top = alignment switch
        {
            UiTextAlignment.TopLeft or UiTextAlignment.Top or UiTextAlignment.TopRight => rect.Y,
            UiTextAlignment.BottomLeft or UiTextAlignment.Bottom or UiTextAlignment.BottomRight => rect.Bottom - extent.Y,
            _ => rect.Y + 0.5f * (rect.Height - extent.Y),
        };
        float across = alignment switch
        {
            UiTextAlignment.TopLeft or UiTextAlignment.Left or UiTextAlignment.BottomLeft => 0f,
            UiTextAlignment.TopRight or UiTextAlignment.Right or UiTextAlignment.BottomRight => 1f,
            _ => 0.5f,
        };
        Font font = Raylib.GetFontDefault();
        float step = fontSize * (1f + LineGap);
        for (int i = 0; i < lines.Count; i++)
        {
            (int start, int end) = lines[i];
            float width = Width(start, end, fontSize);
            var at = new Vector2(MathF.Round(rect.X + across * (rect.Width - width)), MathF.Round(top + i * step));
            byte saved = buffer[end];
            buffer[end] = 0;
            fixed (byte* bytes = buffer)
            {
                Raylib.DrawTextEx(font, (sbyte*)bytes + start, at, fontSize, Spacing(fontSize), color);
            }
            buffer[end] = saved;
        }
    }

    private void Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed)
        {
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }
        length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[length] = 0;
    }

    /// <summary>Splits the buffer at newlines and, when a line would be wider than <paramref name="maxWidth"/>, at its last space that fits.</summary>
    private void BreakLines(float maxWidth, float fontSize)
    {
        lines.Clear();
        int start = 0;
        int lastSpace = -1;
        for (int i = 0; i <= length; i++)
        {
            bool lineEnd = i == length || buffer[i] == (byte)'\n';
            if (lineEnd || buffer[i] == (byte)' ')
            {
                if (lastSpace > start && Width(start, i, fontSize) > maxWidth)
                {
                    lines.Add((start, lastSpace));
                    start = lastSpace + 1;
                    lastSpace = -1;
                    // The word that did not fit starts the next line; look at this break again from there.
                    i--;
                    continue;
                }
                if (lineEnd)
                {
                    lines.Add((start, i));
                    start = i + 1;
                    lastSpace = -1;
                }
                else
                {
                    lastSpace = i;
                }
            }
        }
    }

    private Vector2 Extent(float fontSize)
    {
        float widest = 0f;
        foreach ((int start, int end) in lines)
        {
            widest = MathF.Max(widest, Width(start, end, fontSize));
        }
        float height = lines.Count == 0 ? 0f : fontSize + (lines.Count - 1) * fontSize * (1f + LineGap);
        return new Vector2(widest, height);
    }

    private float Width(int start, int end, float fontSize)
    {
        if (end <= start)
        {
            return 0f;
        }
        byte saved = buffer[end];
        buffer[end] = 0;
        float width;
        fixed (byte* bytes = buffer)
        {
            width = Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)bytes + start, fontSize, Spacing(fontSize)).X;
        }
        buffer[end] = saved;
        return width;
    }

    // raylib's own text drawing spaces its built-in font (10 px high) by one pixel per 10 px of size.
    private static float Spacing(float fontSize) => fontSize / 10f;
}
