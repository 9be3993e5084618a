using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Shared;

/// <summary>Finds the main camera by searching the scene, so it works at creation, before cameras register themselves.</summary>
public static class MainCamera
{
    /// <summary>
    /// The transform of the main camera, chosen as the camera system chooses it: the first enabled
    /// view on an object tagged "MainCamera", else the first enabled view; null when there is none.
    /// </summary>
    public static Transform? Find(Run run)
    {
        Transform? first = null;
        foreach (SceneObject sceneObject in run.Scene.Objects)
        {
            if (!sceneObject.IsAlive || !sceneObject.ActiveInTree || sceneObject.Get<CameraView>() is not { Enabled: true })
            {
                continue;
            }
            if (sceneObject.HasTag(CameraView.MainCameraTag))
            {
                return sceneObject.Transform;
            }
            first ??= sceneObject.Transform;
        }
        return first;
    }
}
