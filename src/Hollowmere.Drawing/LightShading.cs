using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// The frame's point lights as the scene shader takes them (<see cref="ShaderSources"/>): every
/// light's place and range, colour and haze in two uniform arrays, and for each shape the slots of
/// the few nearest that reach it, chosen here on the CPU. Any program drawing with that shader
/// (the game's batches, or one draw call per shape) lights the same way through this type.
/// </summary>
internal sealed class LightShading
{
    private uint shaderId;
    private int placesLocation;
    private int tonesLocation;
    private readonly Vector4[] places = new Vector4[LightSet.Capacity];
    private readonly Vector4[] tones = new Vector4[LightSet.Capacity];

    /// <summary>The frame's lights.</summary>
    public LightSet Lights { get; } = new();

    /// <summary>Takes the shining lights of the run's scene, as they are at its present time, and lays them out as the shader takes them.</summary>
    public void Gather(Run run, Vector3 eye)
    {
        Lights.Gather(run.Scene, run.Clock.Time, eye);
        ReadOnlySpan<ShiningLight> lights = Lights.Lights;
        for (int i = 0; i < lights.Length; i++)
        {
            ShiningLight light = lights[i];
            places[i] = new Vector4(light.Position, light.Range);
            tones[i] = new Vector4(light.Radiance, light.Haze);
        }
    }

    /// <summary>Sets the frame's light arrays on <paramref name="shader"/>, a program of the scene shader.</summary>
    public void Apply(Shader shader)
    {
        // A scene keeps to one program; its arrays are looked up again only when it changes.
        if (shader.Id != shaderId)
        {
            shaderId = shader.Id;
            placesLocation = Raylib.GetShaderLocation(shader, "lightPlaces");
            tonesLocation = Raylib.GetShaderLocation(shader, "lightTones");
        }
        Apply(shader, placesLocation, tonesLocation);
    }

    /// <summary>Sets the frame's light arrays on <paramref name="shader"/>, whose arrays' places are known.</summary>
    public void Apply(Shader shader, int placesLocation, int tonesLocation)
    {
        int count = Math.Max(Lights.Lights.Length, 1);
        Raylib.SetShaderValueV(shader, placesLocation, places, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(shader, tonesLocation, tones, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The light slots of a shape whose bounding sphere is at <paramref name="center"/> of <paramref name="radius"/>: each light's index plus one, nearest first, 0 where none.</summary>
    public Vector4 SlotsFor(Vector3 center, float radius)
    {
        Span<int> chosen = stackalloc int[LightSet.PerThing];
        int count = Lights.Choose(center, radius, chosen);
        Vector4 slots = Vector4.Zero;
        for (int i = 0; i < count; i++)
        {
            slots[i] = chosen[i] + 1;
        }
        return slots;
    }
}
