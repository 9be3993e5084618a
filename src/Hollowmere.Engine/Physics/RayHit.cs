using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Physics;

/// <summary>Where a ray cast hit, and what. Meaningful only when the cast returned true.</summary>
public readonly struct RayHit
{
    internal RayHit(Vector3 point, Vector3 normal, float distance, Component shape)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Shape = shape;
    }

    /// <summary>The world point where the ray entered the shape.</summary>
    public Vector3 Point { get; }

    /// <summary>The shape's outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The shape hit: a <see cref="Physics.Collider"/> or a <see cref="CapsuleMover"/>.</summary>
    public Component Shape { get; }

    /// <summary>The collider hit, or null when the ray hit a capsule mover.</summary>
    public Collider? Collider => Shape as Collider;

    /// <summary>The scene object the hit shape belongs to.</summary>
    public SceneObject SceneObject => Shape.SceneObject;
}

/// <summary>Which sides of a capsule mover touched something during its last move.</summary>
[Flags]
public enum MoveContacts
{
    /// <summary>Moved freely.</summary>
    None = 0,

    /// <summary>Touched a wall, or a slope too steep to stand on.</summary>
    Sides = 1,

    /// <summary>Touched something overhead.</summary>
    Above = 2,

    /// <summary>Touched ground it can stand on.</summary>
    Below = 4,
}
