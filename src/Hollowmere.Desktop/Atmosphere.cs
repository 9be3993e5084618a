using System.Numerics;

namespace Hollowmere.Desktop;

/// <summary>
/// The light and fog every scene is drawn in, until scenes carry settings of their own: one low
/// directional light, a cool ambient, and exponential fog into the dusk colour, which is also the
/// colour the window is cleared to, so distant things dissolve into the sky instead of ending at it.
/// </summary>
internal readonly record struct Atmosphere(Vector3 TowardLight, Vector3 LightColor, Vector3 AmbientColor, Vector3 FogColor, float FogDensity)
{
    public static Atmosphere Dusk { get; } = new(
        TowardLight: Vector3.Normalize(new Vector3(0.45f, 0.8f, 0.4f)),
        LightColor: new Vector3(0.78f, 0.74f, 0.68f),
        AmbientColor: new Vector3(0.36f, 0.38f, 0.46f),
        FogColor: new Vector3(0.30f, 0.33f, 0.40f),
        FogDensity: 0.035f);

    /// <summary>How much of a surface's own colour survives the fog at <paramref name="distance"/> metres; the shader uses the same curve.</summary>
    public float Clearness(float distance) => MathF.Exp(-FogDensity * MathF.Max(distance, 0f));

    /// <summary>
    /// How far the fog lets anything be seen: beyond it, less than a quarter of one 8-bit colour
    /// step of a surface's own colour survives, so it is drawn in the fog's colour exactly.
    /// </summary>
    public float VanishingDistance => FogDensity > 0f ? MathF.Log(4f * 255f) / FogDensity : float.PositiveInfinity;
}
