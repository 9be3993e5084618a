using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// Makes one virtual camera the only live one: every camera active at creation goes to priority
/// −1 and the chosen one to 1. Cameras that became active later are not in the list and keep
/// their priority.
/// </summary>
public sealed class SwapCameraPriority : Component
{
    /// <summary>Every active virtual camera of the scene at creation, in no particular order.</summary>
    [NotInScene]
    public VirtualCamera[] cameras = [];

    /// <summary>Sets every collected camera to −1, then <paramref name="priorityCam"/> to 1.</summary>
    [HookEntryPoint]
    public void SwapCameraPriorities(VirtualCamera priorityCam)
    {
        foreach (VirtualCamera camera in cameras)
        {
            if (camera.IsSet())
            {
                camera.priority = -1;
            }
        }
        if (priorityCam.IsSet())
        {
            priorityCam.priority = 1;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var found = new List<VirtualCamera>();
        Run.Scene.FindAllActive(found);
        cameras = [.. found];
    }
}
