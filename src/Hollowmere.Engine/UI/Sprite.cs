using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A picture for UI images (a portrait, a name plate, an arrow): straight-alpha RGBA pixels, rows
/// from the top, four bytes each. Immutable once made; made by code, never read from a file.
/// </summary>
public sealed class Sprite : Asset
{
    private readonly byte[] pixels;

    /// <summary>Makes a sprite that owns <paramref name="rgba"/>; the caller must not change it afterwards.</summary>
    public Sprite(string name, int width, int height, byte[] rgba)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, RGBA, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The colour at (<paramref name="x"/>, <paramref name="y"/>), channels in 0..1.</summary>
    public Mathematics.Color PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Mathematics.Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }
}
