using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// Owns a virtual camera that frames something the player looks at, and brings it into view by
/// raising its priority by 2 (and out of view by lowering it by 2). The change is relative and not
/// checked against the current state, so two raises in a row leave the camera 4 above its rest.
/// </summary>
public sealed class FocusCameraObject : Component, IInteractable
{
    private const int PriorityRaise = 2;

    /// <summary>The camera brought into view.</summary>
    public VirtualCamera? focusCamera;

    /// <summary>True while this component has raised the focus.</summary>
    [NotInScene]
    public bool isFocused;

    /// <summary>Whether interaction is accepted.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Toggles the focus: lowers it when raised, raises it otherwise.</summary>
    public void Interact()
    {
        if (isFocused)
        {
            DeactivateCamera();
        }
        else
        {
            ActivateCamera();
        }
    }

    /// <summary>Raises the camera's priority by 2.</summary>
    [HookEntryPoint]
    public void ActivateCamera()
    {
        focusCamera!.priority += PriorityRaise;
        isFocused = true;
    }

    /// <summary>Lowers the camera's priority by 2.</summary>
    [HookEntryPoint]
    public void DeactivateCamera()
    {
        focusCamera!.priority -= PriorityRaise;
        isFocused = false;
    }
}
