using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// Shakes the view for <see cref="shakeCameraTime"/> seconds by setting the noise gains of the
/// player camera (the object tagged "PlayerCamera"), or of the listed cameras, and then setting
/// them to 0. Each start runs on its own; a shake always ends at gains of 0. A camera without a
/// noise stage has nothing to shake and is passed over.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Shake the listed cameras instead of the player camera.</summary>
    public bool multiCameraShake;

    /// <summary>The cameras whose noise a multi-camera shake sets.</summary>
    public VirtualCamera?[] camerasToShake = [];

    /// <summary>Seconds a shake lasts.</summary>
    [ValueRange(0, 600)]
    public float shakeCameraTime;

    /// <summary>Noise amplitude gain during a shake.</summary>
    public float amplitudeGain;

    /// <summary>Noise frequency gain during a shake.</summary>
    public float frequencyGain;

    private VirtualCamera? playerCamera;

    /// <summary>The player camera's noise stage, found at creation; null when there is none.</summary>
    public CameraNoise? cameraShake => playerCamera.IfSet()?.noise;

    /// <summary>Starts a shake of the listed cameras or of the player camera.</summary>
    [HookEntryPoint]
    public void StartCameraShake() => StartSequence(multiCameraShake ? ShakeMultipleCameras() : ShakeCamera());

    /// <inheritdoc/>
    protected override void OnCreated() => playerCamera = Run.Scene.FindWithTag(Tags.PlayerCamera)?.Get<VirtualCamera>();

    private IEnumerator<Wait> ShakeCamera()
    {
        Set(cameraShake, amplitudeGain, frequencyGain);
        yield return Wait.Seconds(shakeCameraTime);
        Set(cameraShake, 0f, 0f);
    }

    private IEnumerator<Wait> ShakeMultipleCameras()
    {
        foreach (VirtualCamera? camera in camerasToShake)
        {
            Set(camera.IfSet()?.noise, amplitudeGain, frequencyGain);
        }
        yield return Wait.Seconds(shakeCameraTime);
        foreach (VirtualCamera? camera in camerasToShake)
        {
            Set(camera.IfSet()?.noise, 0f, 0f);
        }
    }

    private static void Set(CameraNoise? noise, float amplitude, float frequency)
    {
        if (noise is not null)
        {
            noise.amplitudeGain = amplitude;
            noise.frequencyGain = frequency;
        }
    }
}
