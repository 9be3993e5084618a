using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Items;
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Mathematics.Color;
using EngineScene = Hollowmere.Engine.Scene.Scene;
using Transform = Hollowmere.Engine.Scene.Transform;

namespace Hollowmere.Desktop;

/// <summary>
/// Draws what the run holds in the 3D view: primitive shapes, posed models, particles and the
/// frame's debug lines. Solid things go through the lit, fogged shader, except those the view
/// cannot see (<see cref="SceneView"/>), and round ones take a mesh as detailed as their size on screen needs;
/// each shape is lit by the few point lights nearest it (<see cref="LightShading"/>); characters
/// (models with a head) and items lying about (pick-ups, buried finds) get a soft ground shadow
/// (<see cref="ShadowDrawer"/>), pushed away from a strong light near them; particles are camera-facing quads fogged by the same curve on the CPU, so hundreds of them cost
/// one batch.
/// </summary>
internal sealed class SceneDrawer(NativeCache cache)
{
    // A shape lower than this share of its width is ground (a lawn, a path) rather than a thing.
    private const float FlatShare = 0.05f;

    // Items are small things a hand carries: one blob size fits them all.
    private const float ItemShadowRadius = 0.3f;

    private static readonly WorldBounds EmptySceneBounds = new(new Vector3(-5f, 0f, -5f), new Vector3(5f, 2f, 5f));

    private readonly List<PrimitiveShape> shapes = [];
    private readonly List<ModelRenderer> models = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<Transform> items = [];

    /// <summary>
    /// A camera on what stands in the scene, for scenes without a camera of their own: framing the
    /// whole ground would leave everything on it tiny.
    /// </summary>
    public Camera3D FrameScene(EngineScene scene)
    {
        WorldBounds? all = null;
        WorldBounds? standing = null;
        shapes.Clear();
        scene.FindAllActive(shapes);
        foreach (PrimitiveShape shape in shapes)
        {
            WorldBounds bounds = WorldBoundsOf(shape);
            all = all?.Include(bounds) ?? bounds;
            if (!IsFlat(bounds.Max - bounds.Min))
            {
                standing = standing?.Include(bounds) ?? bounds;
            }
        }
        return SceneFraming.FixedCamera(standing ?? all ?? EmptySceneBounds);
    }

    /// <summary>Compiles the solids' program <paramref name="index"/> a later scene may take (<see cref="DrawStateWarmUp.Solids"/>).</summary>
    public void WarmUpSolids(int index, float brightness) => DrawStateWarmUp.Solids(cache, index, brightness);

    /// <summary>Draws what <paramref name="view"/> can see of the scene; call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Run run, in Atmosphere atmosphere, in SceneView view)
    {
        Gather(run.Scene);
        cache.Lighting.Gather(run, view.Eye);
        cache.BeginSolids(atmosphere, view.Eye, run.Clock.FrameCount);
        foreach (PrimitiveShape shape in shapes)
        {
            DrawShape(shape, view);
        }
        foreach (ModelRenderer renderer in models)
        {
            if (renderer.IsShown)
            {
                DrawModel(renderer, view);
            }
        }
        cache.EndSolids();
        DrawShadows(run.Registry.GetOrCreate<PhysicsWorld>(), atmosphere, view);
        if (run.Registry.Get<DebugLines>() is { } debug)
        {
            IReadOnlyList<DebugLine> lines = debug.Lines;
            for (int i = 0; i < lines.Count; i++)
            {
                Raylib.DrawLine3D(lines[i].From, lines[i].To, Colors.ToRaylib(lines[i].Color));
            }
        }
        DrawParticles(atmosphere, view.Eye, view.Right, view.Up);
    }

    private void DrawShadows(PhysicsWorld physics, in Atmosphere atmosphere, in SceneView view)
    {
        ShadowDrawer.Begin();
        foreach (ModelRenderer renderer in models)
        {
            if (renderer.IsShown && renderer.model!.FindPart("Head") >= 0)
            {
                ShadowDrawer.Draw(physics, renderer.Transform.Position, GroundShadow.RadiusOf(renderer.model), cache.Lighting.Lights, atmosphere, view);
            }
        }
        foreach (Transform item in items)
        {
            ShadowDrawer.Draw(physics, item.Position, ItemShadowRadius, cache.Lighting.Lights, atmosphere, view);
        }
        ShadowDrawer.End();
    }

    /// <summary>
    /// Collects the enabled shapes, models and emitters, and the items, of active, living objects in
    /// one walk of the scene, where the scene's own searches would walk it once for each every frame.
    /// </summary>
    private void Gather(EngineScene scene)
    {
        shapes.Clear();
        models.Clear();
        emitters.Clear();
        items.Clear();
        ListView<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject sceneObject = objects[i];
            if (!sceneObject.ActiveInTree || !sceneObject.IsAlive)
            {
                continue;
            }
            ListView<Component> components = sceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case PrimitiveShape { Enabled: true } shape:
                        shapes.Add(shape);
                        break;
                    case ModelRenderer { Enabled: true } renderer:
                        models.Add(renderer);
                        break;
                    case ParticleEmitter { Enabled: true } emitter:
                        emitters.Add(emitter);
                        break;
                    case InteractCollectable or HoleCollectable:
                        items.Add(sceneObject.Transform);
                        break;
                }
            }
        }
    }

    private void DrawShape(PrimitiveShape shape, in SceneView view)
    {
        Transform transform = shape.Transform;
        Vector3 position = transform.Position;
        Vector3 extent = Extent(shape.kind, shape.size) * transform.WorldScale;
        // The sphere round the shape's box: cheap to test, and it holds every kind of shape.
        float radius = 0.5f * extent.Length();
        float glow = shape.SurfaceGlow;
        if (!view.MaySee(position, radius, glow))
        {
            return;
        }
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(position);
        float pixels = view.PixelsSpanned(position, RoundRadius(shape.kind, Vector3.Abs(extent)));
        var shading = new Shading(glow, cache.Lighting.SlotsFor(position, radius));
        DrawPrimitive(shape.kind, extent, placement, Colors.ToRaylib(shape.SurfaceColor), pixels, IsFlat(Vector3.Abs(extent)), shading);
    }

    private void DrawModel(ModelRenderer renderer, in SceneView view)
    {
        IReadOnlyList<ModelPart> parts = renderer.model!.Parts;
        ReadOnlySpan<Matrix4x4> matrices = renderer.PartMatrices;
        int count = Math.Min(parts.Count, matrices.Length);
        EngineColor tint = renderer.material?.Color ?? EngineColor.White;
        float glow = renderer.material?.Glow ?? 0f;
        for (int i = 0; i < count; i++)
        {
            ModelPart part = parts[i];
            Vector3 extent = Extent(part.Kind, part.Size);
            ref readonly Matrix4x4 placement = ref matrices[i];
            float scale = LargestScale(placement);
            float radius = 0.5f * extent.Length() * scale;
            if (view.MaySee(placement.Translation, radius, glow))
            {
                float pixels = view.PixelsSpanned(placement.Translation, RoundRadius(part.Kind, extent) * scale);
                EngineColor c = part.Color;
                var shading = new Shading(glow, cache.Lighting.SlotsFor(placement.Translation, radius));
                DrawPrimitive(part.Kind, extent, placement, Colors.ToRaylib(new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)), pixels, isFlat: false, shading);
            }
        }
    }

    /// <summary>Ground (a lawn, a path, a rug) rather than a thing standing on it.</summary>
    private static bool IsFlat(Vector3 extent) => extent.Y < FlatShare * MathF.Max(extent.X, extent.Z);

    /// <summary>The most a placement stretches any direction: the longest of its axes.</summary>
    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>The radius of a round shape's curve, which decides how many corners its outline needs (zero for a box).</summary>
    private static float RoundRadius(ShapeKind kind, Vector3 extent) => kind switch
    {
        ShapeKind.Sphere => 0.5f * MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)),
        ShapeKind.Cylinder or ShapeKind.Capsule => 0.5f * MathF.Max(extent.X, extent.Z),
        _ => 0f,
    };

    /// <summary>
    /// A primitive of <paramref name="extent"/> metres (its box) centred under <paramref name="placement"/>;
    /// <paramref name="pixels"/> the radius of its curve on screen, which picks a round one's mesh.
    /// </summary>
    private void DrawPrimitive(ShapeKind kind, Vector3 extent, in Matrix4x4 placement, Color color, float pixels, bool isFlat, Shading shading)
    {
        if (kind != ShapeKind.Capsule)
        {
            cache.DrawUnit(kind, Matrix4x4.CreateScale(extent) * placement, color, pixels, isFlat, shading.Glow, shading.LightSlots);
            return;
        }
        // A body and two end spheres: scaling one capsule mesh would squash its round ends.
        float diameter = MathF.Max(extent.X, extent.Z);
        float spine = MathF.Max(extent.Y - diameter, 0f);
        if (spine > 0f)
        {
            cache.DrawUnit(ShapeKind.Cylinder, Matrix4x4.CreateScale(diameter, spine, diameter) * placement, color, pixels, isFlat, shading.Glow, shading.LightSlots);
        }
        Matrix4x4 ball = Matrix4x4.CreateScale(diameter);
        cache.DrawUnit(ShapeKind.Sphere, ball * Matrix4x4.CreateTranslation(0f, 0.5f * spine, 0f) * placement, color, pixels, isFlat, shading.Glow, shading.LightSlots);
        cache.DrawUnit(ShapeKind.Sphere, ball * Matrix4x4.CreateTranslation(0f, -0.5f * spine, 0f) * placement, color, pixels, isFlat, shading.Glow, shading.LightSlots);
    }

    /// <summary>How a shape's surface takes light: its glow and the slots of the lights that reach it.</summary>
    private readonly record struct Shading(float Glow, Vector4 LightSlots);

    private void DrawParticles(in Atmosphere atmosphere, Vector3 eye, Vector3 viewRight, Vector3 viewUp)
    {
        // Seen-through quads must not hide one another in the depth buffer; they still hide behind solids.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        foreach (ParticleEmitter emitter in emitters)
        {
            foreach (ref readonly Particle particle in emitter.Particles)
            {
                float half = 0.5f * particle.Size;
                Vector3 across = viewRight * half;
                Vector3 up = viewUp * half;
                Vector3 at = particle.Position;
                EngineColor c = particle.Color;
                float clear = atmosphere.Clearness(Vector3.Distance(eye, at));
                Vector3 fogged = atmosphere.Lift(Vector3.Lerp(atmosphere.FogColor, new Vector3(c.R, c.G, c.B), clear));
                Rlgl.Color4ub(Colors.ToByte(fogged.X), Colors.ToByte(fogged.Y), Colors.ToByte(fogged.Z), Colors.ToByte(c.A));
                // Counter-clockwise as the viewer sees it, the side raylib's back-face culling keeps.
                Vertex(at - across - up);
                Vertex(at + across - up);
                Vertex(at + across + up);
                Vertex(at - across + up);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static WorldBounds WorldBoundsOf(PrimitiveShape shape)
    {
        Vector3 half = Vector3.Abs(Extent(shape.kind, shape.size) * shape.Transform.WorldScale * 0.5f);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(shape.Transform.Rotation);
        // The box's rotated half extents, projected onto each world axis.
        Vector3 reach = new(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
        Vector3 center = shape.Transform.Position;
        return new WorldBounds(center - reach, center + reach);
    }

    /// <summary>The box around a primitive of the size: extents for a box, diameter and height for round shapes.</summary>
    private static Vector3 Extent(ShapeKind kind, Vector3 size) => kind switch
    {
        ShapeKind.Sphere => new Vector3(size.X),
        ShapeKind.Cylinder or ShapeKind.Capsule => new Vector3(size.X, size.Y, size.X),
        _ => size,
    };
}
