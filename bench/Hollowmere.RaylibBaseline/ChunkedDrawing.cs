using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Raylib_cs;
using Transform = Hollowmere.Engine.Scene.Transform;

namespace Hollowmere.RaylibBaseline;

/// <summary>
/// What a careful hand-written raylib program does: the shapes that never move (objects holding
/// nothing but shapes and colliders) are baked, in world space with their colours in the vertices,
/// into one mesh per square region of the ground; a region wholly out of view or lost in the fog is
/// skipped, the rest are drawn nearest first, so the depth test spares the hidden surfaces' shading.
/// Everything else (characters, things that move, appear or fall) is drawn one DrawMesh per piece,
/// culled the same way. The meshes are raylib's at the shipped detail, the light and fog the
/// game's own.
/// </summary>
internal sealed class ChunkedDrawing : IShapeDrawing
{
    private const float RegionSize = 16f;

    // World-space vertices carrying their colour; the game's own fragment shader lights and fogs them.
    private const string BakedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 shapeLightSlots;
        uniform float shapeGlow;
        out vec3 worldPosition;
        out vec3 worldNormal;
        flat out vec4 surfaceColor;
        flat out vec4 lightSlots;
        flat out float surfaceGlow;
        void main()
        {
            worldPosition = vertexPosition;
            worldNormal = vertexNormal;
            surfaceColor = vertexColor;
            lightSlots = shapeLightSlots;
            surfaceGlow = shapeGlow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private readonly UnitMeshes meshes = new();
    private readonly LitShader oneShape = new(ShaderSources.Vertex, ShaderSources.Fragment);
    private readonly LitShader baked = new(BakedVertex, ShaderSources.ColoredFragment);
    private readonly List<Region> regions = [];
    private readonly List<PrimitiveShape> moving = [];
    private readonly List<PrimitiveShape> shapes = [];
    private readonly List<ModelRenderer> models = [];
    private readonly List<Piece> pieces = [];
    private readonly List<(float Distance, Region Region)> inView = [];
    private readonly LightShading lighting = new();

    public LightSet Lights => lighting.Lights;
    private int builtFor = -1;

    public void Draw(Run run, in Atmosphere atmosphere, in SceneView view)
    {
        if (builtFor != run.ScenesLoaded)
        {
            builtFor = run.ScenesLoaded;
            Build(run.Scene);
        }
        lighting.Gather(run, view.Eye);
        oneShape.Set(atmosphere, view.Eye, lighting, run.Clock.FrameCount);
        baked.Set(atmosphere, view.Eye, lighting, run.Clock.FrameCount);

        inView.Clear();
        foreach (Region region in regions)
        {
            region.Refresh(meshes);
            if (region.HasMesh && view.MaySee(region.Center, region.Radius))
            {
                inView.Add((Vector3.Distance(view.Eye, region.Center), region));
            }
        }
        inView.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach ((_, Region region) in inView)
        {
            // A region is lit by the lights nearest it as a whole, as a hand-written program would.
            baked.Light(lighting.SlotsFor(region.Center, region.Radius), 0f);
            Raylib.DrawMesh(region.Mesh, baked.In(Color.White), Matrix4x4.Identity);
        }

        pieces.Clear();
        foreach (PrimitiveShape shape in moving)
        {
            if (shape.Enabled && shape.SceneObject.ActiveInTree && shape.SceneObject.IsAlive)
            {
                Piece.OfShape(shape, pieces);
            }
        }
        models.Clear();
        run.Scene.FindAllActive(models);
        foreach (ModelRenderer renderer in models)
        {
            if (renderer.IsShown)
            {
                Piece.OfModel(renderer, pieces);
            }
        }
        foreach (Piece piece in pieces)
        {
            // The unit meshes fit in a sphere of radius 0.87 (a cube's corner); the longest axis stretches it most.
            float radius = 0.87f * LargestScale(piece.World);
            if (view.MaySee(piece.World.Translation, radius))
            {
                oneShape.Light(lighting.SlotsFor(piece.Shine.Center, piece.Shine.Radius), piece.Shine.Glow);
                Raylib.DrawMesh(meshes.Of(piece.Kind), oneShape.In(piece.Color), Matrix4x4.Transpose(piece.World));
            }
        }
    }

    public void Dispose()
    {
        foreach (Region region in regions)
        {
            region.Dispose();
        }
        meshes.Dispose();
        oneShape.Dispose();
        baked.Dispose();
    }

    private void Build(Scene scene)
    {
        foreach (Region region in regions)
        {
            region.Dispose();
        }
        regions.Clear();
        moving.Clear();
        shapes.Clear();
        var byCell = new Dictionary<(int, int), Region>();
        // Every shape, shown or not: one switched on later must be found in its region.
        foreach (SceneObject sceneObject in scene.Objects)
        {
            foreach (Component component in sceneObject.Components)
            {
                if (component is not PrimitiveShape shape)
                {
                    continue;
                }
                if (!IsStill(sceneObject) || shape.SurfaceGlow > 0f)
                {
                    moving.Add(shape);
                    continue;
                }
                Vector3 at = shape.Transform.Position;
                var cell = ((int)MathF.Floor(at.X / RegionSize), (int)MathF.Floor(at.Z / RegionSize));
                if (!byCell.TryGetValue(cell, out Region? region))
                {
                    region = new Region();
                    byCell.Add(cell, region);
                    regions.Add(region);
                }
                region.Shapes.Add(shape);
            }
        }
    }

    /// <summary>An object that holds only shapes and colliders, and hangs from no other kind: nothing moves it.</summary>
    private static bool IsStill(SceneObject sceneObject)
    {
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.SceneObject.Components)
            {
                if (component is not (PrimitiveShape or Collider))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>The still shapes of one square of ground, baked into one mesh, baked again when one of them is switched on or off.</summary>
    private sealed unsafe class Region : IDisposable
    {
        private readonly List<Piece> pieces = [];
        private readonly List<bool> shown = [];

        public List<PrimitiveShape> Shapes { get; } = [];

        public Mesh Mesh { get; private set; }

        public bool HasMesh { get; private set; }

        public Vector3 Center { get; private set; }

        public float Radius { get; private set; }

        public void Refresh(UnitMeshes units)
        {
            bool changed = shown.Count != Shapes.Count;
            for (int i = 0; i < Shapes.Count && !changed; i++)
            {
                changed = shown[i] != IsShown(Shapes[i]);
            }
            if (changed)
            {
                Bake(units);
            }
        }

        public void Dispose()
        {
            if (HasMesh)
            {
                Raylib.UnloadMesh(Mesh);
                HasMesh = false;
            }
        }

        private static bool IsShown(PrimitiveShape shape) => shape.Enabled && shape.SceneObject.ActiveInTree && shape.SceneObject.IsAlive;

        private void Bake(UnitMeshes units)
        {
            Dispose();
            shown.Clear();
            pieces.Clear();
            foreach (PrimitiveShape shape in Shapes)
            {
                shown.Add(IsShown(shape));
                if (shown[^1])
                {
                    Piece.OfShape(shape, pieces);
                }
            }
            int vertices = 0;
            foreach (Piece piece in pieces)
            {
                vertices += 3 * units.Of(piece.Kind).TriangleCount;
            }
            if (vertices == 0)
            {
                return;
            }
            var mesh = new Mesh
            {
                VertexCount = vertices,
                TriangleCount = vertices / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
            };
            Vector3 min = new(float.MaxValue);
            Vector3 max = new(float.MinValue);
            int v = 0;
            foreach (Piece piece in pieces)
            {
                Mesh unit = units.Of(piece.Kind);
                Matrix4x4.Invert(piece.World, out Matrix4x4 inverse);
                Matrix4x4 normals = Matrix4x4.Transpose(inverse);
                int corners = 3 * unit.TriangleCount;
                for (int k = 0; k < corners; k++, v++)
                {
                    int index = unit.Indices is null ? k : unit.Indices[k];
                    Vector3 p = Vector3.Transform(new Vector3(unit.Vertices[3 * index], unit.Vertices[3 * index + 1], unit.Vertices[3 * index + 2]), piece.World);
                    Vector3 n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(unit.Normals[3 * index], unit.Normals[3 * index + 1], unit.Normals[3 * index + 2]), normals));
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    mesh.Vertices[3 * v] = p.X;
                    mesh.Vertices[3 * v + 1] = p.Y;
                    mesh.Vertices[3 * v + 2] = p.Z;
                    mesh.Normals[3 * v] = n.X;
                    mesh.Normals[3 * v + 1] = n.Y;
                    mesh.Normals[3 * v + 2] = n.Z;
                    mesh.Colors[4 * v] = piece.Color.R;
                    mesh.Colors[4 * v + 1] = piece.Color.G;
                    mesh.Colors[4 * v + 2] = piece.Color.B;
                    mesh.Colors[4 * v + 3] = piece.Color.A;
                }
            }
            Raylib.UploadMesh(ref mesh, false);
            Mesh = mesh;
            HasMesh = true;
            Center = 0.5f * (min + max);
            Radius = 0.5f * Vector3.Distance(min, max);
        }
    }
}
