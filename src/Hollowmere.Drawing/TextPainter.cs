using System.Numerics;
using System.Text;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// Measures and draws UI text in a TrueType font found on the machine (<see cref="FontFinder"/>),
/// rasterised once for each pixel size the UI uses, so long dialogue stays crisp at every window
/// size instead of being a scaled-up bitmap. Without such a font it falls back to raylib's built-in
/// font and says so once. Text is encoded into one reused buffer and broken into lines there, so
/// drawing a frame's text allocates nothing once the buffer and the sizes in use are there. Also
/// the UI's measurer, so boxes sized around text fit what is drawn.
/// </summary>
internal sealed unsafe class TextPainter : IUiTextMeasurer, IDisposable
{
    // Room between lines, as a share of the font size.
    private const float LineGap = 0.2f;

    // Sizes below this are unreadable anyway and not worth a texture of their own.
    private const int SmallestSize = 8;

    // Dragging the window's edge asks for a new size every frame; sizes unused for this many frames
    // are let go once more than a handful are loaded, so the atlases do not pile up.
    private const int KeptSizes = 12;
    private const long UnusedFrames = 120;

    // Printable ASCII and Latin-1, plus the typographic quotes, dashes and ellipsis dialogue uses.
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    private readonly List<(int Start, int End)> lines = [];
    private readonly Dictionary<int, Font> fonts = [];
    private readonly Dictionary<int, long> lastUsed = [];
    private readonly List<int> stale = [];
    private long frame;
    private readonly Action<string> log;
    private readonly FontSearch? fontSearch;
    private byte[] buffer = new byte[256];
    private int length;
    private string? fontPath;
    private bool looked;

    /// <param name="log">Where the one line about a missing font goes.</param>
    /// <param name="fontSearch">A search for the font file already under way (<see cref="FontFinder.Find"/>); null: search on first use.</param>
    public TextPainter(Action<string> log, FontSearch? fontSearch = null)
    {
        this.log = log;
        this.fontSearch = fontSearch;
    }

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, float.PositiveInfinity);

    public Vector2 Measure(string text, float fontSize, float wrapWidth)
    {
        Encode(text);
        int size = SizeOf(fontSize);
        BreakLines(wrapWidth, size);
        return Extent(size);
    }

    /// <summary>
    /// Draws the first <paramref name="visible"/> characters of <paramref name="text"/> placed in
    /// <paramref name="rect"/> by <paramref name="alignment"/>, broken at its width when
    /// <paramref name="wrap"/>. Lines are broken and placed as for the whole text.
    /// </summary>
    public void Draw(string text, UiRect rect, float fontSize, UiTextAlignment alignment, bool wrap, Color color, int visible)
    {
        Encode(text);
        int size = SizeOf(fontSize);
        BreakLines(wrap ? rect.Width : float.PositiveInfinity, size);
        Vector2 extent = Extent(size);
        int visibleEnd = visible >= text.Length ? length : Encoding.UTF8.GetByteCount(text.AsSpan(0, Math.Max(0, visible)));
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
        Font font = FontFor(size);
        float step = size * (1f + LineGap);
        for (int i = 0; i < lines.Count; i++)
        {
            (int start, int end) = lines[i];
            if (start >= visibleEnd)
            {
                break;
            }
            float width = Width(start, end, size);
            var at = new Vector2(MathF.Round(rect.X + across * (rect.Width - width)), MathF.Round(top + i * step));
            int shownEnd = Math.Min(end, visibleEnd);
            byte saved = buffer[shownEnd];
            buffer[shownEnd] = 0;
            fixed (byte* bytes = buffer)
            {
                Raylib.DrawTextEx(font, (sbyte*)bytes + start, at, size, Spacing(size), color);
            }
            buffer[shownEnd] = saved;
        }
    }

    /// <summary>Called before a frame's text is drawn: lets go of sizes long unused (never during a frame, while the GPU may still need them).</summary>
    public void BeginFrame()
    {
        frame++;
        if (fonts.Count <= KeptSizes)
        {
            return;
        }
        stale.Clear();
        foreach (int size in fonts.Keys)
        {
            if (frame - lastUsed[size] > UnusedFrames)
            {
                stale.Add(size);
            }
        }
        foreach (int size in stale)
        {
            Raylib.UnloadFont(fonts[size]);
            fonts.Remove(size);
            lastUsed.Remove(size);
        }
    }

    public void Dispose()
    {
        foreach (Font font in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }
        fonts.Clear();
        lastUsed.Clear();
    }

    private static int SizeOf(float fontSize) => Math.Max(SmallestSize, (int)MathF.Round(fontSize));

    private void Look()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        fontPath = fontSearch is null ? FontFinder.Find() : fontSearch.Result();
        if (fontPath is null)
        {
            log("No TrueType font found (fontconfig and the usual font folders); UI text uses raylib's built-in font.");
        }
    }

    /// <summary>The font rasterised at <paramref name="size"/> pixels, loaded on first use; the built-in font when there is no TrueType file.</summary>
    private Font FontFor(int size)
    {
        Look();
        if (fontPath is null)
        {
            return Raylib.GetFontDefault();
        }
        lastUsed[size] = frame;
        if (fonts.TryGetValue(size, out Font font))
        {
            return font;
        }
        font = Raylib.LoadFontEx(fontPath, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log($"The font '{fontPath}' could not be loaded; UI text uses raylib's built-in font.");
            fontPath = null;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[size] = font;
        lastUsed[size] = frame;
        return font;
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
    private void BreakLines(float maxWidth, int size)
    {
        lines.Clear();
        int start = 0;
        int lastSpace = -1;
        for (int i = 0; i <= length; i++)
        {
            bool lineEnd = i == length || buffer[i] == (byte)'\n';
            if (lineEnd || buffer[i] == (byte)' ')
            {
                if (lastSpace > start && Width(start, i, size) > maxWidth)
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

    private Vector2 Extent(int size)
    {
        float widest = 0f;
        foreach ((int start, int end) in lines)
        {
            widest = MathF.Max(widest, Width(start, end, size));
        }
        float height = lines.Count == 0 ? 0f : size + (lines.Count - 1) * size * (1f + LineGap);
        return new Vector2(widest, height);
    }

    private float Width(int start, int end, int size)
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
            width = Raylib.MeasureTextEx(FontFor(size), (sbyte*)bytes + start, size, Spacing(size)).X;
        }
        buffer[end] = saved;
        return width;
    }

    // A TrueType font carries its own letter spacing; raylib spaces its built-in font (10 px high)
    // by one pixel per 10 px of size, as its own text drawing does.
    private float Spacing(int size) => fontPath is null ? size / 10f : 0f;
}
