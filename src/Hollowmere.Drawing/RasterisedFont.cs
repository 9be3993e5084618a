using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// One pixel size of the UI's font rasterised and packed into an atlas image: the work of raylib's
/// font loading that needs no GL context (reading the glyphs, rasterising them, packing the atlas),
/// so it can run on any thread; <see cref="Upload"/> then makes the texture on the drawing thread.
/// The steps and their arguments are the loader's own (its padding, its packing, each glyph's image
/// cut from the atlas), so the font drawn is the same to the bit as one loaded in one go.
/// </summary>
internal sealed unsafe class RasterisedFont : IDisposable
{
    // Sizes below this are unreadable anyway and not worth a texture of their own.
    private const int SmallestSize = 8;

    // Room around each glyph in the atlas, as raylib's loader leaves it.
    private const int GlyphPadding = 4;

    // Printable ASCII and Latin-1, plus the typographic quotes, dashes and ellipsis dialogue uses.
    private static readonly int[] Letters =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    private Font font;
    private Image atlas;

    private RasterisedFont(Font font, Image atlas)
    {
        this.font = font;
        this.atlas = atlas;
    }

    /// <summary>The characters rasterised.</summary>
    public static ReadOnlySpan<int> Codepoints => Letters;

    /// <summary>The pixel size the letters are rasterised at.</summary>
    public int Size => font.BaseSize;

    /// <summary>The glyphs and their places in the atlas; no texture until <see cref="Upload"/>.</summary>
    public Font Font => font;

    /// <summary>The pixel size text of <paramref name="fontSize"/> is drawn with.</summary>
    public static int SizeOf(float fontSize) => Math.Max(SmallestSize, (int)MathF.Round(fontSize));

    /// <summary>Rasterises <paramref name="file"/> at <paramref name="size"/> pixels; null when the file holds no usable font.</summary>
    public static RasterisedFont? Make(FontFile file, int size)
    {
        GlyphInfo* glyphs;
        fixed (int* codepoints = Letters)
        {
            glyphs = Raylib.LoadFontData(file.Data, file.Length, size, codepoints, Letters.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Letters.Length, size, GlyphPadding, 0);
        // Each glyph keeps its piece of the atlas (grey and alpha), as the loader leaves it.
        for (int i = 0; i < Letters.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Letters.Length,
            GlyphPadding = GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new RasterisedFont(font, atlas);
    }

    /// <summary>
    /// Makes the atlas a texture (drawing thread only) and hands over the font, which is then the
    /// caller's to unload; this object keeps nothing.
    /// </summary>
    public Font Upload()
    {
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        if (font.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        Font made = font;
        Forget();
        return made;
    }

    /// <summary>Lets go of a font never uploaded (any thread: it is plain memory).</summary>
    public void Dispose()
    {
        if (font.Glyphs != null)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
        Forget();
    }

    private void Forget()
    {
        Raylib.UnloadImage(atlas);
        atlas = default;
        font = default;
    }
}
