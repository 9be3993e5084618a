using System.Numerics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// Places the main camera from the live virtual camera once per frame, in the end-of-frame phase:
/// after every per-frame and late step, trigger moment, destruction and scene load, so the view
/// shows where everything ended up and a camera raised or disabled anywhere in the frame counts at
/// once. Bodies move first, then the live camera is chosen (and each body told whether its camera
/// is the one shown), then the view is blended and shaken.
/// </summary>
public sealed class CameraSystem : IFrameSystem
{
    private readonly List<CameraView> views = [];
    private readonly List<VirtualCamera> cameras = [];
    private long nextRank;
    private bool hasLive;
    private bool hasView;
    private Vector3 viewPosition;
    private Quaternion viewRotation = Quaternion.Identity;
    private float viewFieldOfView;
    private float viewAmplitude;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendFromFieldOfView;
    private float blendFromAmplitude;
    private float blendElapsed;
    private float blendDuration;
    private float noisePhase;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.EndOfFrame;

    /// <summary>
    /// Seconds a change of live camera takes to ease from the old view to the new one; 0 cuts, or
    /// uses the main view's own <see cref="CameraView.blendSeconds"/> when that is set.
    /// A blend interrupted by another change starts again from the view of that moment.
    /// </summary>
    public float BlendSeconds { get; set; }

    /// <summary>
    /// The main camera: the first enabled view on an object tagged <see cref="CameraView.MainCameraTag"/>,
    /// else the first enabled view, else null.
    /// </summary>
    public CameraView? Main
    {
        get
        {
            for (int i = 0; i < views.Count; i++)
            {
                if (views[i].SceneObject.HasTag(CameraView.MainCameraTag))
                {
                    return views[i];
                }
            }
            return views.Count > 0 ? views[0] : null;
        }
    }

    /// <summary>The virtual camera that placed the main camera in the last frame, or null.</summary>
    public VirtualCamera? Live { get; private set; }

    /// <summary>True while the view is easing toward the live camera.</summary>
    public bool IsBlending => blendElapsed < blendDuration;

    /// <summary>The active and enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    /// <inheritdoc/>
    public void Step(Run run)
    {
        float delta = run.Clock.FrameTime;
        PlaceCameras(delta);
        VirtualCamera? best = ChooseLive();
        TellBodies(best);
        if (best is null)
        {
            // Nothing to follow: the main camera stays where it was, and the next live camera cuts in.
            Live = null;
            hasLive = false;
            return;
        }
        if (!ReferenceEquals(best, Live))
        {
            BeginChange();
            Live = best;
            hasLive = true;
        }
        CameraView? main = Main;
        if (main is null)
        {
            return;
        }
        Blend(best, delta);
        Present(main, best, delta);
    }

    internal void Add(CameraView view) => views.Add(view);

    internal void Remove(CameraView view) => views.Remove(view);

    internal void Add(VirtualCamera camera)
    {
        camera.seenPriority = camera.priority;
        camera.rank = ++nextRank;
        cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    private void PlaceCameras(float delta)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera camera = cameras[i];
            CameraBody? body = camera.SceneObject.Get<CameraBody>();
            if (body is not null && body.IsOperating)
            {
                body.PlaceCamera(camera, delta);
            }
            if (camera.lookAt is { } target && target.SceneObject.IsSet())
            {
                camera.Transform.LookAt(target.Position);
            }
        }
    }

    private void TellBodies(VirtualCamera? live)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera camera = cameras[i];
            if (camera.SceneObject.Get<CameraBody>() is { IsOperating: true } body)
            {
                body.AfterLiveChosen(camera, ReferenceEquals(camera, live));
            }
        }
    }

    private VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            VirtualCamera camera = cameras[i];
            if (camera.priority > camera.seenPriority)
            {
                camera.rank = ++nextRank;
            }
            camera.seenPriority = camera.priority;
            if (best is null || camera.priority > best.priority || (camera.priority == best.priority && camera.rank > best.rank))
            {
                best = camera;
            }
        }
        return best;
    }

    private void BeginChange()
    {
        float seconds = BlendSeconds > 0f ? BlendSeconds : Main?.blendSeconds ?? 0f;
        if (hasLive && hasView && seconds > 0f)
        {
            blendFromPosition = viewPosition;
            blendFromRotation = viewRotation;
            blendFromFieldOfView = viewFieldOfView;
            blendFromAmplitude = viewAmplitude;
            blendElapsed = 0f;
            blendDuration = seconds;
        }
        else
        {
            blendElapsed = blendDuration = 0f;
        }
    }

    private void Blend(VirtualCamera live, float delta)
    {
        Vector3 position = live.Transform.Position;
        Quaternion rotation = live.Transform.Rotation;
        float fieldOfView = live.fieldOfView;
        float amplitude = live.noise?.amplitudeGain ?? 0f;
        if (IsBlending)
        {
            blendElapsed = MathF.Min(blendElapsed + delta, blendDuration);
            float t = blendElapsed / blendDuration;
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(blendFromPosition, position, t);
            rotation = Quaternion.Slerp(blendFromRotation, rotation, t);
            fieldOfView = float.Lerp(blendFromFieldOfView, fieldOfView, t);
            amplitude = float.Lerp(blendFromAmplitude, amplitude, t);
        }
        viewPosition = position;
        viewRotation = rotation;
        viewFieldOfView = fieldOfView;
        viewAmplitude = amplitude;
        hasView = true;
    }

    private void Present(CameraView main, VirtualCamera live, float delta)
    {
        // The phase advances by the frequency of the moment, so changing the frequency never jumps the shake.
        noisePhase += delta * (live.noise?.frequencyGain ?? 0f);
        NoiseShape.Offsets(noisePhase, viewAmplitude, out Vector3 positionOffset, out Quaternion rotationOffset);
        main.Transform.Position = viewPosition + Vector3.Transform(positionOffset, viewRotation);
        main.Transform.Rotation = viewRotation * rotationOffset;
        main.fieldOfView = viewFieldOfView;
    }
}
