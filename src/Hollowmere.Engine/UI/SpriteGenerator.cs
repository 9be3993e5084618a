using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Draws the game's UI pictures from code (no image files): the speakers' portraits, the name
/// plate, the dialogue box and its progress arrow. Shapes are filled with 4×4 samples per pixel, so
/// edges are smooth at any size the host stretches them to. The pictures never change, so they
/// are drawn once per process and shared by every run.
/// </summary>
public static class SpriteGenerator
{
    /// <summary>The cook: a tall white hat over a round, rosy face.</summary>
    public const string CookPortraitName = "sprites/portraitCook";

    /// <summary>The forager: a green hood and a grey beard.</summary>
    public const string ForagerPortraitName = "sprites/portraitForager";

    /// <summary>The narrator: a lantern glowing in the dark.</summary>
    public const string LanternPortraitName = "sprites/portraitLantern";

    /// <summary>A wooden plate for the speaker's name.</summary>
    public const string NamePlateName = "sprites/namePlate";

    /// <summary>The dialogue box: dark, with rounded corners and a thin light rim.</summary>
    public const string DialogueBoxName = "sprites/dialogueBox";

    /// <summary>A small downward arrow: press to go on.</summary>
    public const string ProgressArrowName = "sprites/progressArrow";

    private const int Samples = 4;

    // Painted side by side: start-up waits for the slowest picture only.
    private static readonly Lazy<IReadOnlyList<Sprite>> All = new(() =>
    {
        Func<Sprite>[] painters = [CookPortrait, ForagerPortrait, LanternPortrait, NamePlate, DialogueBox, ProgressArrow];
        var sprites = new Sprite[painters.Length];
        Parallel.For(0, painters.Length, i => sprites[i] = painters[i]());
        return sprites;
    });

    /// <summary>
    /// Starts painting the pictures on the thread pool, for a start-up with other work to do
    /// meanwhile (making the run): the first <see cref="RegisterAll"/> then waits only for what is left.
    /// </summary>
    public static void PaintAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = All.Value, null);

    /// <summary>Adds every generated sprite to <paramref name="assets"/>.</summary>
    public static void RegisterAll(AssetLibrary assets)
    {
        foreach (Sprite sprite in All.Value)
        {
            assets.Add(sprite);
        }
    }

    /// <summary>Every generated sprite.</summary>
    public static IReadOnlyList<Sprite> CreateAll() => All.Value;

    private static Sprite CookPortrait()
    {
        var c = new Canvas(128, 128);
        c.Fill(Hex(0x3b2a1e), RoundedBox(0, 0, 1, 1, 0.12f));
        c.Fill(Hex(0x7a4a2a), Ellipse(0.5f, 0.55f, 0.46f, 0.46f));
        // Shoulders in a red dress with a white apron bib.
        c.Fill(Hex(0xa8322d), Ellipse(0.5f, 1.08f, 0.44f, 0.3f));
        c.Fill(Hex(0xf1ece2), RoundedBox(0.36f, 0.84f, 0.64f, 1.05f, 0.04f));
        c.Fill(Hex(0xe0a98a), RoundedBox(0.44f, 0.68f, 0.56f, 0.84f, 0.03f));
        // Hair showing under the hat at both temples.
        c.Fill(Hex(0x5a3520), Ellipse(0.5f, 0.5f, 0.25f, 0.22f));
        c.Fill(Hex(0xf0bb97), Ellipse(0.5f, 0.55f, 0.2f, 0.22f));
        c.Fill(Hex(0xe5807a, 0.75f), Ellipse(0.39f, 0.62f, 0.045f, 0.03f));
        c.Fill(Hex(0xe5807a, 0.75f), Ellipse(0.61f, 0.62f, 0.045f, 0.03f));
        c.Fill(Hex(0x2a1a12), Ellipse(0.42f, 0.54f, 0.022f, 0.03f));
        c.Fill(Hex(0x2a1a12), Ellipse(0.58f, 0.54f, 0.022f, 0.03f));
        c.Fill(Hex(0x9c3b33), Arc(0.5f, 0.63f, 0.07f, 0.05f, 0.015f));
        // The cook's hat: a band and a tall puffed crown.
        c.Fill(Hex(0xfaf7f0), RoundedBox(0.32f, 0.27f, 0.68f, 0.37f, 0.02f));
        c.Fill(Hex(0xfaf7f0), Ellipse(0.38f, 0.2f, 0.11f, 0.1f));
        c.Fill(Hex(0xfaf7f0), Ellipse(0.62f, 0.2f, 0.11f, 0.1f));
        c.Fill(Hex(0xfaf7f0), Ellipse(0.5f, 0.14f, 0.13f, 0.11f));
        c.Fill(Hex(0xd9d3c6), RoundedBox(0.32f, 0.34f, 0.68f, 0.37f, 0.01f));
        return c.ToSprite(CookPortraitName);
    }

    private static Sprite ForagerPortrait()
    {
        var c = new Canvas(128, 128);
        c.Fill(Hex(0x1f2a22), RoundedBox(0, 0, 1, 1, 0.12f));
        c.Fill(Hex(0x3f5a3c), Ellipse(0.5f, 0.55f, 0.46f, 0.46f));
        c.Fill(Hex(0x5b4630), Ellipse(0.5f, 1.08f, 0.46f, 0.32f));
        // The hood frames the face and falls onto the shoulders.
        c.Fill(Hex(0x2f5a34), Ellipse(0.5f, 0.55f, 0.3f, 0.36f));
        c.Fill(Hex(0xd9a27e), Ellipse(0.5f, 0.56f, 0.19f, 0.22f));
        c.Fill(Hex(0xa9a9a2), Ellipse(0.5f, 0.7f, 0.17f, 0.13f));
        c.Fill(Hex(0xd9a27e), Ellipse(0.5f, 0.6f, 0.12f, 0.05f));
        c.Fill(Hex(0x6e4a3a), Ellipse(0.5f, 0.66f, 0.04f, 0.015f));
        c.Fill(Hex(0x1e1712), Ellipse(0.43f, 0.52f, 0.02f, 0.026f));
        c.Fill(Hex(0x1e1712), Ellipse(0.57f, 0.52f, 0.02f, 0.026f));
        c.Fill(Hex(0x8f8f88), RoundedBox(0.37f, 0.46f, 0.47f, 0.48f, 0.01f));
        c.Fill(Hex(0x8f8f88), RoundedBox(0.53f, 0.46f, 0.63f, 0.48f, 0.01f));
        c.Fill(Hex(0xc98f6a), Ellipse(0.5f, 0.58f, 0.03f, 0.035f));
        return c.ToSprite(ForagerPortraitName);
    }

    private static Sprite LanternPortrait()
    {
        var c = new Canvas(128, 128);
        c.Fill(Hex(0x12141c), RoundedBox(0, 0, 1, 1, 0.12f));
        c.Fill(Hex(0xf2b54a, 0.12f), Ellipse(0.5f, 0.55f, 0.45f, 0.45f));
        c.Fill(Hex(0xf2b54a, 0.2f), Ellipse(0.5f, 0.55f, 0.32f, 0.32f));
        c.Fill(Hex(0x2a2520), Arc(0.5f, 0.2f, 0.1f, 0.1f, 0.025f, upper: true));
        c.Fill(Hex(0x2a2520), RoundedBox(0.34f, 0.26f, 0.66f, 0.33f, 0.02f));
        c.Fill(Hex(0xffd27a), RoundedBox(0.37f, 0.33f, 0.63f, 0.76f, 0.03f));
        c.Fill(Hex(0xfff3c4), Ellipse(0.5f, 0.56f, 0.06f, 0.11f));
        c.Fill(Hex(0x2a2520), RoundedBox(0.37f, 0.33f, 0.4f, 0.76f, 0.01f));
        c.Fill(Hex(0x2a2520), RoundedBox(0.6f, 0.33f, 0.63f, 0.76f, 0.01f));
        c.Fill(Hex(0x2a2520), RoundedBox(0.32f, 0.76f, 0.68f, 0.83f, 0.02f));
        return c.ToSprite(LanternPortraitName);
    }

    private static Sprite NamePlate()
    {
        var c = new Canvas(256, 64);
        c.Fill(Hex(0x2e1f14), RoundedBox(0, 0, 1, 1, 0.25f, aspect: 4f));
        c.Fill(Hex(0x6b4528), RoundedBox(0.02f, 0.08f, 0.98f, 0.92f, 0.2f, aspect: 4f));
        c.Fill(Hex(0x7d5532), RoundedBox(0.04f, 0.16f, 0.96f, 0.5f, 0.14f, aspect: 4f));
        return c.ToSprite(NamePlateName);
    }

    private static Sprite DialogueBox()
    {
        var c = new Canvas(640, 100);
        c.Fill(Hex(0xd8c9a8, 0.85f), RoundedBox(0, 0, 1, 1, 0.16f, aspect: 6.4f));
        c.Fill(Hex(0x16110d, 1f), RoundedBox(0.004f, 0.03f, 0.996f, 0.97f, 0.14f, aspect: 6.4f));
        return c.ToSprite(DialogueBoxName);
    }

    private static Sprite ProgressArrow()
    {
        var c = new Canvas(32, 32);
        c.Fill(Hex(0xf2e6d0), new Shape(0.12f, 0.25f, 0.88f, 0.8f, Convex: true, (x, y) => y > 0.25f && y < 0.8f && MathF.Abs(x - 0.5f) < 0.38f * (0.8f - y) / 0.55f));
        return c.ToSprite(ProgressArrowName);
    }

    private static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    internal static Shape Ellipse(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry, Convex: true, (x, y) =>
    {
        float dx = (x - cx) / rx;
        float dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    });

    /// <summary>A band along the lower half of an ellipse (a smile), or the upper half (a handle).</summary>
    internal static Shape Arc(float cx, float cy, float rx, float ry, float thickness, bool upper = false)
    {
        // The band reaches out to 1 + thickness / min(rx, ry) of the ellipse's radii.
        float reach = 1f + thickness / MathF.Min(rx, ry);
        return new Shape(cx - rx * reach, upper ? cy - ry * reach : cy, cx + rx * reach, upper ? cy : cy + ry * reach, Convex: false, (x, y) =>
        {
            if (upper ? y > cy : y < cy)
            {
                return false;
            }
            float dx = (x - cx) / rx;
            float dy = (y - cy) / ry;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return MathF.Abs(d - 1f) * MathF.Min(rx, ry) <= thickness;
        });
    }

    /// <summary>A box with rounded corners; <paramref name="aspect"/> is width over height, so the corners stay round on a wide picture.</summary>
    internal static Shape RoundedBox(float x0, float y0, float x1, float y1, float radius, float aspect = 1f) => new(x0, y0, x1, y1, Convex: true, (x, y) =>
    {
        float px = x * aspect;
        float left = x0 * aspect + radius;
        float right = x1 * aspect - radius;
        float top = y0 + radius;
        float bottom = y1 - radius;
        float dx = MathF.Max(0f, MathF.Max(left - px, px - right));
        float dy = MathF.Max(0f, MathF.Max(top - y, y - bottom));
        return px >= x0 * aspect && px <= x1 * aspect && y >= y0 && y <= y1 && dx * dx + dy * dy <= radius * radius;
    });

    /// <summary>
    /// A test for whether a point (0..1 across and down) is inside, and a box no inside point
    /// lies beyond, so painting skips the pixels the shape cannot reach. A convex shape holds
    /// every sample of a pixel whose four corner samples it holds, so those are not tested one by one.
    /// </summary>
    internal readonly record struct Shape(float Left, float Top, float Right, float Bottom, bool Convex, Func<float, float, bool> Inside);

    /// <summary>Straight-alpha pixels that shapes are painted onto, back to front.</summary>
    private sealed class Canvas(int width, int height)
    {
        private readonly float[] rgba = new float[width * height * 4];

        /// <summary>Paints <paramref name="color"/> over every pixel by the share of its samples inside the shape (coordinates 0..1 across and down).</summary>
        public void Fill(Color color, Shape shape)
        {
            // A pixel more each side: a sample on the box's very edge may round either way.
            int left = Math.Max(0, (int)MathF.Floor(shape.Left * width) - 1);
            int right = Math.Min(width, (int)MathF.Ceiling(shape.Right * width) + 1);
            int top = Math.Max(0, (int)MathF.Floor(shape.Top * height) - 1);
            int bottom = Math.Min(height, (int)MathF.Ceiling(shape.Bottom * height) + 1);
            Func<float, float, bool> inside = shape.Inside;
            for (int py = top; py < bottom; py++)
            {
                for (int px = left; px < right; px++)
                {
                    int hits = shape.Convex && CornersInside(inside, px, py) ? Samples * Samples : Hits(inside, px, py);
                    if (hits > 0)
                    {
                        Blend(px, py, color, color.A * hits / (Samples * Samples));
                    }
                }
            }
        }

        private bool CornersInside(Func<float, float, bool> inside, int px, int py) =>
            Sample(inside, px, py, 0, 0) && Sample(inside, px, py, Samples - 1, 0)
            && Sample(inside, px, py, 0, Samples - 1) && Sample(inside, px, py, Samples - 1, Samples - 1);

        private int Hits(Func<float, float, bool> inside, int px, int py)
        {
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            {
                for (int sx = 0; sx < Samples; sx++)
                {
                    hits += Sample(inside, px, py, sx, sy) ? 1 : 0;
                }
            }
            return hits;
        }

        private bool Sample(Func<float, float, bool> inside, int px, int py, int sx, int sy) =>
            inside((px + (sx + 0.5f) / Samples) / width, (py + (sy + 0.5f) / Samples) / height);

        public Sprite ToSprite(string name)
        {
            byte[] bytes = new byte[rgba.Length];
            for (int i = 0; i < rgba.Length; i++)
            {
                bytes[i] = (byte)MathF.Round(Math.Clamp(rgba[i], 0f, 1f) * 255f);
            }
            return new Sprite(name, width, height, bytes);
        }

        private void Blend(int x, int y, Color color, float alpha)
        {
            int i = (y * width + x) * 4;
            float below = rgba[i + 3];
            float outAlpha = alpha + below * (1f - alpha);
            if (outAlpha <= 0f)
            {
                return;
            }
            rgba[i] = (color.R * alpha + rgba[i] * below * (1f - alpha)) / outAlpha;
            rgba[i + 1] = (color.G * alpha + rgba[i + 1] * below * (1f - alpha)) / outAlpha;
            rgba[i + 2] = (color.B * alpha + rgba[i + 2] * below * (1f - alpha)) / outAlpha;
            rgba[i + 3] = outAlpha;
        }
    }
}
