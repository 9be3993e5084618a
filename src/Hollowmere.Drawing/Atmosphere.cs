using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Drawing;

/// <summary>
/// The light and fog a frame is drawn in, taken from the scene's rendering settings
/// (<see cref="SceneAtmosphere"/>, dusk when the scene sets none): one directional light, an ambient
/// floor, and exponential fog into a colour; the window is cleared to the background colour (the fog
/// colour while fog is on), so distant things dissolve into the sky instead of ending at it.
/// Everything the world shows then passes through the player's brightness, and the scene's
/// vignette and film grain (the shader's last step, so the interface drawn after stays clean).
/// </summary>
internal readonly record struct Atmosphere(Vector3 TowardLight, Vector3 LightColor, Vector3 AmbientColor, Vector3 FogColor, float FogDensity, Vector3 Background, float Brightness, float Vignette = 0f, float Grain = 0f)
{
    /// <summary>The drawing values of the engine's settings, seen at the player's brightness; fog that is off has no density.</summary>
    public static Atmosphere From(in AtmosphereState state, float brightness) =>
        new(state.TowardLight, state.LightColor, state.AmbientColor, state.FogColor, state.EffectiveFogDensity, state.Background, brightness, state.Vignette, state.Grain);

    /// <summary>
    /// A colour as the player's brightness shows it (the shader does the same to every surface): a
    /// power above 1 lifts the darks far more than the lights, so a dark room becomes readable while
    /// white stays white and nothing is washed out.
    /// </summary>
    public Vector3 Lift(Vector3 color)
    {
        float power = 1f / Brightness;
        return new Vector3(MathF.Pow(MathF.Max(color.X, 0f), power), MathF.Pow(MathF.Max(color.Y, 0f), power), MathF.Pow(MathF.Max(color.Z, 0f), power));
    }

    /// <summary>How much of a surface's own colour survives the fog at <paramref name="distance"/> metres; the shader uses the same curve.</summary>
    public float Clearness(float distance) => MathF.Exp(-FogDensity * MathF.Max(distance, 0f));

    /// <summary>
    /// How far the fog lets anything be seen: beyond it, less than a quarter of one 8-bit colour
    /// step of a surface's own colour survives, so it is drawn in the fog's colour exactly.
    /// </summary>
    public float VanishingDistance => FogDensity > 0f ? MathF.Log(4f * 255f) / FogDensity : float.PositiveInfinity;
}
