using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>Turns its object (world-space text) like the main camera each frame, so it faces the screen.</summary>
public sealed class BillBoardText : Component
{
    private Transform? mainCamera;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (mainCamera is null || !mainCamera.SceneObject.IsSet())
        {
            mainCamera = MainCamera.Find(Run);
        }
        if (mainCamera is not null)
        {
            Transform.Rotation = mainCamera.Rotation;
        }
    }
}
