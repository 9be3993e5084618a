using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A scene's rendering settings: fog (on or off, density, colour), the ambient light that every
/// surface gets, and the colour behind everything. The defaults are the dusk the game has always been
/// drawn in. Gameplay changes them at run time (fog triggers); the first enabled one in the scene is
/// used. The scene is lit by its first active <see cref="GlobalLight"/>; when it has lights but all
/// are switched off, only the ambient remains (the lights go out); a scene with no light at all gets
/// the dusk light, and a scene without settings is drawn in <see cref="Dusk"/>.
/// </summary>
public sealed class SceneAtmosphere : Component
{
    /// <summary>Fog on.</summary>
    public bool fog = true;

    /// <summary>Exponential fog density per metre.</summary>
    [ValueRange(0, 10)]
    public float fogDensity = 0.035f;

    /// <summary>The colour things dissolve into with distance.</summary>
    public Color fogColor = new(0.30f, 0.33f, 0.40f);

    /// <summary>Light every surface gets whatever way it faces.</summary>
    public Color ambientColor = new(0.36f, 0.38f, 0.46f);

    /// <summary>The colour the screen is cleared to; with fog on, the fog colour is used instead so far things fade into the sky.</summary>
    public Color backgroundColor = new(0.30f, 0.33f, 0.40f);

    /// <summary>How far the screen's edges darken (0: not at all, 1: the corners go black).</summary>
    [ValueRange(0, 1)]
    public float vignette;

    /// <summary>How strong a film grain flickers over the picture (0: none).</summary>
    [ValueRange(0, 1)]
    public float grain;

    /// <summary>The look of a scene that sets none: one low light from the south-east at dusk.</summary>
    public static AtmosphereState Dusk { get; } = new(
        Fog: true,
        FogDensity: 0.035f,
        FogColor: new Vector3(0.30f, 0.33f, 0.40f),
        AmbientColor: new Vector3(0.36f, 0.38f, 0.46f),
        Background: new Vector3(0.30f, 0.33f, 0.40f),
        TowardLight: Vector3.Normalize(new Vector3(0.45f, 0.8f, 0.4f)),
        LightColor: new Vector3(0.78f, 0.74f, 0.68f));

    /// <summary>What the scene is drawn in now: its first enabled atmosphere and global light, or <see cref="Dusk"/>.</summary>
    public static AtmosphereState Current(Run run)
    {
        SceneAtmosphere? atmosphere = FindOperating<SceneAtmosphere>(run);
        if (atmosphere is null)
        {
            return Dusk;
        }
        GlobalLight? light = FindOperating<GlobalLight>(run);
        Vector3 toward = Dusk.TowardLight;
        Vector3 lightColor = Dusk.LightColor;
        if (light is not null)
        {
            toward = -Vector3.Normalize(light.Transform.Forward);
            lightColor = Rgb(light.color) * MathF.Max(light.intensity, 0f);
        }
        else if (HasAny<GlobalLight>(run))
        {
            // The scene's light is switched off: no light but the ambient.
            lightColor = Vector3.Zero;
        }
        return new AtmosphereState(
            atmosphere.fog,
            MathF.Max(atmosphere.fogDensity, 0f),
            Rgb(atmosphere.fogColor),
            Rgb(atmosphere.ambientColor),
            atmosphere.fog ? Rgb(atmosphere.fogColor) : Rgb(atmosphere.backgroundColor),
            toward,
            lightColor,
            atmosphere.vignette,
            atmosphere.grain);
    }

    private static T? FindOperating<T>(Run run) where T : Component
    {
        foreach (SceneObject sceneObject in run.Scene.Objects)
        {
            if (sceneObject.IsAlive && sceneObject.Get<T>() is { IsOperating: true } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool HasAny<T>(Run run) where T : Component
    {
        foreach (SceneObject sceneObject in run.Scene.Objects)
        {
            if (sceneObject.IsAlive && sceneObject.Get<T>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector3 Rgb(Color color) => new(color.R, color.G, color.B);
}

/// <summary>
/// The scene's one directional light: it shines along its object's forward axis with a colour and an
/// intensity. Switching its object (or the component) off takes the light out of the scene.
/// </summary>
public sealed class GlobalLight : Component
{
    /// <summary>The light's colour.</summary>
    public Color color = new(0.78f, 0.74f, 0.68f);

    /// <summary>Multiplies the colour.</summary>
    [ValueRange(0, 10)]
    public float intensity = 1f;
}

/// <summary>The rendering settings the host draws a frame in, with the screen's vignette and grain; colours are linear RGB.</summary>
public readonly record struct AtmosphereState(bool Fog, float FogDensity, Vector3 FogColor, Vector3 AmbientColor, Vector3 Background, Vector3 TowardLight, Vector3 LightColor, float Vignette = 0f, float Grain = 0f)
{
    /// <summary>The density the shader uses: 0 while fog is off.</summary>
    public float EffectiveFogDensity => Fog ? FogDensity : 0f;

    /// <summary>How much of a surface's own colour survives the fog at <paramref name="distance"/> metres.</summary>
    public float Clearness(float distance) => MathF.Exp(-EffectiveFogDensity * MathF.Max(distance, 0f));
}
