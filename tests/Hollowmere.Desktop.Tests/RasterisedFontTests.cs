using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop.Tests;

/// <summary>The UI font rasterised off the drawing thread; no window is needed until the upload.</summary>
public sealed unsafe class RasterisedFontTests
{
    // The smallest size, the dialogue's, and the title's large one (a bigger atlas, packed otherwise).
    [Theory]
    [InlineData(8)]
    [InlineData(27)]
    [InlineData(84)]
    public void The_font_thread_rasterises_each_glyph_as_raylibs_own_loading_does(int size)
    {
        using FontWorker worker = FontWorker.Start();
        Assert.SkipWhen(worker.Path is null, "no TrueType font on this machine");
        worker.Rasterise(size);
        using RasterisedFont made = WaitForReady(worker);

        Font expected = Raylib.LoadFontEx(worker.Path!, size, RasterisedFont.Codepoints.ToArray(), RasterisedFont.Codepoints.Length);
        try
        {
            Font font = made.Font;
            Assert.Equal((size, expected.GlyphCount, expected.GlyphPadding), (made.Size, font.GlyphCount, font.GlyphPadding));
            for (int i = 0; i < font.GlyphCount; i++)
            {
                GlyphInfo glyph = font.Glyphs[i];
                GlyphInfo want = expected.Glyphs[i];
                Assert.Equal((want.Value, want.OffsetX, want.OffsetY, want.AdvanceX), (glyph.Value, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX));
                Assert.Equal(expected.Recs[i], font.Recs[i]);
                Assert.Equal((want.Image.Width, want.Image.Height, want.Image.Format), (glyph.Image.Width, glyph.Image.Height, glyph.Image.Format));
                int bytes = Raylib.GetPixelDataSize(glyph.Image.Width, glyph.Image.Height, glyph.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(want.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(glyph.Image.Data, bytes)), $"glyph {glyph.Value} at {size} px differs");
            }
        }
        finally
        {
            // Without a window raylib's unloading takes the font for its built-in one and keeps it.
            Raylib.UnloadFontData(expected.Glyphs, expected.GlyphCount);
            Raylib.MemFree(expected.Recs);
        }
    }

    [Fact]
    public void A_size_taken_back_before_it_is_ready_is_never_handed_over()
    {
        using FontWorker worker = FontWorker.Start();
        Assert.SkipWhen(worker.Path is null, "no TrueType font on this machine");
        worker.Rasterise(84);
        // The drawing thread could not wait and made it itself (or took it, had it been ready).
        worker.Take(84)?.Dispose();
        worker.Rasterise(18);

        // Sizes are made in the order asked, so once 18 is ready 84 has been made or skipped.
        using RasterisedFont next = WaitForReady(worker);
        Assert.Equal(18, next.Size);
        Assert.Null(worker.TakeReady());
    }

    private static RasterisedFont WaitForReady(FontWorker worker)
    {
        for (int waited = 0; waited < 30_000; waited += 5)
        {
            if (worker.TakeReady() is { } ready)
            {
                return ready;
            }
            Thread.Sleep(5);
        }
        throw new TimeoutException("the font thread made nothing in 30 s");
    }
}
