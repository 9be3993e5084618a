using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A light at its object's position (a flame, a lamp, a fire) that lights what lies within
/// <see cref="range"/>, brightest close by and fading smoothly to nothing at the range. Its flicker
/// is a function of the run's scaled time, so a recorded play-through draws the same frames.
/// </summary>
public sealed class PointLight : Component
{
    /// <summary>The light's colour.</summary>
    public Color color = new(1f, 0.72f, 0.42f);

    /// <summary>Multiplies the colour at the light itself.</summary>
    [ValueRange(0, 20)]
    public float intensity = 1f;

    /// <summary>Metres at which the light has faded to nothing.</summary>
    [ValueRange(0.1, 100)]
    public float range = 4f;

    /// <summary>Share of the brightness that wavers (0 steady, 1 dips to dark).</summary>
    [ValueRange(0, 1)]
    public float flicker;

    /// <summary>About how many waverings a second.</summary>
    [ValueRange(0, 30)]
    public float flickerRate = 6f;

    /// <summary>How strongly the fog around the light glows with it (0: the fog takes no light).</summary>
    [ValueRange(0, 4)]
    public float haze;

    /// <summary>Burning; switched by <see cref="SetLightOn"/>.</summary>
    public bool on = true;

    private float wavePhase = float.NaN;

    /// <summary>Lights or puts out the light.</summary>
    [HookEntryPoint]
    public void SetLightOn(bool lit) => on = lit;

    /// <summary>True while the light burns and its object is in play.</summary>
    public bool IsShining => on && IsOperating && intensity > 0f;

    /// <summary>The light's colour times its intensity at <paramref name="time"/> (the run's scaled seconds), flicker included.</summary>
    public Vector3 RadianceAt(double time)
    {
        Vector3 full = new Vector3(color.R, color.G, color.B) * intensity;
        if (flicker <= 0f)
        {
            return full;
        }
        if (float.IsNaN(wavePhase))
        {
            // Lights side by side should not waver in step; the name sets each one's place in the wave.
            wavePhase = StablePhase(SceneObject.Name);
        }
        float a = (float)(time * flickerRate % 10_000.0) * MathF.Tau + wavePhase;
        float wave = 0.5f * MathF.Sin(a) + 0.3f * MathF.Sin(2.3f * a + 1.7f) + 0.2f * MathF.Sin(5.1f * a + 0.3f);
        return full * (1f - flicker * 0.5f * (1f + wave));
    }

    private static float StablePhase(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return hash % 6283 / 1000f;
    }
}
