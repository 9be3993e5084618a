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

    private readonly StepSequence shakeCamera;
    private readonly StepSequence shakeMultipleCameras;
    private VirtualCamera? playerCamera;

    /// <summary>Makes the shakes' steps once: a shake starts in play, on a hit frames after any press.</summary>
    public CameraShake()
    {
        shakeCamera = new StepSequence(ShakeCameraStep);
        shakeMultipleCameras = new StepSequence(ShakeMultipleCamerasStep);
    }

    /// <summary>The player camera's noise stage, found at creation; null when there is none.</summary>
    public CameraNoise? cameraShake => playerCamera.IfSet()?.noise;

    /// <summary>Starts a shake of the listed cameras or of the player camera.</summary>
    [HookEntryPoint]
    public void StartCameraShake() => StartSequence(multiCameraShake ? shakeMultipleCameras.Next() : shakeCamera.Next());

    /// <inheritdoc/>
    protected override void OnCreated() => playerCamera = Run.Scene.FindWithTag(Tags.PlayerCamera)?.Get<VirtualCamera>();

    private Wait? ShakeCameraStep(int step)
    {
        if (step == 0)
        {
            Set(cameraShake, amplitudeGain, frequencyGain);
            return Wait.Seconds(shakeCameraTime);
        }
        Set(cameraShake, 0f, 0f);
        return null;
    }

    private Wait? ShakeMultipleCamerasStep(int step)
    {
        bool shaking = step == 0;
        foreach (VirtualCamera? camera in camerasToShake)
        {
            Set(camera.IfSet()?.noise, shaking ? amplitudeGain : 0f, shaking ? frequencyGain : 0f);
        }
        return shaking ? Wait.Seconds(shakeCameraTime) : null;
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
