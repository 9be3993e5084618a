using System.Numerics;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// computed from the parent chain on demand, so moving a parent moves every child with it.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // When this transform's own placement or parent last changed, on the run's change counter.
    private long changeStamp;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        Children = new ListView<Transform>(children);
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Child transforms in the order they were attached.</summary>
    public ListView<Transform> Children { get; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    /// <summary>Per-axis scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    /// <summary>Sets the same scale on all three axes.</summary>
    public void SetUniformScale(float scale) => LocalScale = new Vector3(scale);

    /// <summary>Local rotation as Euler degrees.</summary>
    public Vector3 LocalEulerDegrees
    {
        get => Rotations.ToEulerDegrees(localRotation);
        set
        {
            localRotation = Rotations.FromEulerDegrees(value);
            Changed();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.LocalToWorld(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerDegrees
    {
        get => Rotations.ToEulerDegrees(Rotation);
        set => Rotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>Scale in the world, ignoring any skew that rotated parents with uneven scale would add.</summary>
    public Vector3 WorldScale => Parent is null ? localScale : Parent.WorldScale * localScale;

    /// <summary>World direction of the local forward axis (−Z).</summary>
    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);

    /// <summary>World direction of the local right axis (+X).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World direction of the local up axis (+Y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>, with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, up);
        }
    }

    /// <summary>Maps a point from this transform's local space to the world.</summary>
    public Vector3 LocalToWorld(Vector3 local) => Position + Vector3.Transform(local * WorldScale, Rotation);

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 WorldToLocal(Vector3 world)
    {
        Vector3 unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 scale = WorldScale;
        return new Vector3(SafeDivide(unrotated.X, scale.X), SafeDivide(unrotated.Y, scale.Y), SafeDivide(unrotated.Z, scale.Z));
    }

    /// <summary>Maps a direction from local space to the world (rotation only).</summary>
    public Vector3 DirectionToWorld(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Attaches this transform to <paramref name="newParent"/> (null: make it a root). With
    /// <paramref name="keepWorld"/> the object stays where it is in the world.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == Parent)
        {
            return;
        }
        if (newParent is not null && newParent.SceneObject.destroyed)
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of '{newParent.SceneObject.Name}', which has been destroyed.");
        }
        for (Transform? t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{newParent!.SceneObject.Name}'.");
            }
        }
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = WorldScale;
        Parent?.children.Remove(this);
        Parent = newParent;
        Changed();
        newParent?.children.Add(this);
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = newParent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        SceneObject.ParentChanged();
        if (SceneObject.destroyRequested && !SceneObject.destroyed)
        {
            // Marked with a dying parent, or moved under one: destroyed at the end of the frame either way.
            SceneObject.Run.Destruction.Queue(SceneObject);
        }
        else if (newParent is not null && newParent.SceneObject.destroyRequested)
        {
            SceneObject.Run.Destruction.Destroy(SceneObject);
        }
    }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>
    /// The latest change to the world placement: the newest change stamp on the way up to the
    /// root. It grows with every change of this transform or an ancestor (or of who the ancestors
    /// are), so something that placed itself from the transform at one stamp need not look again
    /// while the stamp stays the same.
    /// </summary>
    internal long WorldChangeStamp
    {
        get
        {
            long newest = changeStamp;
            for (Transform? t = Parent; t is not null; t = t.Parent)
            {
                newest = Math.Max(newest, t.changeStamp);
            }
            return newest;
        }
    }

    /// <summary>Stamps the transform as changed now (an object made ahead, as it enters the run).</summary>
    internal void Stamp() => changeStamp = SceneObject.Run.NextChangeStamp();

    // An object made ahead takes its stamp from the run only as it enters: the counter is the run's.
    private void Changed()
    {
        if (!SceneObject.waitingToEnter)
        {
            Stamp();
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
