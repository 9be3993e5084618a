using System.Numerics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// The run's physics: every collider and capsule mover, the ray cast query, and the trigger step
/// that reports bodies entering and leaving trigger volumes. Obtain it with
/// <c>run.System&lt;PhysicsWorld&gt;()</c>; colliders join it when they are created. Queries see
/// transforms and enabled switches as they are at the moment of the query. See docs/physics.md.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>How squarely (the cosine) a motion must run into a surface for a sweep to stop at it.</summary>
    internal const float MinimumFacing = 1e-6f;

    private readonly List<Collider> colliders = [];
    private readonly List<CapsuleMover> movers = [];
    private readonly List<Collider> stepColliders = [];
    private readonly List<Body> bodies = [];

    /// <summary>Trigger moments are reported after the late steps.</summary>
    public FramePhase Phase => FramePhase.Physics;

    /// <summary>
    /// Finds the nearest solid shape (collider or capsule mover) the ray enters within
    /// <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="hitTriggers"/>;
    /// shapes whose layer bit is not in <paramref name="layerMask"/> are skipped; a shape the ray
    /// starts inside is not hit, so a cast from a character's own capsule sees past it.
    /// </summary>
    /// <param name="origin">Where the ray starts, in world space.</param>
    /// <param name="direction">Which way it goes; any length but zero.</param>
    /// <param name="maxDistance">How far it reaches, in world units.</param>
    /// <param name="hit">The nearest hit; meaningful only when the result is true.</param>
    /// <param name="layerMask">Bit <c>1 &lt;&lt; layer</c> set for each layer the ray may hit.</param>
    /// <param name="hitTriggers">Also hit trigger volumes.</param>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 unit = direction / length;
        Vector3 reach = unit * MathF.Min(maxDistance, 1e12f);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (!collider.Participates || (collider.isTrigger && !hitTriggers) || !InMask(collider.layer, layerMask))
            {
                continue;
            }
            collider.RefreshPose();
            found |= TryRay(collider.pose, collider, origin, unit, reach, ref best, ref hit);
        }
        for (int i = 0; i < movers.Count; i++)
        {
            CapsuleMover mover = movers[i];
            if (!mover.Participates || !InMask(mover.layer, layerMask))
            {
                continue;
            }
            mover.RefreshPose();
            found |= TryRay(mover.pose, mover, origin, unit, reach, ref best, ref hit);
        }
        return found;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> and finds the nearest solid shape it touches within
    /// <paramref name="maxDistance"/>: <see cref="RayHit.Distance"/> is how far the centre got,
    /// <see cref="RayHit.Point"/> the touched point on the shape. A shape the sphere already
    /// touches where it starts is hit at distance 0 (the other way from a ray, which sees past a
    /// shape it starts in: a sphere cast that keeps a thing clear of walls must not start inside
    /// one). Triggers and layers are passed as by <see cref="RayCast"/>; when
    /// <paramref name="blocks"/> is given, only the shapes it answers true for count.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RayHit hit,
        Func<Component, bool>? blocks = null, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }
        Vector3 unit = direction / length;
        var cast = new SphereSweepCast(origin, radius, unit, MathF.Min(maxDistance, 1e6f), blocks);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (collider.Participates && (!collider.isTrigger || hitTriggers) && InMask(collider.layer, layerMask))
            {
                collider.RefreshPose();
                cast.Consider(collider.pose, collider, ref hit);
            }
        }
        for (int i = 0; i < movers.Count; i++)
        {
            CapsuleMover mover = movers[i];
            if (mover.Participates && InMask(mover.layer, layerMask))
            {
                mover.RefreshPose();
                cast.Consider(mover.pose, mover, ref hit);
            }
        }
        return cast.Found;
    }

    /// <summary>
    /// Reports trigger moments: each trigger's overlapping bodies now, compared with the last
    /// step's, to every component on the trigger's object. A volume never reports the body that
    /// carries it (its own object or an ancestor).
    /// </summary>
    public void Step(Run run)
    {
        SyncPoses();
        CollectBodies();
        stepColliders.Clear();
        stepColliders.AddRange(colliders);
        for (int i = 0; i < stepColliders.Count; i++)
        {
            UpdateTrigger(run, stepColliders[i]);
        }
    }

    /// <summary>Every collider of the run, in creation order (the navigation surface reads them when it builds).</summary>
    internal IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(Collider collider)
    {
        colliders.Add(collider);
        MakeRoom();
        // A trigger's lists are made with it (at a load), not at the first body that walks in.
        if (collider.isTrigger)
        {
            collider.inside ??= new List<SceneObject>(4);
            collider.previouslyInside ??= new List<SceneObject>(4);
        }
    }

    internal void Remove(Collider collider) => colliders.Remove(collider);

    internal void Add(CapsuleMover mover)
    {
        movers.Add(mover);
        MakeRoom();
    }

    /// <summary>
    /// Room in the step's lists for every collider and mover, made as they come (mostly at a load),
    /// so a step never grows them when more of them take part than before.
    /// </summary>
    private void MakeRoom()
    {
        stepColliders.EnsureCapacity(colliders.Count);
        bodies.EnsureCapacity(colliders.Count + movers.Count);
    }

    internal void Remove(CapsuleMover mover) => movers.Remove(mover);

    /// <summary>Brings every taking-part shape's pose up to date with its transform.</summary>
    internal void SyncPoses()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Participates)
            {
                colliders[i].RefreshPose();
            }
        }
        for (int i = 0; i < movers.Count; i++)
        {
            if (movers[i].Participates)
            {
                movers[i].RefreshPose();
            }
        }
    }

    /// <summary>
    /// The first solid shape a mover's capsule touches moving along <paramref name="motion"/>,
    /// ignoring the mover itself and colliders on its own object or below it. Poses must be synced.
    /// </summary>
    internal bool SweepSolid(CapsuleMover self, in ShapePose capsule, Vector3 motion, out SweepHit hit)
    {
        hit = new SweepHit { Fraction = float.PositiveInfinity };
        float reach = capsule.BoundRadius + self.Skin;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (IsObstacleFor(collider, self) && collider.pose.BoundsNearSegment(capsule.Position, motion, reach))
            {
                ConsiderSweep(collider.pose, collider, capsule, self.Skin, motion, ref hit);
            }
        }
        for (int i = 0; i < movers.Count; i++)
        {
            CapsuleMover other = movers[i];
            if (!ReferenceEquals(other, self) && other.Participates && other.pose.BoundsNearSegment(capsule.Position, motion, reach))
            {
                ConsiderSweep(other.pose, other, capsule, self.Skin, motion, ref hit);
            }
        }
        return hit.Fraction <= 1f;
    }

    /// <summary>
    /// Pushes a mover's capsule out of every solid shape it overlaps or comes within its skin width
    /// of, leaving a gap of the skin width; returns true when it had to move. Poses must be synced.
    /// </summary>
    internal bool Depenetrate(CapsuleMover self, ref ShapePose capsule)
    {
        const int Passes = 4;
        bool moved = false;
        for (int pass = 0; pass < Passes; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider collider = colliders[i];
                if (IsObstacleFor(collider, self))
                {
                    pushed |= PushOut(collider.pose, self.Skin, ref capsule);
                }
            }
            for (int i = 0; i < movers.Count; i++)
            {
                CapsuleMover other = movers[i];
                if (!ReferenceEquals(other, self) && other.Participates)
                {
                    pushed |= PushOut(other.pose, self.Skin, ref capsule);
                }
            }
            moved |= pushed;
            if (!pushed)
            {
                break;
            }
        }
        return moved;
    }

    /// <summary>Moves the capsule out to a skin width's gap from the obstacle, when it is any closer.</summary>
    private static bool PushOut(in ShapePose obstacle, float skin, ref ShapePose capsule)
    {
        const float Settled = 1e-5f;
        if (!obstacle.BoundsMeet(capsule, skin)
            || !ShapeQueries.Penetration(obstacle, capsule, skin, out Vector3 normal, out float depth)
            || depth <= Settled)
        {
            return false;
        }
        capsule.Position += normal * depth;
        return true;
    }

    private static bool IsObstacleFor(Collider collider, CapsuleMover mover) =>
        collider.Participates && !collider.isTrigger && !IsWithin(collider.SceneObject, mover.SceneObject);

    private static bool IsWithin(SceneObject sceneObject, SceneObject root)
    {
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root.Transform))
            {
                return true;
            }
        }
        return false;
    }

    private static void ConsiderSweep(in ShapePose obstacle, Component shape, in ShapePose capsule, float skin, Vector3 motion, ref SweepHit hit)
    {
        if (!ShapeQueries.Sweep(obstacle, capsule, motion, out float fraction, out Vector3 normal, out Vector3 point) || fraction >= hit.Fraction)
        {
            return;
        }
        if (normal.LengthSquared() < 0.5f && !ShapeQueries.Penetration(obstacle, capsule, MathF.Max(skin, 1e-3f), out normal, out _))
        {
            // Touching within the narrow phase's tolerance gives no normal; facing the motion stops it cleanly.
            normal = -Vector3.Normalize(motion);
        }
        if (Vector3.Dot(normal, motion) > -MinimumFacing * motion.Length())
        {
            // A wall the capsule slides along (or leaves) cannot stop it; taken as the first hit, it
            // would hide the floor further along, and the capsule would be moved through that floor.
            return;
        }
        hit = new SweepHit { Fraction = fraction, Normal = normal, Point = point, Shape = shape };
    }

    private static bool TryRay(in ShapePose pose, Component shape, Vector3 origin, Vector3 unit, Vector3 reach, ref float best, ref RayHit hit)
    {
        if (!pose.BoundsNearSegment(origin, reach, 0f)
            || !ShapeQueries.RayCast(pose, origin, unit, out float distance, out Vector3 normal)
            || distance > best)
        {
            return false;
        }
        best = distance;
        hit = new RayHit(origin + unit * distance, normal, distance, shape);
        return true;
    }

    private static bool InMask(int layer, int layerMask) => (layerMask & (1 << layer)) != 0;

    private void CollectBodies()
    {
        bodies.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            if (movers[i].Participates)
            {
                bodies.Add(new Body(movers[i].pose, movers[i].SceneObject));
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            if (collider.Participates && collider.SceneObject.Get<TriggerBody>() is { IsOperating: true })
            {
                bodies.Add(new Body(collider.pose, collider.SceneObject));
            }
        }
    }

    private void UpdateTrigger(Run run, Collider trigger)
    {
        bool active = trigger.isTrigger && trigger.Participates;
        if (!active && (trigger.inside is null || trigger.inside.Count == 0))
        {
            return;
        }
        List<SceneObject> before = trigger.inside ??= [];
        List<SceneObject> now = trigger.previouslyInside ??= [];
        now.Clear();
        if (active)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                Body body = bodies[i];
                if (!IsWithin(trigger.SceneObject, body.Object) && !now.Contains(body.Object)
                    && trigger.pose.BoundsMeet(body.Pose, 0f) && ShapeQueries.Overlap(trigger.pose, body.Pose))
                {
                    now.Add(body.Object);
                }
            }
        }
        trigger.inside = now;
        trigger.previouslyInside = before;
        for (int i = 0; i < before.Count; i++)
        {
            if (!now.Contains(before[i]))
            {
                Deliver(run, trigger.SceneObject, BodyMoment.Left, before[i]);
            }
        }
        for (int i = 0; i < now.Count; i++)
        {
            if (!before.Contains(now[i]))
            {
                Deliver(run, trigger.SceneObject, BodyMoment.Entered, now[i]);
            }
        }
    }

    private static void Deliver(Run run, SceneObject trigger, BodyMoment moment, SceneObject body)
    {
        ListView<Component> components = trigger.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            run.DeliverBodyMoment(components[i], moment, body);
        }
    }

    private readonly record struct Body(ShapePose Pose, SceneObject Object);

    /// <summary>One sphere cast's settings and nearest touch so far.</summary>
    private struct SphereSweepCast(Vector3 origin, float radius, Vector3 unit, float reach, Func<Component, bool>? blocks)
    {
        private float best = reach;

        public bool Found { get; private set; }

        public void Consider(in ShapePose pose, Component shape, ref RayHit hit)
        {
            Vector3 motion = unit * best;
            if (!pose.BoundsNearSegment(origin, motion, radius)
                || !ShapeQueries.SphereSweep(pose, origin, radius, motion, out float fraction, out Vector3 normal, out Vector3 point)
                || (blocks is not null && !blocks(shape)))
            {
                return;
            }
            best *= fraction;
            Found = true;
            hit = new RayHit(fraction > 0f ? point : origin, normal.LengthSquared() > 0.5f ? normal : -unit, best, shape);
        }
    }
}

/// <summary>The first touch found by a mover's sweep.</summary>
internal struct SweepHit
{
    public float Fraction;
    public Vector3 Normal;
    public Vector3 Point;
    public Component? Shape;
}
