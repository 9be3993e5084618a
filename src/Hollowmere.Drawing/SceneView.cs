using System.Numerics;

namespace Hollowmere.Drawing;

/// <summary>
/// The camera as the drawer needs it: the eye and its axes (particles face the viewer), and what it
/// can see: the view frustum, ending where the fog has swallowed every colour. Things wholly outside
/// are not drawn, which leaves the frame as it was: they would have been clipped away or drawn in
/// the fog's own colour.
/// </summary>
internal readonly struct SceneView
{
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;
    private readonly float vanishingDistance;
    private readonly float pixelsPerUnitAtUnitDistance;

    /// <summary>
    /// The view from <paramref name="eye"/> toward <paramref name="target"/>, projected as raylib's
    /// 3D mode projects it: <paramref name="fieldOfViewDegrees"/> vertically, the screen's aspect
    /// ratio, and the clip planes.
    /// </summary>
    public SceneView(Vector3 eye, Vector3 target, Vector3 up, float fieldOfViewDegrees, float screenHeight, float aspectRatio, float nearPlane, float farPlane, float vanishingDistance)
    {
        Eye = eye;
        Vector3 forward = Vector3.Normalize(target - eye);
        Right = Vector3.Normalize(Vector3.Cross(forward, up));
        Up = Vector3.Cross(Right, forward);
        this.vanishingDistance = vanishingDistance;
        pixelsPerUnitAtUnitDistance = 0.5f * screenHeight / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);

        // Row vectors: a world point times this matrix gives clip coordinates; the planes are sums
        // and differences of its columns (x, y and z against w).
        Matrix4x4 m = Matrix4x4.CreateLookAt(eye, target, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * MathF.PI / 180f, aspectRatio, nearPlane, farPlane);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(w + x);
        right = Normalized(w - x);
        bottom = Normalized(w + y);
        top = Normalized(w - y);
        // System.Numerics clip depth runs from 0 (near) to w (far).
        near = Normalized(z);
        far = Normalized(w - z);
    }

    /// <summary>Where the camera is.</summary>
    public Vector3 Eye { get; }

    /// <summary>The view's right axis in the world.</summary>
    public Vector3 Right { get; }

    /// <summary>The view's up axis in the world.</summary>
    public Vector3 Up { get; }

    /// <summary>
    /// False only when a sphere at <paramref name="center"/> of <paramref name="radius"/> is wholly
    /// out of view or wholly lost in the fog, which a surface of <paramref name="glow"/> pierces
    /// further (the shader thins the fog on it by half its glow).
    /// </summary>
    public bool MaySee(Vector3 center, float radius, float glow = 0f)
    {
        if (Vector3.Distance(center, Eye) - radius > vanishingDistance / (1f - 0.5f * glow))
        {
            return false;
        }
        return Reaches(left, center, radius) && Reaches(right, center, radius) && Reaches(bottom, center, radius)
            && Reaches(top, center, radius) && Reaches(near, center, radius) && Reaches(far, center, radius);
    }

    /// <summary>About how many pixels a length of <paramref name="size"/> at <paramref name="center"/> spans on screen, seen face on.</summary>
    public float PixelsSpanned(Vector3 center, float size) =>
        size * pixelsPerUnitAtUnitDistance / MathF.Max(Vector3.Distance(center, Eye), 1e-3f);

    private static bool Reaches(in Plane plane, Vector3 center, float radius) => Plane.DotCoordinate(plane, center) >= -radius;

    private static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
}
