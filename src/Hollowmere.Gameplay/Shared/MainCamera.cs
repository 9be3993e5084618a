using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Shared;

/// <summary>Finds the main camera by searching the scene, so it works at creation, before cameras register themselves.</summary>
public static class MainCamera
{
    /// <summary>The transform of the main camera (tagged "MainCamera", else the first camera view), or null.</summary>
    public static Transform? Find(Run run) =>
        run.Scene.FindWithTag(CameraView.MainCameraTag)?.Transform ?? run.Scene.FindFirst<CameraView>()?.Transform;
}
