using System.Numerics;
using Hollowmere.Drawing;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Hollowmere.RaylibBaseline;

/// <summary>
/// A shader lit and fogged by the game's own code, in a material raylib's DrawMesh can use: the
/// game's light, fog and point lights (<see cref="LightShading"/>), and its vignette and grain in a
/// second program that scenes asking for them draw with, as the game does.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader plain;
    private readonly Shader effects;
    private readonly Dictionary<(uint Program, string Name), int> locations = [];
    private Shader current;
    private Material material;

    public LitShader(string vertex, string fragment)
    {
        plain = Raylib.LoadShaderFromMemory(vertex, fragment);
        effects = Raylib.LoadShaderFromMemory(vertex, ShaderSources.WithScreenEffects(fragment));
        current = plain;
        material = Raylib.LoadMaterialDefault();
        material.Shader = plain;
    }

    /// <summary>The material, in <paramref name="color"/> (the shapes' colour for the one-shape shader).</summary>
    public Material In(Color color)
    {
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        return material;
    }

    /// <summary>The frame's light, fog, eye, point lights and screen effects, as the game sets them.</summary>
    public void Set(in Atmosphere atmosphere, Vector3 eye, LightShading lighting, long frame)
    {
        current = atmosphere.Vignette > 0f || atmosphere.Grain > 0f ? effects : plain;
        material.Shader = current;
        Set("towardLight", atmosphere.TowardLight);
        Set("lightColor", atmosphere.LightColor);
        Set("ambientColor", atmosphere.AmbientColor);
        Set("fogColor", atmosphere.FogColor);
        Set("viewPosition", eye);
        Set("fogDensity", atmosphere.FogDensity);
        Set("brightness", atmosphere.Brightness);
        Raylib.SetShaderValue(current, Location("screenSize"), new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Set("vignette", atmosphere.Vignette);
        Set("grain", atmosphere.Grain);
        Set("grainFrame", (float)(frame % 1024));
        lighting.Apply(current);
    }

    /// <summary>The next draws' point lights (<see cref="LightShading.SlotsFor"/>) and glow.</summary>
    public void Light(Vector4 slots, float glow)
    {
        // The one-shape shader reads them as uniforms; the baked regions' vertex stage passes them on.
        Raylib.SetShaderValue(current, Location("lightSlots"), slots, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(current, Location("shapeLightSlots"), slots, ShaderUniformDataType.Vec4);
        Set("surfaceGlow", glow);
        Set("shapeGlow", glow);
    }

    public void Dispose()
    {
        material.Shader = plain;
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(effects);
    }

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(current, Location(name), value, ShaderUniformDataType.Vec3);

    private void Set(string name, float value) =>
        Raylib.SetShaderValue(current, Location(name), value, ShaderUniformDataType.Float);

    // Looked up once per program, as a careful program would, so the comparison does not charge
    // the plain programs a uniform lookup per draw that the game never makes.
    private int Location(string name)
    {
        if (!locations.TryGetValue((current.Id, name), out int location))
        {
            location = Raylib.GetShaderLocation(current, name);
            locations[(current.Id, name)] = location;
        }
        return location;
    }
}
