using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Rendering;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Every native handle the host makes: the lit shader, unit meshes for the primitive kinds, and
/// one sound per clip. Meshes are generated once, low-poly on purpose (software GL pays for every
/// triangle), and drawn under a matrix that scales them to size; round kinds come in lighter
/// details for shapes too small on screen for the difference to show. The shapes of a frame are
/// drawn one call per mesh (<see cref="MeshBatch"/>), since software GL pays for every call too.
/// Everything is released in <see cref="Dispose"/>, before the window and the audio device close.
/// </summary>
internal sealed unsafe class NativeCache : IDisposable
{
    private const int RoundRings = 8;
    private const int RoundSlices = 14;

    // Half the corners each way: a round shape of radius r drawn with them strays from the true
    // outline by r (1 - cos 22.5°), under a pixel while r is under 13 pixels.
    private const int LightRings = 4;
    private const int LightSlices = 8;

    // For spheres, the large soft shapes (tree tops, bushes) that fill a forest: 12 corners round
    // stray from the true outline by r (1 - cos 15°), under a pixel while r is under 29 pixels.
    private const int MediumRings = 6;
    private const int MediumSlices = 12;

    // The box, three spheres and two cylinders.
    private const int MeshCount = 6;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly MeshBatch box;
    private readonly MeshBatch sphere;
    private readonly MeshBatch mediumSphere;
    private readonly MeshBatch lightSphere;
    private readonly MeshBatch cylinder;
    private readonly MeshBatch lightCylinder;
    // Every mesh, in the order their shapes are drawn.
    private readonly MeshBatch[] batches;
    private Vector3 eye;
    private bool disposed;

    /// <summary>The meshes, drawn for the shapes gathered in <paramref name="shapes"/> (<see cref="MakeShapesAhead"/>).</summary>
    public NativeCache(Lazy<MeshBatch.Shapes[]> shapes)
    {
        MeshBatch.Shapes[] lists = shapes.Value;
        box = new MeshBatch(Raylib.GenMeshCube(1f, 1f, 1f), lists[0]);
        sphere = new MeshBatch(SphereMesh.Generate(RoundRings, RoundSlices), lists[1]);
        mediumSphere = new MeshBatch(SphereMesh.Generate(MediumRings, MediumSlices), lists[2]);
        lightSphere = new MeshBatch(SphereMesh.Generate(LightRings, LightSlices), lists[3]);
        cylinder = new MeshBatch(CylinderMesh.Generate(RoundSlices), lists[4]);
        lightCylinder = new MeshBatch(CylinderMesh.Generate(LightSlices), lists[5]);
        batches = [box, sphere, mediumSphere, lightSphere, cylinder, lightCylinder];
    }

    /// <summary>
    /// Starts making the meshes' shape lists on a pool thread, to call just before the window
    /// opens: some 4 MB of large arrays, whose making on the window's thread set off two full
    /// collections there once the window was up; made while it opens, the collections stop only
    /// threads running managed code, which that thread, inside the window's opening, is not.
    /// </summary>
    public static Lazy<MeshBatch.Shapes[]> MakeShapesAhead()
    {
        var shapes = new Lazy<MeshBatch.Shapes[]>(() =>
        {
            var lists = new MeshBatch.Shapes[MeshCount];
            for (int i = 0; i < lists.Length; i++)
            {
                lists[i] = new MeshBatch.Shapes();
            }
            return lists;
        });
        ThreadPool.UnsafeQueueUserWorkItem(static made => _ = made.Value, shapes, preferLocal: false);
        return shapes;
    }

    /// <summary>The frame's point lights and each shape's choice of them.</summary>
    public LightShading Lighting { get; } = new();

    /// <summary>The programs the solids are drawn with.</summary>
    public ScenePrograms Programs { get; } = new();

    /// <summary>The projected radius in pixels below which a round shape is drawn with the light mesh.</summary>
    public const float LightBelowPixels = 13f;

    /// <summary>The projected radius in pixels below which a sphere is drawn with the medium mesh.</summary>
    public const float MediumBelowPixels = 29f;

    /// <summary>
    /// Starts a frame's solids: the light, the point lights gathered into <see cref="Lighting"/>,
    /// the fog, the eye and the screen effects, for the programs that draw them
    /// (<see cref="ScenePrograms"/>); <see cref="DrawUnit"/> then gathers shapes until
    /// <see cref="EndSolids"/> draws them. Call inside BeginMode3D, whose view and projection the
    /// shapes are seen through.
    /// </summary>
    public void BeginSolids(in Atmosphere atmosphere, Vector3 eye, long frame)
    {
        Programs.BeginFrame(atmosphere, eye, frame, Lighting);
        this.eye = eye;
    }

    /// <summary>
    /// Draws the solids gathered since <see cref="BeginSolids"/>: the standing ones, one call per
    /// mesh and program, then the ground layers, one call per mesh and run of a program.
    /// </summary>
    public void EndSolids()
    {
        // Each call turns blending on for itself when it needs it (MeshBatch).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int program = 0; program < ScenePrograms.LightPrograms; program++)
        {
            foreach (MeshBatch batch in batches)
            {
                if (batch.HasStanding(program))
                {
                    Programs.Use(program);
                    batch.DrawStanding(program);
                }
            }
        }
        // Last, under what stands on them: the ground's hidden parts are then never shaded.
        foreach (MeshBatch batch in batches)
        {
            batch.DrawFlat(Programs);
        }
        Programs.End();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the unit mesh of <paramref name="kind"/> (a 1 m box, or a sphere or cylinder 1 m
    /// across and tall, centred on the origin) under <paramref name="world"/>, a System.Numerics
    /// matrix (row vectors), when the frame's solids end; <paramref name="pixels"/>, the radius of a
    /// round kind's curve on screen, picks its mesh; <paramref name="isFlat"/> for a ground layer (a
    /// lawn, a path, a rug); <paramref name="glow"/> and <paramref name="lightSlots"/> as
    /// <see cref="MeshBatch.Add"/> takes them. Capsules are not a mesh here: the drawer builds them from these.
    /// </summary>
    public void DrawUnit(ShapeKind kind, in Matrix4x4 world, Color color, float pixels, bool isFlat, float glow, Vector4 lightSlots)
    {
        MeshBatch batch = kind switch
        {
            ShapeKind.Sphere => pixels < LightBelowPixels ? lightSphere : pixels < MediumBelowPixels ? mediumSphere : sphere,
            ShapeKind.Cylinder => pixels < LightBelowPixels ? lightCylinder : cylinder,
            _ => box,
        };
        batch.Add(world, color, glow, lightSlots, Vector3.DistanceSquared(world.Translation, eye), isFlat);
    }

    /// <summary>The clip's sound, made on first use; null for a clip with no samples. Only with an audio device.</summary>
    public Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out Sound sound))
        {
            return sound;
        }
        if (clip.SampleCount == 0)
        {
            return null;
        }
        fixed (float* samples = clip.Samples)
        {
            // raylib converts the samples into a buffer of its own, so the wave can point at managed memory.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (Sound sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        foreach (MeshBatch batch in batches)
        {
            batch.Dispose();
        }
        Programs.Dispose();
    }
}
