/*
 * Checks the pictures that SpriteGenerator draws, from two sides. The first two tests read
 * finished sprites pixel by pixel, one through an asset library and one straight from CreateAll.
 * The last test works on single shapes, which it looks up by name in a table because inline test
 * data can hold only constants. It samples each shape's Inside test to show that its box and its
 * Convex flag can be relied on for skipping work.
 */
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.UI;

public sealed class SpriteGeneratorTests
{
    [Theory]
    [InlineData("sprites/portraitCook", 128, 128)]
    [InlineData("sprites/portraitForager", 128, 128)]
    [InlineData("sprites/portraitLantern", 128, 128)]
    [InlineData("sprites/namePlate", 256, 64)]
    [InlineData("sprites/dialogueBox", 640, 100)]
    [InlineData("sprites/progressArrow", 32, 32)]
    public void Each_picture_is_registered_at_its_size_with_smooth_edges_and_rounded_corners(string name, int width, int height)
    {
        var assets = new AssetLibrary();
        SpriteGenerator.RegisterAll(assets);
        Sprite sprite = assets.Find<Sprite>(name)!;

        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        var alphas = new List<float>();
        for (int y = 0; y < sprite.Height; y++)
        {
            for (int x = 0; x < sprite.Width; x++)
            {
                alphas.Add(sprite.PixelAt(x, y).A);
            }
        }
        Assert.Contains(alphas, a => a == 1f);
        // Edges are blended over several samples a pixel, not cut stair-step.
        Assert.Contains(alphas, a => a > 0.1f && a < 0.9f);
        // The corner is outside every shape's rounded outline (or the arrow's point).
        Assert.Equal(0f, sprite.PixelAt(0, 0).A);
    }

    [Fact]
    public void The_cooks_portrait_shows_her_white_hat_above_her_face()
    {
        Sprite cook = SpriteGenerator.CreateAll().Single(s => s.Name == SpriteGenerator.CookPortraitName);
        // Both points lie on the middle column of a 128-pixel picture. Rows count downwards, so
        // row 18 is above row 78.
        Mathematics.Color hat = cook.PixelAt(64, 18);
        Mathematics.Color face = cook.PixelAt(64, 78);
        Assert.True(hat.R > 0.95f && hat.G > 0.95f && hat.B > 0.9f, $"hat {hat}");
        Assert.True(face.R > face.G && face.G > face.B && face.R > 0.85f, $"face {face}");
    }

    /// <summary>
    /// Coordinates are fractions of the picture, but a shape may run past its edge: the rounded box
    /// ends at 1.05.
    /// </summary>
    private static readonly Dictionary<string, SpriteGenerator.Shape> Shapes = new()
    {
        ["ellipse"] = SpriteGenerator.Ellipse(0.5f, 0.55f, 0.46f, 0.46f),
        ["flat ellipse"] = SpriteGenerator.Ellipse(0.3f, 0.7f, 0.045f, 0.015f),
        ["smile"] = SpriteGenerator.Arc(0.5f, 0.63f, 0.07f, 0.05f, 0.015f),
        ["handle"] = SpriteGenerator.Arc(0.5f, 0.2f, 0.1f, 0.1f, 0.025f, upper: true),
        ["rounded box"] = SpriteGenerator.RoundedBox(0.36f, 0.84f, 0.64f, 1.05f, 0.04f),
        ["wide rounded box"] = SpriteGenerator.RoundedBox(0.02f, 0.08f, 0.98f, 0.92f, 0.2f, aspect: 4f),
    };

    [Theory]
    [InlineData("ellipse")]
    [InlineData("flat ellipse")]
    [InlineData("smile")]
    [InlineData("handle")]
    [InlineData("rounded box")]
    [InlineData("wide rounded box")]
    public void Painting_skips_only_what_a_shape_cannot_reach_or_surely_covers(string what)
    {
        SpriteGenerator.Shape shape = Shapes[what];
        int inside = 0;
        // Runs half a picture beyond each side, to catch shapes that reach outside 0 to 1. The
        // step of 1/512 is exact in binary, so no rounding error builds up over the 1025 samples
        // per axis.
        for (float y = -0.5f; y <= 1.5f; y += 1f / 512f)
        {
            for (float x = -0.5f; x <= 1.5f; x += 1f / 512f)
            {
                if (shape.Inside(x, y))
                {
                    inside++;
                    Assert.True(x >= shape.Left && x <= shape.Right && y >= shape.Top && y <= shape.Bottom, $"{what}: ({x}, {y}) is inside but beyond its box");
                }
            }
        }
        // Without this, a shape with no inside at all would pass the loop above without one check
        // being made.
        Assert.True(inside > 0, what);
        if (!shape.Convex)
        {
            return;
        }
        // Convex: a square whose four corners are inside holds every point between them.
        const float Side = 1f / 48f;
        // Squares start a third of a side apart, so they overlap and few positions along a curved
        // edge are missed.
        for (float y = -0.1f; y <= 1.1f; y += Side / 3f)
        {
            for (float x = -0.1f; x <= 1.1f; x += Side / 3f)
            {
                if (shape.Inside(x, y) && shape.Inside(x + Side, y) && shape.Inside(x, y + Side) && shape.Inside(x + Side, y + Side))
                {
                    // The first point walks the diagonal from (x, y + Side) to (x + Side, y), the
                    // second the square's middle row. They meet at the centre when t is 0.5.
                    for (float t = 0f; t <= 1f; t += 0.25f)
                    {
                        Assert.True(shape.Inside(x + t * Side, y + (1f - t) * Side) && shape.Inside(x + t * Side, y + 0.5f * Side), $"{what}: a square at ({x}, {y}) is not wholly inside");
                    }
                }
            }
        }
    }
}
