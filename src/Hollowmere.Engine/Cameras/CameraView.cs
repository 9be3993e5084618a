using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// The lens the world is seen through. The main camera (see <see cref="CameraSystem.Main"/>) is
/// the one the host draws from; the live virtual camera places it each frame.
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>The tag that marks the main camera when a scene holds several views.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [ValueRange(1, 179)]
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    [ValueRange(0.001, 1e6)]
    public float near = 0.1f;

    /// <summary>Distance of the far clipping plane.</summary>
    [ValueRange(0.001, 1e6)]
    public float far = 500f;

    /// <summary>Seconds the main view takes to ease from one live virtual camera to the next; 0 cuts (unless the camera system has its own time).</summary>
    [SceneFiles.ValueRange(0, 10)]
    public float blendSeconds;

    /// <summary>The point one unit ahead of the camera, for hosts that aim by a target point.</summary>
    public Vector3 AimPoint => Transform.Position + Transform.Forward;

    /// <summary>World-to-view matrix (right-handed, looking along −Z).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, AimPoint, Transform.Up);

    /// <summary>View-to-clip projection matrix (with depth) for a screen of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        // A designer's zero or crossed planes must not throw in the middle of drawing a frame.
        float nearPlane = MathF.Max(near, 1e-3f);
        float farPlane = MathF.Max(far, nearPlane * 2f);
        return Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspectRatio, 1e-3f), nearPlane, farPlane);
    }

    /// <summary>
    /// Where a world point appears on a screen of <paramref name="screenSize"/> pixels (origin top
    /// left, y down). False when the point is behind the camera or nearer than the near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        screen = default;
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return false;
        }
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / screenSize.Y));
        if (clip.W < MathF.Max(near, 1e-3f))
        {
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * screenSize.X, (1f - y) * 0.5f * screenSize.Y);
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Run.Registry.GetOrCreate<CameraSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => Run.Registry.GetOrCreate<CameraSystem>().Remove(this);
}
