using Hollowmere.Engine.Assets;
using Hollowmere.Engine.UI;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// Lays out the run's UI for the window's size and draws the resulting items in order over the 3D
/// view. Named pictures are the game's generated sprites, made into textures on first use; a name
/// the game has no sprite for is drawn as its tinted shape, as the UI model allows. Owns the
/// textures and the fonts, released before the window closes.
/// </summary>
internal sealed class UiDrawer(TextPainter text, AssetLibrary assets) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private string[]? pictures;

    public void Draw(UiSystem ui, int width, int height)
    {
        text.BeginFrame();
        IReadOnlyList<UiDrawItem> items = ui.Layout(width, height);
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            Color color = Colors.ToRaylib(item.Color);
            UiRect r = item.Rect;
            if (item.Kind == UiDrawKind.Text)
            {
                text.Draw(item.Text, r, item.FontSize, item.Alignment, item.Wrap, color, item.VisibleCharacters > 0 ? item.VisibleCharacters : item.Text.Length);
            }
            else if (item.Kind == UiDrawKind.Image && TextureFor(item.Sprite) is { } texture)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), default, 0f, color);
            }
            else if (item.Shape == UiShape.Checkmark)
            {
                DrawCheckmark(r, color);
            }
            else if (item.Shape == UiShape.Ellipse)
            {
                Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), 0.5f * r.Width, 0.5f * r.Height, color);
            }
            else
            {
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            }
        }
    }

    /// <summary>
    /// Makes the texture of the game's <paramref name="index"/>th picture and draws it once, before
    /// the frame's clear: a software GL compiles a routine the first time it draws each kind of
    /// texture, about 30 ms, which would otherwise fall on the frame a dialogue first opens.
    /// </summary>
    public void WarmUpPicture(int index)
    {
        pictures ??= [.. assets.NamesOf(typeof(Sprite))];
        if (index < 0 || index >= pictures.Length || TextureFor(pictures[index]) is not { } texture)
        {
            return;
        }
        // Enlarged, as the UI draws its pictures.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 2 * texture.Width, 2 * texture.Height), default, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A short stroke down to the low point, a long one up to the far corner.</summary>
    private static void DrawCheckmark(UiRect r, Color color)
    {
        float thick = MathF.Max(r.Height * 0.16f, 1f);
        var start = new System.Numerics.Vector2(r.X, r.Y + r.Height * 0.55f);
        var low = new System.Numerics.Vector2(r.X + r.Width * 0.38f, r.Bottom - thick * 0.5f);
        var end = new System.Numerics.Vector2(r.Right, r.Y);
        Raylib.DrawLineEx(start, low, thick, color);
        Raylib.DrawLineEx(low, end, thick, color);
        Raylib.DrawCircleV(low, thick * 0.5f, color);
    }

    public void Dispose()
    {
        foreach (Texture2D? texture in textures.Values)
        {
            if (texture is { } loaded)
            {
                Raylib.UnloadTexture(loaded);
            }
        }
        textures.Clear();
    }

    private unsafe Texture2D? TextureFor(string name)
    {
        if (textures.TryGetValue(name, out Texture2D? known))
        {
            return known;
        }
        Texture2D? made = null;
        if (assets.Find<Sprite>(name) is { } sprite)
        {
            fixed (byte* pixels = sprite.Pixels)
            {
                var image = new Image { Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                made = texture;
            }
        }
        textures[name] = made;
        return made;
    }
}
