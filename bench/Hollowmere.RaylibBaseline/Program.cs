using System.Numerics;
using Hollowmere.Desktop;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Content;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Shared;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Hollowmere.RaylibBaseline;

/// <summary>
/// The yardstick the game's drawing is measured against: a plain raylib program that runs the same
/// scene through the engine and draws it the way anyone would at first, one DrawMesh call per
/// shape with raylib's generated meshes, no culling and no batching, under the game's own shader,
/// light, UI drawing and frame timing. <c>--bare</c> only opens the window and shows one cleared
/// frame: the floor for start-up time. <c>--compare A.png B.png</c> opens no window: it counts the
/// pixels in which two screenshots differ.
/// </summary>
public static class Program
{
    // The mesh detail the game shipped with before its drawing was tuned.
    private const int RoundRings = 8;
    private const int RoundSlices = 14;

    public static int Main(string[] args)
    {
        if (args is ["--compare", string first, string second])
        {
            return Compare(first, second);
        }
        string? content = null;
        string scene = "Meadow";
        int frames = 600;
        bool bare = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content": content = args[++i]; break;
                case "--scene": scene = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--bare": bare = true; break;
                default: Console.Error.WriteLine($"baseline: unknown option {args[i]}"); return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (bare)
        {
            Raylib.InitWindow(1280, 720, "baseline");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine(FrameStats.FirstFrameLine);
            Raylib.CloseWindow();
            return 0;
        }

        using var run = new Run(new RunOptions
        {
            ContentRoot = content ?? ContentLocator.Find(),
            Seed = 1,
            SettingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-baseline-settings"),
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        GameContent.Prepare(run);
        run.System<InputRouter>().UseBindings(InputBindings.LoadFromContent(run.Options.ContentRoot!));
        run.LoadScene(scene);

        Raylib.InitWindow(1280, 720, "baseline");
        Raylib.SetTargetFPS(0);
        var drawing = new NaiveDrawing();
        var text = new TextPainter(Console.WriteLine);
        UiSystem ui = UiSystem.Of(run);
        ui.TextMeasurer = text;
        var uiDrawer = new UiDrawer(text, run.Assets);
        var stats = new FrameStats();
        Atmosphere atmosphere = Atmosphere.From(SceneAtmosphere.Dusk, brightness: 1f);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            run.Step(Math.Min(Raylib.GetFrameTime(), 0.1));
            CameraView view = run.GetService<CameraSystem>()!.Main!;
            Rlgl.SetClipPlanes(MathF.Max(view.near, 1e-3f), view.far);
            var camera = new Camera3D(view.Transform.Position, view.AimPoint, view.Transform.Up, view.fieldOfView, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Colors.ToRaylib(new Hollowmere.Engine.Mathematics.Color(atmosphere.FogColor.X, atmosphere.FogColor.Y, atmosphere.FogColor.Z, 1f)));
            Raylib.BeginMode3D(camera);
            drawing.Draw(run, atmosphere, camera.Position, view.Transform.Right, view.Transform.Up);
            Raylib.EndMode3D();
            uiDrawer.Draw(ui, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            stats.FrameEnded();
        }
        Console.WriteLine(stats.Summary());
        if (screenshot is not null)
        {
            Image image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        drawing.Unload();
        uiDrawer.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Prints how many pixels differ, how many by more than a few levels (a visible change), and the largest difference.</summary>
    private static unsafe int Compare(string first, string second)
    {
        const int Visible = 8;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image a = Raylib.LoadImage(first);
        Image b = Raylib.LoadImage(second);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                Console.Error.WriteLine($"baseline: {first} and {second} are not two pictures of one size");
                return 1;
            }
            Color* pa = Raylib.LoadImageColors(a);
            Color* pb = Raylib.LoadImageColors(b);
            int differing = 0;
            int visible = 0;
            int largest = 0;
            int count = a.Width * a.Height;
            for (int i = 0; i < count; i++)
            {
                int difference = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                differing += difference > 0 ? 1 : 0;
                visible += difference > Visible ? 1 : 0;
                largest = Math.Max(largest, difference);
            }
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            Console.WriteLine($"pixels differing: {differing} of {count} ({visible} by more than {Visible} levels), largest difference {largest}");
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>One raylib mesh per primitive kind and one DrawMesh per shape, every frame, for everything in the scene.</summary>
    private sealed unsafe class NaiveDrawing
    {
        private readonly Mesh box = Raylib.GenMeshCube(1f, 1f, 1f);
        private readonly Mesh sphere = Raylib.GenMeshSphere(0.5f, RoundRings, RoundSlices);
        private readonly Mesh cylinder = Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices);
        private readonly List<PrimitiveShape> shapes = [];
        private readonly List<ModelRenderer> models = [];
        private readonly List<ParticleEmitter> emitters = [];
        private readonly Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        private readonly LightShading lighting;
        private readonly int lightSlots;
        private readonly int surfaceGlow;
        private Material material;

        public NaiveDrawing()
        {
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            lighting = new LightShading();
            lightSlots = Raylib.GetShaderLocation(shader, "lightSlots");
            surfaceGlow = Raylib.GetShaderLocation(shader, "surfaceGlow");
        }

        public void Draw(Run run, in Atmosphere atmosphere, Vector3 eye, Vector3 right, Vector3 up)
        {
            Set("towardLight", atmosphere.TowardLight);
            Set("lightColor", atmosphere.LightColor);
            Set("ambientColor", atmosphere.AmbientColor);
            Set("fogColor", atmosphere.FogColor);
            Set("viewPosition", eye);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), atmosphere.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "brightness"), atmosphere.Brightness, ShaderUniformDataType.Float);
            // The game's own choice of lights, one shape's slots set before each of its draws.
            lighting.Gather(run, eye);
            lighting.Apply(shader);

            shapes.Clear();
            models.Clear();
            emitters.Clear();
            run.Scene.FindAllActive(shapes);
            run.Scene.FindAllActive(models);
            run.Scene.FindAllActive(emitters);
            foreach (PrimitiveShape shape in shapes)
            {
                Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(shape.Transform.Rotation) * Matrix4x4.CreateTranslation(shape.Transform.Position);
                Vector3 extent = shape.kind == ShapeKind.Sphere ? new Vector3(shape.size.X)
                    : shape.kind is ShapeKind.Cylinder or ShapeKind.Capsule ? new Vector3(shape.size.X, shape.size.Y, shape.size.X) : shape.size;
                Vector3 size = extent * shape.Transform.WorldScale;
                Light(shape.Transform.Position, 0.5f * size.Length(), shape.SurfaceGlow);
                DrawPrimitive(shape.kind, size, placement, Colors.ToRaylib(shape.SurfaceColor));
            }
            foreach (ModelRenderer renderer in models)
            {
                if (!renderer.IsShown)
                {
                    continue;
                }
                IReadOnlyList<ModelPart> parts = renderer.model!.Parts;
                ReadOnlySpan<Matrix4x4> matrices = renderer.PartMatrices;
                for (int i = 0; i < Math.Min(parts.Count, matrices.Length); i++)
                {
                    ModelPart part = parts[i];
                    Vector3 extent = part.Kind == ShapeKind.Sphere ? new Vector3(part.Size.X)
                        : part.Kind is ShapeKind.Cylinder or ShapeKind.Capsule ? new Vector3(part.Size.X, part.Size.Y, part.Size.X) : part.Size;
                    // A model's parts are scaled evenly, so one axis's length is its scale.
                    float scale = new Vector3(matrices[i].M11, matrices[i].M12, matrices[i].M13).Length();
                    Light(matrices[i].Translation, 0.5f * extent.Length() * scale, renderer.material?.Glow ?? 0f);
                    DrawPrimitive(part.Kind, extent, matrices[i], Colors.ToRaylib(part.Color));
                }
            }
            DrawParticles(atmosphere, eye, right, up);
        }

        public void Unload()
        {
            Raylib.UnloadMesh(box);
            Raylib.UnloadMesh(sphere);
            Raylib.UnloadMesh(cylinder);
            Raylib.UnloadMaterial(material);
        }

        private void Light(Vector3 center, float radius, float glow)
        {
            Raylib.SetShaderValue(shader, lightSlots, lighting.SlotsFor(center, radius), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, surfaceGlow, glow, ShaderUniformDataType.Float);
        }

        private void Set(string name, Vector3 value) =>
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

        private void DrawPrimitive(ShapeKind kind, Vector3 extent, Matrix4x4 placement, Color color)
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            switch (kind)
            {
                case ShapeKind.Box:
                    Raylib.DrawMesh(box, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(extent) * placement));
                    break;
                case ShapeKind.Sphere:
                    Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(extent) * placement));
                    break;
                case ShapeKind.Cylinder:
                    DrawCylinder(extent, placement);
                    break;
                default:
                    // A capsule: a body and two end spheres, so its round ends are not squashed.
                    float diameter = MathF.Max(extent.X, extent.Z);
                    float spine = MathF.Max(extent.Y - diameter, 0f);
                    if (spine > 0f)
                    {
                        DrawCylinder(new Vector3(diameter, spine, diameter), placement);
                    }
                    Matrix4x4 ball = Matrix4x4.CreateScale(diameter);
                    Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0f, 0.5f * spine, 0f) * placement));
                    Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0f, -0.5f * spine, 0f) * placement));
                    break;
            }
        }

        // raylib's cylinder stands on its base; shapes are placed by their centres.
        private void DrawCylinder(Vector3 extent, Matrix4x4 placement) =>
            Raylib.DrawMesh(cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(extent) * placement));

        private void DrawParticles(in Atmosphere atmosphere, Vector3 eye, Vector3 right, Vector3 up)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (ParticleEmitter emitter in emitters)
            {
                foreach (ref readonly Particle particle in emitter.Particles)
                {
                    float clear = atmosphere.Clearness(Vector3.Distance(eye, particle.Position));
                    Vector3 fogged = Vector3.Lerp(atmosphere.FogColor, new Vector3(particle.Color.R, particle.Color.G, particle.Color.B), clear);
                    Color color = new(Colors.ToByte(fogged.X), Colors.ToByte(fogged.Y), Colors.ToByte(fogged.Z), Colors.ToByte(particle.Color.A));
                    Vector3 a = right * (0.5f * particle.Size);
                    Vector3 b = up * (0.5f * particle.Size);
                    Vector3 at = particle.Position;
                    Raylib.DrawTriangle3D(at - a - b, at + a - b, at + a + b, color);
                    Raylib.DrawTriangle3D(at - a - b, at + a + b, at - a + b, color);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }
}
