using System.Numerics;
using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// One program of the instanced scene shader (<see cref="ShaderSources"/>) and the places of its
/// values: made for a count of lights, with or without the player's brightness and the screen
/// effects (<see cref="ScenePrograms"/>).
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private readonly int viewProjection;
    private readonly int towardLight;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int fogColor;
    private readonly int fogDensity;
    private readonly int viewPosition;
    private readonly int brightness;
    private readonly int screenSize;
    private readonly int vignette;
    private readonly int grain;
    private readonly int grainFrame;
    private readonly int lightPlaces;
    private readonly int lightTones;

    public SceneShader(int lights, bool lift, bool screenEffects)
    {
        Program = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex(lights), ShaderSources.InstancedFragment(lights, lift, screenEffects));
        viewProjection = Raylib.GetShaderLocation(Program, "viewProjection");
        towardLight = Raylib.GetShaderLocation(Program, "towardLight");
        lightColor = Raylib.GetShaderLocation(Program, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Program, "ambientColor");
        fogColor = Raylib.GetShaderLocation(Program, "fogColor");
        fogDensity = Raylib.GetShaderLocation(Program, "fogDensity");
        viewPosition = Raylib.GetShaderLocation(Program, "viewPosition");
        brightness = Raylib.GetShaderLocation(Program, "brightness");
        screenSize = Raylib.GetShaderLocation(Program, "screenSize");
        vignette = Raylib.GetShaderLocation(Program, "vignette");
        grain = Raylib.GetShaderLocation(Program, "grain");
        grainFrame = Raylib.GetShaderLocation(Program, "grainFrame");
        lightPlaces = Raylib.GetShaderLocation(Program, "lightPlaces");
        lightTones = Raylib.GetShaderLocation(Program, "lightTones");
    }

    /// <summary>The compiled program.</summary>
    public Shader Program { get; }

    /// <summary>
    /// Sets the frame's light, fog, eye and point lights, and the vignette and grain (which moves
    /// with <paramref name="frame"/>, the run's frame number, so a recorded run draws the same frames);
    /// a value the program has no use for was compiled out and is left.
    /// </summary>
    public void Set(in Atmosphere atmosphere, Vector3 eye, long frame, LightShading lighting)
    {
        Raylib.SetShaderValue(Program, towardLight, atmosphere.TowardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, lightColor, atmosphere.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, ambientColor, atmosphere.AmbientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, fogColor, atmosphere.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, fogDensity, atmosphere.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Program, viewPosition, eye, ShaderUniformDataType.Vec3);
        if (brightness >= 0)
        {
            Raylib.SetShaderValue(Program, brightness, atmosphere.Brightness, ShaderUniformDataType.Float);
        }
        if (screenSize >= 0)
        {
            Raylib.SetShaderValue(Program, screenSize, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Program, vignette, atmosphere.Vignette, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Program, grain, atmosphere.Grain, ShaderUniformDataType.Float);
            // A small repeating count keeps the grain's hash within float precision.
            Raylib.SetShaderValue(Program, grainFrame, (float)(frame % 1024), ShaderUniformDataType.Float);
        }
        if (lightPlaces >= 0)
        {
            lighting.Apply(Program, lightPlaces, lightTones);
        }
    }

    /// <summary>Makes the program current, seen through <paramref name="seen"/> (the view and projection, acting on column vectors).</summary>
    public void Begin(in Matrix4x4 seen)
    {
        Rlgl.EnableShader(Program.Id);
        Rlgl.SetUniformMatrix(viewProjection, seen);
    }

    public void Dispose() => Raylib.UnloadShader(Program);
}
