using StbImageSharp;

namespace Hollowmere.Desktop.Tests;

/// <summary>A screenshot the game saved, decoded to RGB for the window tests' pixel checks.</summary>
public sealed class PngImage
{
    private readonly byte[] pixels;

    private PngImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The share of pixels whose brightest channel is under 40: a covered screen is nearly all of them.</summary>
    public double DarkShare()
    {
        int dark = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int color = ColorAt(x, y);
                dark += Math.Max(color >> 16, Math.Max((color >> 8) & 0xFF, color & 0xFF)) < 40 ? 1 : 0;
            }
        }
        return dark / (double)(Width * Height);
    }

    /// <summary>The mean of the three channels (0 to 255) over the pixels from (x0, y0) up to but not including (x1, y1).</summary>
    public double MeanBrightness(int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int color = ColorAt(x, y);
                sum += (color >> 16) + ((color >> 8) & 0xFF) + (color & 0xFF);
            }
        }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    /// <summary>The pixel's colour as 0xRRGGBB; the window is opaque, so alpha is dropped when decoding.</summary>
    public int ColorAt(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2];
    }

    public static PngImage Read(string path)
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
