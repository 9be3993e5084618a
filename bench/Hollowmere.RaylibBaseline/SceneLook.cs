/*
 * Adds ground shadows and particles on top of the solids, inside the same 3D mode and against the
 * depth they left. Each of the two methods refills static lists from the scene's active
 * components, so calls must not overlap. Shadows need the lights gathered by this frame's solid
 * drawing.
 */
using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Gameplay.Items;
using Raylib_cs;
using EngineScene = Hollowmere.Engine.Scene.Scene;

namespace Hollowmere.RaylibBaseline;

/// <summary>What the game draws after its solids, drawn plainly: ground shadows (through the game's own shadow drawer) and particles.</summary>
internal static class SceneLook
{
    // The game's blob for items lying about.
    private const float ItemShadowRadius = 0.3f;

    private static readonly List<ModelRenderer> Models = [];
    private static readonly List<InteractCollectable> Pickups = [];
    private static readonly List<HoleCollectable> Finds = [];
    private static readonly List<ParticleEmitter> Emitters = [];

    public static void DrawShadows(PhysicsWorld physics, EngineScene scene, LightSet lights, in Atmosphere atmosphere, in SceneView view)
    {
        Models.Clear();
        Pickups.Clear();
        Finds.Clear();
        scene.FindAllActive(Models);
        scene.FindAllActive(Pickups);
        scene.FindAllActive(Finds);
        ShadowDrawer.Begin();
        foreach (ModelRenderer renderer in Models)
        {
            // Among models, just the shown ones with a part named "Head" cast a shadow.
            if (renderer.IsShown && renderer.model!.FindPart("Head") >= 0)
            {
                ShadowDrawer.Draw(physics, renderer.Transform.Position, GroundShadow.RadiusOf(renderer.model), lights, atmosphere, view);
            }
        }
        foreach (InteractCollectable item in Pickups)
        {
            ShadowDrawer.Draw(physics, item.Transform.Position, ItemShadowRadius, lights, atmosphere, view);
        }
        foreach (HoleCollectable item in Finds)
        {
            ShadowDrawer.Draw(physics, item.Transform.Position, ItemShadowRadius, lights, atmosphere, view);
        }
        ShadowDrawer.End();
    }

    /// <summary>Two triangles per particle facing the viewer, fogged and lifted as the game's shader would.</summary>
    public static void DrawParticles(EngineScene scene, in Atmosphere atmosphere, in SceneView view)
    {
        Emitters.Clear();
        scene.FindAllActive(Emitters);
        // Flushes what is already queued, because the depth mask takes effect when a batch is
        // drawn, not when its triangles are added.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so solids hide particles, but a particle no longer blocks those
        // drawn after it.
        Rlgl.DisableDepthMask();
        foreach (ParticleEmitter emitter in Emitters)
        {
            foreach (ref readonly Particle particle in emitter.Particles)
            {
                float clear = atmosphere.Clearness(Vector3.Distance(view.Eye, particle.Position));
                // At clearness 0.25, a red of 1 over fog of 0.2 becomes 0.4 before the lift; alpha
                // is left unfogged.
                Vector3 fogged = atmosphere.Lift(Vector3.Lerp(atmosphere.FogColor, new Vector3(particle.Color.R, particle.Color.G, particle.Color.B), clear));
                Color color = new(Colors.ToByte(fogged.X), Colors.ToByte(fogged.Y), Colors.ToByte(fogged.Z), Colors.ToByte(particle.Color.A));
                // Half extents: a size of 0.2 reaches 0.1 each way from the centre.
                Vector3 a = view.Right * (0.5f * particle.Size);
                Vector3 b = view.Up * (0.5f * particle.Size);
                Vector3 at = particle.Position;
                // Both triangles run counter-clockwise as the viewer sees them, so back-face
                // culling keeps them.
                Raylib.DrawTriangle3D(at - a - b, at + a - b, at + a + b, color);
                Raylib.DrawTriangle3D(at - a - b, at + a + b, at - a + b, color);
            }
        }
        // Draws the particles while depth writes are still off; only then is the mask restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
