using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Moves a virtual camera on the same object each frame (orbiting, following a rail...). The
/// camera system calls it for every active virtual camera, live or not, so a camera that becomes
/// live is already where it should be.
/// </summary>
public abstract class CameraBody : Component
{
    /// <summary>Sets the camera's transform for this frame.</summary>
    protected internal abstract void PlaceCamera(VirtualCamera camera, float deltaSeconds);

    /// <summary>Told each frame, once the camera to show is chosen, whether it is this body's camera.</summary>
    protected internal virtual void AfterLiveChosen(VirtualCamera camera, bool live)
    {
    }
}
