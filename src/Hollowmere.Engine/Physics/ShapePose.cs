using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>The three convex primitives the queries know.</summary>
internal enum ShapeType
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's or mover's shape as it stands in the world right now: scale already applied, so
/// every query works in world units and never touches the transform again.
/// </summary>
internal struct ShapePose
{
    /// <summary>Below this, a dimension is clamped: the narrow phase refuses zero-sized primitives.</summary>
    private const float Smallest = 1e-4f;

    public ShapeType Type;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Box half extents.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;

    /// <summary>Half the length of the capsule's inner segment (its height without the two caps).</summary>
    public float HalfLength;

    /// <summary>Radius of a sphere about <see cref="Position"/> that holds the whole shape; the cheap cull before exact tests.</summary>
    public float BoundRadius;

    public static ShapePose Box(Vector3 position, Quaternion rotation, Vector3 halfExtents)
    {
        Vector3 half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(Smallest));
        return new ShapePose { Type = ShapeType.Box, Position = position, Rotation = rotation, HalfExtents = half, BoundRadius = half.Length() };
    }

    public static ShapePose Sphere(Vector3 position, float radius)
    {
        float r = MathF.Max(MathF.Abs(radius), Smallest);
        return new ShapePose { Type = ShapeType.Sphere, Position = position, Rotation = Quaternion.Identity, Radius = r, BoundRadius = r };
    }

    /// <summary>A capsule along the rotation's Y axis; <paramref name="height"/> includes both caps.</summary>
    public static ShapePose Capsule(Vector3 position, Quaternion rotation, float radius, float height)
    {
        float r = MathF.Max(MathF.Abs(radius), Smallest);
        float half = MathF.Max(0f, MathF.Abs(height) * 0.5f - r);
        return new ShapePose { Type = ShapeType.Capsule, Position = position, Rotation = rotation, Radius = r, HalfLength = half, BoundRadius = half + r };
    }

    /// <summary>True when a point moving from <paramref name="from"/> along <paramref name="motion"/> passes within <paramref name="reach"/> of the bounding sphere.</summary>
    public readonly bool BoundsNearSegment(Vector3 from, Vector3 motion, float reach)
    {
        Vector3 toCenter = Position - from;
        float lengthSquared = motion.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(toCenter, motion) / lengthSquared, 0f, 1f) : 0f;
        float limit = BoundRadius + reach;
        return Vector3.DistanceSquared(from + motion * t, Position) <= limit * limit;
    }

    /// <summary>
    /// Half the size of an axis-aligned box about <see cref="Position"/> that holds the whole shape:
    /// tighter than the bounding sphere for a long, flat or axis-aligned box (a floor).
    /// </summary>
    public readonly Vector3 BoxReach()
    {
        if (Type != ShapeType.Box)
        {
            return new Vector3(BoundRadius);
        }
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(Rotation);
        return new Vector3(
            MathF.Abs(r.M11) * HalfExtents.X + MathF.Abs(r.M21) * HalfExtents.Y + MathF.Abs(r.M31) * HalfExtents.Z,
            MathF.Abs(r.M12) * HalfExtents.X + MathF.Abs(r.M22) * HalfExtents.Y + MathF.Abs(r.M32) * HalfExtents.Z,
            MathF.Abs(r.M13) * HalfExtents.X + MathF.Abs(r.M23) * HalfExtents.Y + MathF.Abs(r.M33) * HalfExtents.Z);
    }

    /// <summary>
    /// The point of the shape, shrunk by <paramref name="inset"/> (never below its core), nearest to
    /// <paramref name="point"/>; a point inside it is its own answer.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point, float inset)
    {
        switch (Type)
        {
            case ShapeType.Box:
                Quaternion inverse = Quaternion.Conjugate(Rotation);
                Vector3 half = Vector3.Max(HalfExtents - new Vector3(inset), Vector3.Zero);
                Vector3 local = Vector3.Clamp(Vector3.Transform(point - Position, inverse), -half, half);
                return Position + Vector3.Transform(local, Rotation);
            default:
                Vector3 axis = Type == ShapeType.Capsule ? Vector3.Transform(Vector3.UnitY, Rotation) : Vector3.Zero;
                Vector3 core = Position + axis * Math.Clamp(Vector3.Dot(point - Position, axis), -HalfLength, HalfLength);
                Vector3 away = point - core;
                float radius = MathF.Max(Radius - inset, 0f);
                float length = away.Length();
                return length <= radius ? point : core + away * (radius / length);
        }
    }

    /// <summary>True when the two bounding spheres (this one grown by <paramref name="margin"/>) meet.</summary>
    public readonly bool BoundsMeet(in ShapePose other, float margin)
    {
        float limit = BoundRadius + other.BoundRadius + margin;
        return Vector3.DistanceSquared(Position, other.Position) <= limit * limit;
    }
}
