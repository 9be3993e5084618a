using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A shape attached to a scene object that queries and capsule movers collide with, or, as a
/// trigger, a volume that reports bodies entering and leaving it. It follows its object's world
/// position, rotation and lossy scale; a disabled collider, or one on an inactive object, takes
/// no part from the moment it is switched off.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is not solid: ray casts and movers pass through it, and it reports bodies inside it.</summary>
    public bool isTrigger;

    /// <summary>Layer 0 to 31; query layer masks select layers by bit (0 is the default layer).</summary>
    [ValueRange(0, 31)]
    public int layer;

    /// <summary>The shape's centre in the object's local space.</summary>
    [ValueRange(-1e6, 1e6)]
    public Vector3 center;

    private PhysicsWorld? world;

    /// <summary>Bodies inside this trigger at the last physics step, in the order they entered.</summary>
    internal List<SceneObject>? inside;

    /// <summary>The other half of <see cref="inside"/>'s double buffer, so a step allocates nothing.</summary>
    internal List<SceneObject>? previouslyInside;

    internal ShapePose pose;

    private PoseInputs poseInputs;

    /// <summary>True when the collider should take part in physics right now.</summary>
    internal bool Participates => IsOperating;

    /// <inheritdoc/>
    protected sealed override void OnCreated()
    {
        world = Run.Registry.GetOrCreate<PhysicsWorld>();
        world.Add(this);
    }

    /// <inheritdoc/>
    protected sealed override void OnDestroyed() => world?.Remove(this);

    /// <summary>
    /// The point of the shape as it stands now nearest to <paramref name="point"/> (the point itself
    /// when it lies inside). With an <paramref name="inset"/> the shape is first shrunk by that much,
    /// so a ray aimed at the answer enters the shape rather than grazing its edge.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point, float inset = 0f)
    {
        RefreshPose();
        return pose.ClosestPoint(point, inset);
    }

    /// <summary>Centre and half size of an axis-aligned box that holds the whole shape as it stands now.</summary>
    public (Vector3 Center, Vector3 HalfSize) Bounds
    {
        get
        {
            RefreshPose();
            Vector3 half = pose.Type switch
            {
                ShapeType.Box => pose.BoxReach(),
                ShapeType.Capsule => Vector3.Abs(Vector3.Transform(Vector3.UnitY, pose.Rotation)) * pose.HalfLength + new Vector3(pose.Radius),
                _ => new Vector3(pose.Radius),
            };
            return (pose.Position, half);
        }
    }

    /// <summary>Brings the world pose up to date with the transform and the shape's values, when either changed.</summary>
    internal void RefreshPose()
    {
        if (!poseInputs.Unchanged(Transform, center, ShapeValues))
        {
            pose = ComputePose(Transform.LocalToWorld(center), Transform.Rotation, Transform.WorldScale);
        }
    }

    /// <summary>The subclass's own shape fields, packed to tell when one of them changed.</summary>
    private protected abstract Vector4 ShapeValues { get; }

    /// <summary>The shape in world units, from the object's world placement.</summary>
    private protected abstract ShapePose ComputePose(Vector3 worldCenter, Quaternion rotation, Vector3 scale);
}

/// <summary>A box collider: <see cref="size"/> is its full extent on each local axis, before scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extent on each local axis, before the object's scale.</summary>
    [ValueRange(0, 1e5)]
    public Vector3 size = Vector3.One;

    private protected override Vector4 ShapeValues => new(size, 0f);

    private protected override ShapePose ComputePose(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        ShapePose.Box(worldCenter, rotation, size * scale * 0.5f);
}

/// <summary>A sphere collider. Under uneven scale it stays a sphere, sized by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius before the object's scale.</summary>
    [ValueRange(0, 1e5)]
    public float radius = 0.5f;

    private protected override Vector4 ShapeValues => new(radius, 0f, 0f, 0f);

    private protected override ShapePose ComputePose(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        return ShapePose.Sphere(worldCenter, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>
/// A capsule collider upright along the object's local Y axis. The radius scales with the larger
/// of the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius of the round sides and caps, before scale.</summary>
    [ValueRange(0, 1e5)]
    public float radius = 0.5f;

    /// <summary>Full height including both caps, before scale; a height below twice the radius makes a sphere.</summary>
    [ValueRange(0, 1e5)]
    public float height = 2f;

    private protected override Vector4 ShapeValues => new(radius, height, 0f, 0f);

    private protected override ShapePose ComputePose(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        CapsuleShape(worldCenter, rotation, scale, radius, height);

    internal static ShapePose CapsuleShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, float radius, float height)
    {
        Vector3 s = Vector3.Abs(scale);
        return ShapePose.Capsule(worldCenter, rotation, radius * MathF.Max(s.X, s.Z), height * s.Y);
    }
}

/// <summary>
/// Marks the colliders on the same object as a body that trigger volumes report (a thrown stone, a
/// wandering creature). Capsule movers are bodies without it.
/// </summary>
public sealed class TriggerBody : Component;
