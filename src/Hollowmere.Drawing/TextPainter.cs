using System.Numerics;
using System.Text;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// Measures and draws UI text in a TrueType font found on the machine (<see cref="FontFinder"/>),
/// rasterised once for each pixel size the UI uses, so long dialogue stays crisp at every window
/// size instead of being a scaled-up bitmap. The sizes a scene is known to use are rasterised on
/// the font's own thread (<see cref="FontWorker"/>, <see cref="Prepare"/>) and uploaded here, one
/// a frame; a size drawn before it is ready is rasterised on the spot. Without such a font it
/// falls back to raylib's built-in font and says so once. Text is encoded into one reused buffer
/// and broken into lines there, so drawing a frame's text allocates nothing once the buffer and the
/// sizes in use are there. Also the UI's measurer, so boxes sized around text fit what is drawn.
/// </summary>
internal sealed unsafe class TextPainter : IUiTextMeasurer, IDisposable
{
    // Room between lines, as a share of the font size.
    private const float LineGap = 0.2f;

    // Dragging the window's edge asks for a new size every frame; sizes unused for this many frames
    // are let go once more than a handful are loaded, so the atlases do not pile up.
    private const int KeptSizes = 12;
    private const long UnusedFrames = 120;

    private readonly List<(int Start, int End)> lines = [];
    private readonly Dictionary<int, Font> fonts = [];
    private readonly Dictionary<int, long> lastUsed = [];
    private readonly List<int> stale = [];
    private long frame;
    private readonly Action<string> log;
    private readonly FontWorker worker;
    private byte[] buffer = new byte[256];
    private int length;
    private FontFile? file;
    private bool looked;

    /// <param name="log">Where the one line about a missing font goes.</param>
    /// <param name="worker">The font's thread, already looking for the file (and maybe rasterising); null: one is started here.</param>
    public TextPainter(Action<string> log, FontWorker? worker = null)
    {
        this.log = log;
        this.worker = worker ?? FontWorker.Start();
    }

    /// <summary>
    /// Has the font's thread rasterise, for text of <paramref name="fontSizes"/> drawn at
    /// <paramref name="scale"/>, the sizes not held yet; each is uploaded at the start of a later
    /// frame, one a frame, or when first drawn.
    /// </summary>
    public void Prepare(IReadOnlyList<float> fontSizes, float scale)
    {
        for (int i = 0; i < fontSizes.Count; i++)
        {
            int size = RasterisedFont.SizeOf(fontSizes[i] * scale);
            if (!fonts.ContainsKey(size))
            {
                worker.Rasterise(size);
            }
        }
    }

    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, float.PositiveInfinity);

    public Vector2 Measure(string text, float fontSize, float wrapWidth)
    {
        Encode(text);
        int size = RasterisedFont.SizeOf(fontSize);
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
        int size = RasterisedFont.SizeOf(fontSize);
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

    /// <summary>
    /// Called before a frame's text is drawn: uploads one size the font's thread has ready, and lets
    /// go of sizes long unused (never during a frame, while the GPU may still need them).
    /// </summary>
    public void BeginFrame()
    {
        frame++;
        if (file is not null && worker.TakeReady() is { } ready)
        {
            Hold(ready);
        }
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
        worker.Dispose();
    }

    private void Look()
    {
        if (looked)
        {
            return;
        }
        looked = true;
        file = worker.File;
        if (worker.Path is not { } path)
        {
            log("No TrueType font found (fontconfig and the usual font folders); UI text uses raylib's built-in font.");
        }
        else if (file is null)
        {
            CannotLoad(path);
        }
    }

    /// <summary>
    /// The font rasterised at <paramref name="size"/> pixels: the worker's if it is ready, else
    /// rasterised on the spot; the built-in font when there is no usable TrueType file.
    /// </summary>
    private Font FontFor(int size)
    {
        Look();
        if (file is null)
        {
            return Raylib.GetFontDefault();
        }
        if (fonts.TryGetValue(size, out Font font))
        {
            lastUsed[size] = frame;
            return font;
        }
        if ((worker.Take(size) ?? RasterisedFont.Make(file, size)) is not { } made)
        {
            CannotLoad(file.Path);
            return Raylib.GetFontDefault();
        }
        return Hold(made) ?? Raylib.GetFontDefault();
    }

    /// <summary>Uploads a rasterised size and keeps it; null (the file given up) when its texture could not be made.</summary>
    private Font? Hold(RasterisedFont made)
    {
        int size = made.Size;
        Font font = made.Upload();
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            CannotLoad(file!.Path);
            return null;
        }
        fonts[size] = font;
        lastUsed[size] = frame;
        return font;
    }

    private void CannotLoad(string path)
    {
        log($"The font '{path}' could not be loaded; UI text uses raylib's built-in font.");
        file = null;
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
    private float Spacing(int size) => file is null ? size / 10f : 0f;
}
