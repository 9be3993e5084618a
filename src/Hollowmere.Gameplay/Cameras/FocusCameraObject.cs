using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// Brings a virtual camera into view by raising its priority by 2 and out of view by lowering it by
/// 2 again, so it frames a speaker or a door while the raise lasts. The change is relative: nothing
/// remembers the old priority, and two raises in a row leave the camera 4 above where it rested.
/// Interacting with it toggles the focus, unless a dialogue trigger shares its object: then the
/// trigger takes the interaction, and the camera is raised only through the dialogue it starts.
/// </summary>
public sealed class FocusCameraObject : Component, IInteractable
{
    /// <summary>How much a raise adds to the camera's priority; the scenes' resting priorities leave room for it.</summary>
    public const int PriorityStep = 2;

    /// <summary>The camera to bring into view.</summary>
    [SceneRequired]
    public VirtualCamera? focusCamera;

    /// <summary>The focus is currently raised by this component.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Whether interaction is accepted.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Hands the interaction to a dialogue trigger on this object; without one, lowers the focus when it is raised and raises it otherwise.</summary>
    public void Interact()
    {
        if (SceneObject.Get<DialogueTrigger>() is { } trigger)
        {
            trigger.Interact();
            return;
        }
        if (isFocused)
        {
            DeactivateCamera();
        }
        else
        {
            ActivateCamera();
        }
    }

    /// <summary>Adds 2 to the camera's priority, whatever the current state.</summary>
    [HookEntryPoint]
    public void ActivateCamera()
    {
        focusCamera!.priority += PriorityStep;
        isFocused = true;
    }

    /// <summary>Subtracts 2 from the camera's priority, whatever the current state.</summary>
    [HookEntryPoint]
    public void DeactivateCamera()
    {
        focusCamera!.priority -= PriorityStep;
        isFocused = false;
    }
}
