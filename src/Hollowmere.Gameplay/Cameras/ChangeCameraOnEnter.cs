using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// A trigger volume that raises <see cref="priorityCamera"/> by 2 while the player is inside (and,
/// with <see cref="keepCameraAfterExit"/>, after), announcing entry and exit through hooks. It
/// does not remember what it raised: each entry raises again.
/// </summary>
public sealed class ChangeCameraOnEnter : Component
{
    /// <summary>The camera raised while the player is inside; may be left unset.</summary>
    public VirtualCamera? priorityCamera;

    /// <summary>Leaves the camera raised when the player leaves.</summary>
    public bool keepCameraAfterExit;

    /// <summary>Invoked when the player enters.</summary>
    public EventHook enterTriggerEvent = new();

    /// <summary>Invoked when the player leaves.</summary>
    public EventHook exitTriggerEvent = new();

    /// <inheritdoc/>
    protected override void OnBodyEntered(SceneObject body)
    {
        if (!body.HasTag(Tags.Player))
        {
            return;
        }
        if (priorityCamera.IfSet() is { } camera)
        {
            camera.priority += 2;
        }
        enterTriggerEvent.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnBodyLeft(SceneObject body)
    {
        if (!body.HasTag(Tags.Player))
        {
            return;
        }
        if (priorityCamera.IfSet() is { } camera && !keepCameraAfterExit)
        {
            camera.priority -= 2;
        }
        exitTriggerEvent.Invoke();
    }
}
