using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Rendering;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws a speck in each state a frame draws in, once. A software GL compiles a routine for each
/// state (shader, blending, depth writes, texture format and smoothing) the first time something
/// is drawn in it, some 30 ms each, so the frame that first shows a world, a shadow or a picture
/// would stall. The states of the first frame (the solids, plain rectangles, letters) are drawn
/// while the worker is still preparing the run, which the first frame would otherwise wait for
/// after it; the rest (shadows and particles, pictures, the solids' programs for more lights and
/// for the screen effects) one a frame on the title after it, rather
/// than all on the first frame of the first world the player walks into. The specks are drawn
/// before the frame's clear, so nothing of them is shown.
/// </summary>
internal static unsafe class DrawStateWarmUp
{
    private static readonly Color Speck = new(128, 128, 128, 128);

    // Solids are drawn without blending unless see-through (MeshBatch): a state of its own.
    private static readonly Color SolidSpeck = new(128, 128, 128, 255);

    private static readonly Camera3D Camera = new()
    {
        Position = Vector3.Zero,
        Target = -Vector3.UnitZ,
        Up = Vector3.UnitY,
        FovY = 45f,
        Projection = CameraProjection.Perspective,
    };

    private static readonly Matrix4x4 SpeckPlace = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 0f, -2f);

    // Slots standing for one light, two and four: each takes a program of its own (ScenePrograms).
    private static readonly Vector4[] Lit = [Vector4.Zero, new(1f, 0f, 0f, 0f), new(1f, 1f, 0f, 0f), Vector4.One];

    /// <summary>
    /// The states the first frame draws in: the lit solids without a point light and with one, a
    /// plain rectangle, a letter's grey-and-alpha texture, smoothed.
    /// </summary>
    public static void BeforeFirstFrame(NativeCache cache)
    {
        Raylib.BeginMode3D(Camera);
        cache.BeginSolids(Atmosphere.From(SceneAtmosphere.Dusk, 1f), Vector3.Zero, frame: 0);
        foreach (ShapeKind kind in (ShapeKind[])[ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Cylinder])
        {
            cache.DrawUnit(kind, SpeckPlace, SolidSpeck, pixels: NativeCache.MediumBelowPixels, isFlat: false, glow: 0f, lightSlots: Vector4.Zero);
            cache.DrawUnit(kind, SpeckPlace, SolidSpeck, pixels: 0f, isFlat: false, glow: 0f, lightSlots: Vector4.Zero);
        }
        cache.DrawUnit(ShapeKind.Box, SpeckPlace, SolidSpeck, pixels: 0f, isFlat: false, glow: 0f, lightSlots: Lit[1]);
        cache.EndSolids();
        Raylib.EndMode3D();
        Raylib.DrawRectangle(0, 0, 1, 1, Speck);
        Texture(PixelFormat.UncompressedGrayAlpha, 2);
    }

    /// <summary>
    /// The see-through state shadows and particles draw in (no depth writes); on the frame after
    /// the first. The pictures' textures are each a state of their own (<see cref="UiDrawer.WarmUpPicture"/>).
    /// </summary>
    public static void Shadows()
    {
        Raylib.BeginMode3D(Camera);
        ShadowDrawer.Begin();
        Rlgl.Color4ub(0, 0, 0, 128);
        Rlgl.Vertex3f(0f, 0f, -2f);
        Rlgl.Vertex3f(0.01f, 0f, -2f);
        Rlgl.Vertex3f(0f, 0.01f, -2f);
        ShadowDrawer.End();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The solids' program <paramref name="index"/> of those a later scene may take, at the
    /// player's <paramref name="brightness"/> (each count of lights, then each with the screen
    /// effects), unless a frame has drawn with it already; one a frame on the title, as the pictures.
    /// </summary>
    public static void Solids(NativeCache cache, int index, float brightness)
    {
        if (index >= 2 * ScenePrograms.LightPrograms)
        {
            return;
        }
        int lightProgram = index % ScenePrograms.LightPrograms;
        Atmosphere atmosphere = Atmosphere.From(SceneAtmosphere.Dusk, brightness) with { Vignette = index < ScenePrograms.LightPrograms ? 0f : 1f };
        Raylib.BeginMode3D(Camera);
        cache.BeginSolids(atmosphere, Vector3.Zero, frame: 0);
        if (!cache.Programs.Made(lightProgram))
        {
            cache.DrawUnit(ShapeKind.Box, SpeckPlace, SolidSpeck, pixels: 0f, isFlat: false, glow: 0f, lightSlots: Lit[lightProgram]);
        }
        cache.EndSolids();
        Raylib.EndMode3D();
    }

    private static void Texture(PixelFormat format, int side)
    {
        byte* pixels = stackalloc byte[side * side * 4];
        var image = new Image { Data = pixels, Width = side, Height = side, Mipmaps = 1, Format = format };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, side, side), new Rectangle(0, 0, 1, 1), default, 0f, Color.White);
        // The batch that samples the texture is drawn before the texture goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }
}
