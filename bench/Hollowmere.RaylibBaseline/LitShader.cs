using System.Numerics;
using Hollowmere.Desktop;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Hollowmere.RaylibBaseline;

/// <summary>A shader lit and fogged by the game's own code, in a material raylib's DrawMesh can use.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader shader;
    private Material material;

    public LitShader(string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The material, in <paramref name="color"/> (the shapes' colour for the one-shape shader).</summary>
    public Material In(Color color)
    {
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        return material;
    }

    /// <summary>The frame's light, fog and eye, as the game sets them.</summary>
    public void Set(in Atmosphere atmosphere, Vector3 eye)
    {
        Set("towardLight", atmosphere.TowardLight);
        Set("lightColor", atmosphere.LightColor);
        Set("ambientColor", atmosphere.AmbientColor);
        Set("fogColor", atmosphere.FogColor);
        Set("viewPosition", eye);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), atmosphere.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "brightness"), atmosphere.Brightness, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadMaterial(material);

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);
}
