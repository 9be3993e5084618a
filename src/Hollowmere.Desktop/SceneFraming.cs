using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>An axis-aligned box in world space.</summary>
internal readonly record struct WorldBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public WorldBounds Include(WorldBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>
/// Places a still camera that sees the whole scene from the front and above, until scenes carry
/// cameras of their own.
/// </summary>
internal static class SceneFraming
{
    private const float FieldOfViewDegrees = 45f;
    private const float AspectRatio = 16f / 9f;
    private const float Margin = 1.1f;

    // Scenes face the viewer along −Z, so the camera sits on +Z, raised to look down on the ground.
    private static readonly Vector3 ViewFromTarget = Vector3.Normalize(new Vector3(0.35f, 0.6f, 1f));

    public static Camera3D FixedCamera(WorldBounds bounds)
    {
        Vector3 target = bounds.Center;
        Vector3 back = ViewFromTarget;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
        Vector3 up = Vector3.Cross(back, right);
        float tanHalfHeight = MathF.Tan(FieldOfViewDegrees * MathF.PI / 360f);
        float tanHalfWidth = tanHalfHeight * AspectRatio;

        // The nearest distance along the view line at which every corner of the box is in view.
        float distance = 1f;
        for (int corner = 0; corner < 8; corner++)
        {
            Vector3 point = new(
                (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            Vector3 offset = (point - target) * Margin;
            float towardCamera = Vector3.Dot(offset, back);
            distance = MathF.Max(distance, towardCamera + MathF.Abs(Vector3.Dot(offset, right)) / tanHalfWidth);
            distance = MathF.Max(distance, towardCamera + MathF.Abs(Vector3.Dot(offset, up)) / tanHalfHeight);
        }

        return new Camera3D
        {
            Position = target + back * distance,
            Target = target,
            Up = Vector3.UnitY,
            FovY = FieldOfViewDegrees,
            Projection = CameraProjection.Perspective,
        };
    }
}
