using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Jitter2.Collision.SupportPrimitives;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// The exact tests between two posed primitives, answered by the narrow phase of the Jitter2
/// package (support-mapped shapes; see docs/physics.md for why). Each query dispatches once per
/// shape on its type and then calls a generic test compiled for the two primitive structs, so
/// nothing is boxed or allocated.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>Penetrations above this depth are refined by the slower, more exact expanding-polytope step.</summary>
    private const float RefineAbove = 0.05f;

    /// <summary>
    /// Where a ray first enters the shape. A ray that starts inside the shape does not hit it, so a
    /// cast from inside a body (an eye inside the player's own capsule) sees past that body.
    /// </summary>
    public static bool RayCast(in ShapePose shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        JVector o = origin;
        JVector d = direction;
        JVector position = shape.Position;
        JQuaternion rotation = shape.Rotation;
        JVector n;
        bool hit = shape.Type switch
        {
            ShapeType.Box => NarrowPhase.RayCast(new Box(shape.HalfExtents), rotation, position, o, d, out distance, out n),
            ShapeType.Sphere => NarrowPhase.RayCast(new Sphere(shape.Radius), rotation, position, o, d, out distance, out n),
            _ => NarrowPhase.RayCast(new Capsule(shape.Radius, shape.HalfLength), rotation, position, o, d, out distance, out n),
        };
        normal = n;
        return hit && distance > 0f;
    }

    /// <summary>
    /// The first touch of a sphere moving from <paramref name="origin"/> along <paramref name="motion"/>
    /// with the shape: the fraction of the motion travelled and the shape's surface normal facing the
    /// sphere, and the touched point on the shape. A sphere that already touches or overlaps the
    /// shape reports a fraction of 0 and a zero normal.
    /// </summary>
    public static bool SphereSweep(in ShapePose shape, Vector3 origin, float radius, Vector3 motion, out float fraction, out Vector3 normal, out Vector3 point)
    {
        var ball = new Sphere(radius);
        ShapePose start = ShapePose.Sphere(origin, radius);
        return shape.Type switch
        {
            ShapeType.Box => Sweep(new Box(shape.HalfExtents), shape, ball, start, motion, out fraction, out normal, out point),
            ShapeType.Sphere => Sweep(new Sphere(shape.Radius), shape, ball, start, motion, out fraction, out normal, out point),
            _ => Sweep(new Capsule(shape.Radius, shape.HalfLength), shape, ball, start, motion, out fraction, out normal, out point),
        };
    }

    /// <summary>True when the two shapes share any volume.</summary>
    public static bool Overlap(in ShapePose a, in ShapePose b) => a.Type switch
    {
        ShapeType.Box => Overlap(new Box(a.HalfExtents), a, b),
        ShapeType.Sphere => Overlap(new Sphere(a.Radius), a, b),
        _ => Overlap(new Capsule(a.Radius, a.HalfLength), a, b),
    };

    /// <summary>
    /// The first touch of a capsule moving along <paramref name="motion"/> (from its pose) with a
    /// resting obstacle: the fraction of the motion travelled, the obstacle's surface normal facing
    /// the capsule, and the touched point on the obstacle. A capsule that already touches reports
    /// a fraction of 0 and a zero normal.
    /// </summary>
    public static bool Sweep(in ShapePose obstacle, in ShapePose capsule, Vector3 motion, out float fraction, out Vector3 normal, out Vector3 point)
    {
        var mover = new Capsule(capsule.Radius, capsule.HalfLength);
        return obstacle.Type switch
        {
            ShapeType.Box => Sweep(new Box(obstacle.HalfExtents), obstacle, mover, capsule, motion, out fraction, out normal, out point),
            ShapeType.Sphere => Sweep(new Sphere(obstacle.Radius), obstacle, mover, capsule, motion, out fraction, out normal, out point),
            _ => Sweep(new Capsule(obstacle.Radius, obstacle.HalfLength), obstacle, mover, capsule, motion, out fraction, out normal, out point),
        };
    }

    /// <summary>
    /// How far, and along which direction, a capsule grown by <paramref name="grow"/> must move to
    /// stop overlapping an obstacle. Growing it finds shapes that merely touch, or lie closer than
    /// a skin width, which the narrow phase alone cannot give a direction for.
    /// </summary>
    public static bool Penetration(in ShapePose obstacle, in ShapePose capsule, float grow, out Vector3 normal, out float depth)
    {
        var mover = new Capsule(capsule.Radius + grow, capsule.HalfLength);
        return obstacle.Type switch
        {
            ShapeType.Box => Penetration(new Box(obstacle.HalfExtents), obstacle, mover, capsule, out normal, out depth),
            ShapeType.Sphere => Penetration(new Sphere(obstacle.Radius), obstacle, mover, capsule, out normal, out depth),
            _ => Penetration(new Capsule(obstacle.Radius, obstacle.HalfLength), obstacle, mover, capsule, out normal, out depth),
        };
    }

    private static bool Overlap<TA>(in TA supportA, in ShapePose a, in ShapePose b) where TA : struct, ISupportMappable => b.Type switch
    {
        ShapeType.Box => Overlap(supportA, new Box(b.HalfExtents), a, b),
        ShapeType.Sphere => Overlap(supportA, new Sphere(b.Radius), a, b),
        _ => Overlap(supportA, new Capsule(b.Radius, b.HalfLength), a, b),
    };

    private static bool Overlap<TA, TB>(in TA supportA, in TB supportB, in ShapePose a, in ShapePose b)
        where TA : struct, ISupportMappable where TB : struct, ISupportMappable
    {
        JQuaternion rotationA = a.Rotation;
        JQuaternion rotationB = b.Rotation;
        JVector positionA = a.Position;
        JVector positionB = b.Position;
        return NarrowPhase.Overlap(supportA, supportB, rotationA, rotationB, positionA, positionB);
    }

    private static bool Sweep<TA, TB>(in TA supportA, in ShapePose obstacle, in TB mover, in ShapePose capsule, Vector3 motion,
        out float fraction, out Vector3 normal, out Vector3 point) where TA : struct, ISupportMappable where TB : struct, ISupportMappable
    {
        JQuaternion rotationA = obstacle.Rotation;
        JQuaternion rotationB = capsule.Rotation;
        JVector positionA = obstacle.Position;
        JVector positionB = capsule.Position;
        JVector still = JVector.Zero;
        JVector sweep = motion;
        bool hit = NarrowPhase.Sweep(supportA, mover, rotationA, rotationB, positionA, positionB, still, sweep,
            out JVector pointA, out _, out JVector n, out fraction);
        normal = n;
        point = pointA;
        return hit && fraction <= 1f;
    }

    private static bool Penetration<TA>(in TA supportA, in ShapePose obstacle, in Capsule mover, in ShapePose capsule,
        out Vector3 normal, out float depth) where TA : struct, ISupportMappable
    {
        JQuaternion rotationA = obstacle.Rotation;
        JQuaternion rotationB = capsule.Rotation;
        JVector positionA = obstacle.Position;
        JVector positionB = capsule.Position;
        bool hit = NarrowPhase.MprEpa(supportA, mover, rotationA, rotationB, positionA, positionB,
            out _, out _, out JVector n, out depth, RefineAbove);
        normal = n;
        return hit && depth > 0f;
    }
}
