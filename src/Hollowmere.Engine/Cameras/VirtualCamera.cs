using System.Diagnostics.CodeAnalysis;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// A candidate view. Among the active and enabled virtual cameras, the one with the highest
/// <see cref="priority"/> places the main camera; a tie goes to the one most recently enabled or
/// raised. Its pose is its own transform, moved by a <see cref="CameraBody"/> on the same object
/// when there is one, and turned toward <see cref="lookAt"/> when that is set.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Higher wins; may be changed at any time.</summary>
    public int priority = 10;

    /// <summary>What the camera's body follows (for an orbit body, the centre of the orbit).</summary>
    public Transform? follow;

    /// <summary>What the camera keeps aimed at; unset: the body (or the transform) decides the aim.</summary>
    public Transform? lookAt;

    /// <summary>Shake added to the view while this camera is live; a scene that writes null here gets no shake.</summary>
    [AllowNull]
    public CameraNoise noise = new();

    /// <summary>Vertical field of view in degrees given to the main camera while live.</summary>
    [ValueRange(1, 179)]
    public float fieldOfView = 60f;

    // Bookkeeping of the camera system: the priority it last saw and when the camera last joined or rose.
    internal int seenPriority;
    internal long rank;

    /// <summary>True when this camera places the main camera now.</summary>
    public bool IsLive => Run.Registry.GetOrCreate<CameraSystem>().Live == this;

    /// <summary>Sets <see cref="priority"/>; for event hooks.</summary>
    [HookEntryPoint]
    public void SetPriority(int value) => priority = value;

    /// <inheritdoc/>
    protected override void OnEnabled() => Run.Registry.GetOrCreate<CameraSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        Run.Registry.GetOrCreate<CameraSystem>().Remove(this);
        // A camera switched off is shown no more: its body gives back whatever it hid for the view.
        SceneObject.Get<CameraBody>()?.AfterLiveChosen(this, false);
    }
}
