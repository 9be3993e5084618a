using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// A scene's screen effects over the 3D view and under the interface (<see cref="Atmosphere.Vignette"/>,
/// <see cref="Atmosphere.Grain"/>): edges darkened toward the corners, and a grain of light and dark
/// specks that moves every frame. Both are textures made once and stretched or tiled over the
/// screen, one draw each, made and drawn only once a scene asks for them. The grain moves by the frame's
/// number, not by chance, so a recorded run shows the same frames.
/// </summary>
internal sealed class ScreenEffects : IDisposable
{
    private const int VignetteSize = 256;
    private const int GrainSize = 128;

    // Where the darkening starts, as a share of the way from the centre to a corner.
    private const float VignetteStart = 0.45f;

    // The strongest grain covers the picture at this opacity: a film's grain, not snow.
    private const float GrainOpacity = 0.35f;

    // Each speck is this many pixels across.
    private const int GrainPixels = 2;

    private Texture2D? vignette;
    private Texture2D? grain;

    /// <summary>Draws the effects <paramref name="atmosphere"/> asks for over a screen of the size, at frame <paramref name="frame"/>.</summary>
    public void Draw(in Atmosphere atmosphere, int width, int height, long frame)
    {
        if (atmosphere.Vignette > 0f)
        {
            vignette ??= MakeVignette();
            Raylib.DrawTexturePro(vignette.Value, new Rectangle(0, 0, VignetteSize, VignetteSize), new Rectangle(0, 0, width, height), default, 0f, new Color((byte)255, (byte)255, (byte)255, Colors.ToByte(atmosphere.Vignette)));
        }
        if (atmosphere.Grain > 0f)
        {
            // A different stretch of the tiled grain each frame, picked by scrambling the frame's number.
            uint scrambled = (uint)frame * 2654435761u;
            float x = scrambled % GrainSize;
            float y = (scrambled >> 16) % GrainSize;
            var source = new Rectangle(x, y, width / (float)GrainPixels, height / (float)GrainPixels);
            grain ??= MakeGrain();
            Raylib.DrawTexturePro(grain.Value, source, new Rectangle(0, 0, width, height), default, 0f, new Color((byte)255, (byte)255, (byte)255, Colors.ToByte(atmosphere.Grain * GrainOpacity)));
        }
    }

    public void Dispose()
    {
        if (vignette is { } shade)
        {
            Raylib.UnloadTexture(shade);
        }
        if (grain is { } specks)
        {
            Raylib.UnloadTexture(specks);
        }
    }

    private static Texture2D MakeVignette()
    {
        Image image = Raylib.GenImageColor(VignetteSize, VignetteSize, new Color(0, 0, 0, 0));
        float half = 0.5f * (VignetteSize - 1);
        for (int y = 0; y < VignetteSize; y++)
        {
            for (int x = 0; x < VignetteSize; x++)
            {
                // 0 at the centre, 1 at a corner; darkness eases in from the start to the corners.
                float reach = MathF.Sqrt(((x - half) * (x - half) + (y - half) * (y - half)) / (2f * half * half));
                float t = Math.Clamp((reach - VignetteStart) / (1f - VignetteStart), 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)0, (byte)0, (byte)0, Colors.ToByte(t * t * (3f - 2f * t))));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static Texture2D MakeGrain()
    {
        Image image = Raylib.GenImageColor(GrainSize, GrainSize, new Color(0, 0, 0, 0));
        // A fixed seed: the same grain every run.
        var random = new Random(18);
        for (int y = 0; y < GrainSize; y++)
        {
            for (int x = 0; x < GrainSize; x++)
            {
                byte shade = random.Next(2) == 0 ? (byte)0 : (byte)255;
                Raylib.ImageDrawPixel(ref image, x, y, new Color(shade, shade, shade, (byte)random.Next(256)));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
