using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// Points the player's use ray at the best usable thing in front of the player, so a mound at the
/// feet, a person and a door are all reached from touching them to <see cref="reach"/> away and
/// from anywhere within <see cref="angle"/> of facing them. The ray stays the one ray of
/// <see cref="PlayerInteract"/>, as long as its <c>interactDistance</c>: this only turns its
/// starting point (and sets it on the body's axis, which no solid can overlap), and puts it back in
/// its rest pose when nothing is in reach. It must come after the player controller and before
/// <see cref="PlayerInteract"/> on the player: the aim then follows this frame's step, the prompt
/// pass uses it at once, and the next interact press, delivered before the next frame step, casts
/// the very ray whose target the prompt showed.
/// </summary>
public sealed class InteractAim : Component, ICheckedOnLoad
{
    // Aimed this far inside a thing's surface, so the ray enters it rather than grazing an edge.
    private const float AimInset = 0.05f;

    // Points along the facing line tried for the part of a thing nearest to it.
    private const int FacingSamples = 9;

    /// <summary>Greatest gap between the player's body and a thing it can use, in metres.</summary>
    [ValueRange(0, 100)]
    public float reach = 1.5f;

    /// <summary>Greatest angle in degrees, either side, between the player's facing and a thing it can use.</summary>
    [ValueRange(0, 180)]
    public float angle = 50f;

    private PlayerInteract? interact;
    private float bodyRadius;
    private float rayHeight;
    private Vector3 restPosition;
    private Quaternion restRotation;

    /// <summary>The usable thing the use ray meets after the last aim (the prompt's and the next press's target), or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <inheritdoc/>
    public string? CheckOnLoad()
    {
        int own = IndexOn(SceneObject, this);
        int interactAt = IndexOn(SceneObject, SceneObject.Get<PlayerInteract>());
        if (interactAt < own)
        {
            return "needs a PlayerInteract after it on the same object: the aim is made for that component's ray, before its prompt pass";
        }
        int controllerAt = IndexOn(SceneObject, SceneObject.Get<PlayerController>());
        return controllerAt > own
            ? "must come after the PlayerController on its object, so the aim follows the step's movement and turn"
            : null;
    }

    /// <summary>Aims the ray now (the frame step does this each frame).</summary>
    public void Aim()
    {
        Target = null;
        if (interact.IfSet() is not { interactRayCastPoint: { } point } player)
        {
            return;
        }
        Vector3 origin = Transform.Position + new Vector3(0f, rayHeight, 0f);
        if (FindBest(origin) is { } aimPoint)
        {
            point.Position = origin;
            point.Rotation = Rotations.LookRotation(aimPoint - origin, Vector3.UnitY);
        }
        else
        {
            point.LocalPosition = restPosition;
            point.LocalRotation = restRotation;
        }
        if (Run.Registry.GetOrCreate<PhysicsWorld>().RayCast(point.Position, point.Forward, player.interactDistance, out RayHit hit)
            && hit.SceneObject.Get<IInteractable>() is { canInteract: true })
        {
            Target = hit.SceneObject;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        interact = SceneObject.Get<PlayerInteract>();
        if (SceneObject.Get<CapsuleMover>() is { } mover)
        {
            Vector3 scale = Vector3.Abs(Transform.WorldScale);
            bodyRadius = mover.radius * MathF.Max(scale.X, scale.Z);
        }
        if (interact.IfSet()?.interactRayCastPoint is { } point)
        {
            restPosition = point.LocalPosition;
            restRotation = point.LocalRotation;
            rayHeight = point.Position.Y - Transform.Position.Y;
        }
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Aim();

    private static int IndexOn(SceneObject sceneObject, Component? component)
    {
        ListView<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The point to aim at on the best thing in reach and within the angle that the ray really meets first, or null.</summary>
    private Vector3? FindBest(Vector3 origin)
    {
        Vector3 facing = Transform.Forward with { Y = 0f };
        if (facing.LengthSquared() < 1e-8f || interact == null)
        {
            return null;
        }
        facing = Vector3.Normalize(facing);
        var physics = Run.Registry.GetOrCreate<PhysicsWorld>();
        Vector3? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (SceneObject thing in Run.Scene.Objects)
        {
            if (!thing.IsAlive || !thing.ActiveInTree || thing.Get<IInteractable>() is not { canInteract: true } || SolidCollider(thing) is not { } collider
                || IsOwnPart(thing))
            {
                continue;
            }
            // Reach is judged by the thing's nearest part; the aim prefers its part nearest the
            // line the player faces along, so a wide door is met where the player looks.
            float gap = MathF.Max(FlatDistance(origin, collider.ClosestPoint(origin)) - bodyRadius, 0f);
            if (gap > reach)
            {
                continue;
            }
            Vector3 ahead = NearestToFacing(collider, origin, facing);
            float turn = Turn(origin, ahead, facing);
            Vector3 aimPoint = ahead;
            if (turn > angle || Vector3.Distance(origin, ahead) > interact.interactDistance)
            {
                aimPoint = collider.ClosestPoint(origin, AimInset);
                turn = Turn(origin, aimPoint, facing);
            }
            if (turn > angle)
            {
                continue;
            }
            float score = (angle > 0f ? turn / angle : 0f) + (reach > 0f ? gap / reach : 0f);
            if (score < bestScore && Meets(physics, origin, aimPoint, thing))
            {
                bestScore = score;
                best = aimPoint;
            }
        }
        return best;
    }

    private static float FlatDistance(Vector3 from, Vector3 to) => ((to - from) with { Y = 0f }).Length();

    /// <summary>Degrees between the facing and the flat direction to <paramref name="point"/>; 0 for a point on the body's axis.</summary>
    private static float Turn(Vector3 origin, Vector3 point, Vector3 facing)
    {
        Vector3 flat = (point - origin) with { Y = 0f };
        float length = flat.Length();
        return length > 1e-4f ? MathF.Acos(Math.Clamp(Vector3.Dot(flat / length, facing), -1f, 1f)) * 180f / MathF.PI : 0f;
    }

    /// <summary>The point of the thing (a little inside it) nearest to the line the player faces along, at the ray's height, within the ray's length.</summary>
    private Vector3 NearestToFacing(Collider collider, Vector3 origin, Vector3 facing)
    {
        float length = interact!.interactDistance;
        Vector3 nearest = origin;
        float nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < FacingSamples; i++)
        {
            Vector3 along = origin + facing * (length * i / (FacingSamples - 1));
            Vector3 onThing = collider.ClosestPoint(along, AimInset);
            float distance = Vector3.DistanceSquared(along, onThing);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = onThing;
            }
        }
        return nearest;
    }

    private bool Meets(PhysicsWorld physics, Vector3 origin, Vector3 aimPoint, SceneObject thing)
    {
        Vector3 toward = aimPoint - origin;
        return toward.LengthSquared() > 1e-8f
            && physics.RayCast(origin, toward, interact!.interactDistance, out RayHit hit)
            && ReferenceEquals(hit.SceneObject, thing);
    }

    /// <summary>The first solid collider taking part on the thing: what the use ray can meet of it.</summary>
    internal static Collider? SolidCollider(SceneObject thing)
    {
        ListView<Component> components = thing.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { isTrigger: false, IsOperating: true } collider)
            {
                return collider;
            }
        }
        return null;
    }

    private bool IsOwnPart(SceneObject thing)
    {
        for (Transform? t = thing.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform))
            {
                return true;
            }
        }
        return false;
    }
}
