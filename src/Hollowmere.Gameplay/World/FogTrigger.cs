using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>
/// Turns the scene's fog on with its own colour and density, or off. The fog belongs to the scene's
/// rendering settings, shared by every fog trigger: the last call wins.
/// </summary>
public sealed class FogTrigger : Component
{
    /// <summary>The fog colour set by <see cref="TurnOnFog"/>.</summary>
    public Color fogColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The fog density set by <see cref="TurnOnFog"/>.</summary>
    [ValueRange(0, 10)]
    public float fogDensity = 0.01f;

    /// <summary>Turns the fog on, then sets its density, then its colour.</summary>
    [HookEntryPoint]
    public void TurnOnFog()
    {
        SceneAtmosphere settings = Settings();
        settings.fog = true;
        settings.fogDensity = fogDensity;
        settings.fogColor = fogColor;
    }

    /// <summary>Turns the fog off; density and colour stay as they are.</summary>
    [HookEntryPoint]
    public void TurnOffFog() => Settings().fog = false;

    /// <summary>
    /// The scene's rendering settings; a scene without any gets the default ones on this object,
    /// so switching fog never fails (the scene then leaves the default dusk for those settings).
    /// </summary>
    private SceneAtmosphere Settings() => Run.Scene.FindFirst<SceneAtmosphere>() ?? SceneObject.Add<SceneAtmosphere>();
}
