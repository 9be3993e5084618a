/*
 * Rebuilds its lists each frame: the lights and the shader's frame values come first, then active
 * shapes and shown models are broken into pieces, and each piece is drawn with its own light slots
 * and glow.
 */
using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Raylib_cs;

namespace Hollowmere.RaylibBaseline;

/// <summary>As anyone would draw it at first: one DrawMesh per piece, every frame, for everything in the scene, no culling.</summary>
internal sealed class NaiveDrawing : IShapeDrawing
{
    /// <summary>
    /// Meshes and shaders load as fields initialise, so construct this only once the window is
    /// open.
    /// </summary>
    private readonly UnitMeshes meshes = new();
    private readonly LitShader shader = new(ShaderSources.Vertex, ShaderSources.Fragment);
    private readonly List<PrimitiveShape> shapes = [];
    private readonly List<ModelRenderer> models = [];
    private readonly List<Piece> pieces = [];
    private readonly LightShading lighting = new();

    public LightSet Lights => lighting.Lights;

    public void Draw(Run run, in Atmosphere atmosphere, in SceneView view)
    {
        lighting.Gather(run, view.Eye);
        // Must come before Light, which writes its uniforms to the program chosen here.
        shader.Set(atmosphere, view.Eye, lighting, run.Clock.FrameCount);
        shapes.Clear();
        models.Clear();
        pieces.Clear();
        run.Scene.FindAllActive(shapes);
        run.Scene.FindAllActive(models);
        foreach (PrimitiveShape shape in shapes)
        {
            Piece.OfShape(shape, pieces);
        }
        foreach (ModelRenderer renderer in models)
        {
            if (renderer.IsShown)
            {
                Piece.OfModel(renderer, pieces);
            }
        }
        foreach (Piece piece in pieces)
        {
            shader.Light(lighting.SlotsFor(piece.Shine.Center, piece.Shine.Radius), piece.Shine.Glow);
            // World is built for row vectors, with translation in its fourth row; raylib wants
            // column vectors, so it is transposed.
            Raylib.DrawMesh(meshes.Of(piece.Kind), shader.In(piece.Color), Matrix4x4.Transpose(piece.World));
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
