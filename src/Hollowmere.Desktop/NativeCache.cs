using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Hollowmere.Desktop;

/// <summary>
/// Every native handle the host makes: the lit shader and its material, one unit mesh per
/// primitive kind, and one sound per clip. Meshes are generated once, low-poly on purpose
/// (software GL pays for every triangle), and drawn under a matrix that scales them to size.
/// Everything is released in <see cref="Dispose"/>, before the window and the audio device close.
/// </summary>
internal sealed unsafe class NativeCache : IDisposable
{
    private const int RoundRings = 8;
    private const int RoundSlices = 14;

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Mesh box;
    private readonly Mesh sphere;
    private readonly Mesh cylinder;
    private readonly Matrix4x4 cylinderCentering;
    private readonly int towardLight;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int fogColor;
    private readonly int fogDensity;
    private readonly int viewPosition;
    private Material material;
    private bool disposed;

    public NativeCache()
    {
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        towardLight = Raylib.GetShaderLocation(shader, "towardLight");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        box = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, RoundRings, RoundSlices);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices);
        // The generator stands the cylinder on its base; shapes are placed by their centres.
        BoundingBox bounds = Raylib.GetMeshBoundingBox(cylinder);
        cylinderCentering = Matrix4x4.CreateTranslation(-(bounds.Min + bounds.Max) * 0.5f);
    }

    /// <summary>Sets the light, the fog and the eye for the meshes drawn after it.</summary>
    public void SetScene(in Atmosphere atmosphere, Vector3 eye)
    {
        Shader shader = material.Shader;
        Raylib.SetShaderValue(shader, towardLight, atmosphere.TowardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, atmosphere.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColor, atmosphere.AmbientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, atmosphere.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensity, atmosphere.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Draws the unit mesh of <paramref name="kind"/> (a 1 m box, or a sphere or cylinder 1 m
    /// across and tall, centred on the origin) under <paramref name="world"/>, a System.Numerics
    /// matrix (row vectors). Capsules are not a mesh here: the drawer builds them from these.
    /// </summary>
    public void DrawUnit(ShapeKind kind, in Matrix4x4 world, Color color)
    {
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        // raylib multiplies column vectors, so its matrices are the transpose of System.Numerics ones.
        switch (kind)
        {
            case ShapeKind.Sphere:
                Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(world));
                break;
            case ShapeKind.Cylinder:
                Raylib.DrawMesh(cylinder, material, Matrix4x4.Transpose(cylinderCentering * world));
                break;
            default:
                Raylib.DrawMesh(box, material, Matrix4x4.Transpose(world));
                break;
        }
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
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        // Unloading the material also unloads its shader.
        Raylib.UnloadMaterial(material);
    }
}
