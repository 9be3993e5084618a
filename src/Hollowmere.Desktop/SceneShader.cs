using System.Numerics;
using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// One program of the instanced scene shader (<see cref="ShaderSources"/>) and the places of its
/// values. The game keeps two: one without the screen effects and one with them, since software GL
/// pays for the effects' code on every pixel even where a scene turns them off.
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

    public SceneShader(bool screenEffects)
    {
        string fragment = screenEffects ? ShaderSources.WithScreenEffects(ShaderSources.InstancedFragment) : ShaderSources.InstancedFragment;
        Program = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, fragment);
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
    }

    /// <summary>The compiled program.</summary>
    public Shader Program { get; }

    /// <summary>
    /// Sets the frame's light, fog, eye and point lights, and the vignette and grain (which moves
    /// with <paramref name="frame"/>, the run's frame number, so a recorded run draws the same frames).
    /// </summary>
    public void Set(in Atmosphere atmosphere, Vector3 eye, long frame, LightShading lighting)
    {
        Raylib.SetShaderValue(Program, towardLight, atmosphere.TowardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, lightColor, atmosphere.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, ambientColor, atmosphere.AmbientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, fogColor, atmosphere.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, fogDensity, atmosphere.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Program, viewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, brightness, atmosphere.Brightness, ShaderUniformDataType.Float);
        if (screenSize >= 0)
        {
            Raylib.SetShaderValue(Program, screenSize, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Program, vignette, atmosphere.Vignette, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Program, grain, atmosphere.Grain, ShaderUniformDataType.Float);
            // A small repeating count keeps the grain's hash within float precision.
            Raylib.SetShaderValue(Program, grainFrame, (float)(frame % 1024), ShaderUniformDataType.Float);
        }
        lighting.Apply(Program);
    }

    /// <summary>Makes the program current, seen through raylib's present view and projection.</summary>
    public void Begin()
    {
        // raylib's matrices act on column vectors, the way the shader applies this one.
        Matrix4x4 seen = Matrix4x4.Transpose(Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection()));
        Rlgl.EnableShader(Program.Id);
        Rlgl.SetUniformMatrix(viewProjection, seen);
    }

    public void Dispose() => Raylib.UnloadShader(Program);
}
