using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// Moves its object as an upright capsule that collides with solid colliders and other movers and
/// slides along what it meets: the character mover. <see cref="Move"/> is the only way it moves;
/// while it is disabled <see cref="Move"/> does nothing and other code may place the object
/// directly. Its capsule is also a body for trigger volumes and a shape ray casts can hit (put it
/// on its own <see cref="layer"/> to keep it out of a cast). It never collides with colliders on
/// its own object or its children. See docs/physics.md.
/// </summary>
public sealed class CapsuleMover : Component
{
    private const int MaxSlides = 5;
    private const float Smallest = 1e-6f;

    /// <summary>Radius of the capsule, before the object's scale (larger of X and Z).</summary>
    [ValueRange(0.001, 1000)]
    public float radius = 0.5f;

    /// <summary>Full height including both caps, before the object's Y scale.</summary>
    [ValueRange(0, 1000)]
    public float height = 2f;

    /// <summary>The capsule's centre in the object's local space (0, 1, 0 puts the feet of a 2-high capsule at the pivot).</summary>
    [ValueRange(-1e6, 1e6)]
    public Vector3 center;

    /// <summary>The gap the mover keeps from surfaces; touches within it still count as contacts.</summary>
    [ValueRange(0, 10)]
    public float skinWidth = 0.02f;

    /// <summary>Tallest ledge the mover steps up onto while walking on ground; 0 turns stepping off.</summary>
    [ValueRange(0, 100)]
    public float stepOffset = 0.3f;

    /// <summary>Steepest slope, in degrees, the mover stands on and walks up; steeper slopes act as walls.</summary>
    [ValueRange(0, 90)]
    public float slopeLimit = 45f;

    /// <summary>Layer 0 to 31 of the capsule in ray casts.</summary>
    [ValueRange(0, 31)]
    public int layer;

    private PhysicsWorld? world;

    internal ShapePose pose;

    private PoseInputs poseInputs;

    /// <summary>True when the last <see cref="Move"/> ended on ground the mover can stand on.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public MoveContacts Contacts { get; private set; }

    internal bool Participates => IsOperating;

    internal float Skin => MathF.Max(skinWidth, 0f);

    private float GroundLimit => MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world units): first out of anything the capsule
    /// overlaps, then along the displacement, stopping at each solid surface and sliding the rest
    /// of the way along it, a few times over; steps up low ledges while on ground. Does nothing
    /// while the mover is disabled or its object inactive.
    /// </summary>
    /// <returns>What the capsule touched, also kept in <see cref="Contacts"/>.</returns>
    public MoveContacts Move(Vector3 displacement)
    {
        if (!Participates || world is null || !float.IsFinite(displacement.X + displacement.Y + displacement.Z))
        {
            return MoveContacts.None;
        }
        world.SyncPoses();
        ShapePose capsule = pose;
        Vector3 start = capsule.Position;
        world.Depenetrate(this, ref capsule);
        Vector3 begin = capsule.Position;
        MoveContacts contacts = Slide(ref capsule, displacement);
        if (stepOffset > 0f && (IsGrounded || (contacts & MoveContacts.Below) != 0))
        {
            contacts = TryStep(ref capsule, begin, displacement, contacts);
        }
        if ((contacts & MoveContacts.Below) == 0 && GroundWithinSkin(capsule))
        {
            // A move whose slide ended against something else first (a wall at a slope's foot) still stands on its ground.
            contacts |= MoveContacts.Below;
        }
        Transform.Position += capsule.Position - start;
        pose = capsule;
        poseInputs.Forget();
        IsGrounded = (contacts & MoveContacts.Below) != 0;
        Contacts = contacts;
        return contacts;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        world = Run.Registry.GetOrCreate<PhysicsWorld>();
        world.Add(this);
        RefreshPose();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        // Switched off, it touches nothing; a later move must not step as if still on the old ground.
        IsGrounded = false;
        Contacts = MoveContacts.None;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => world?.Remove(this);

    /// <summary>Brings the capsule's world pose up to date with the transform and the mover's values, when either changed.</summary>
    internal void RefreshPose()
    {
        if (!poseInputs.Unchanged(Transform, center, new Vector4(radius, height, 0f, 0f)))
        {
            pose = CapsuleCollider.CapsuleShape(Transform.LocalToWorld(center), Quaternion.Identity, Transform.WorldScale, radius, height);
        }
    }

    private MoveContacts Slide(ref ShapePose capsule, Vector3 motion)
    {
        MoveContacts contacts = MoveContacts.None;
        Vector3 remaining = motion;
        for (int i = 0; i < MaxSlides && remaining.LengthSquared() > Smallest * Smallest; i++)
        {
            Vector3 before = capsule.Position;
            if (!MoveStraight(ref capsule, remaining, out SweepHit hit))
            {
                break;
            }
            contacts |= Classify(hit.Normal);
            Vector3 left = remaining - (capsule.Position - before);
            left = ClipInto(left, ClipPlane(hit.Normal));
            left = ClipInto(left, hit.Normal);
            if (Vector3.Dot(left, motion) <= 0f)
            {
                // Never turn back against the requested motion: that is how corners make a mover jitter.
                break;
            }
            remaining = left;
        }
        return contacts;
    }

    /// <summary>
    /// Moves straight along <paramref name="motion"/> until a surface is within the skin width;
    /// returns true, with the surface, when one stopped it or lies within the skin at the end.
    /// </summary>
    private bool MoveStraight(ref ShapePose capsule, Vector3 motion, out SweepHit hit)
    {
        float length = motion.Length();
        if (length < Smallest)
        {
            hit = default;
            return false;
        }
        Vector3 direction = motion / length;
        float skin = Skin;
        // Looking one skin further than the motion makes a move that ends within the skin a contact,
        // so a mover resting on ground stays grounded however small its downward step.
        float probe = length + skin;
        if (!world!.SweepSolid(this, capsule, direction * probe, out hit))
        {
            capsule.Position += motion;
            return false;
        }
        float facing = MathF.Max(-Vector3.Dot(direction, hit.Normal), PhysicsWorld.MinimumFacing);
        float travel = Math.Clamp(hit.Fraction * probe - skin / facing, 0f, length);
        capsule.Position += direction * travel;
        return true;
    }

    /// <summary>
    /// When a move on ground was held back sideways (blocked, or slowed by riding over an edge or
    /// up a slope), walks its lateral part again from <see cref="stepOffset"/> higher and settles
    /// down; keeps that when it lands on standable ground and got further.
    /// </summary>
    private MoveContacts TryStep(ref ShapePose capsule, Vector3 begin, Vector3 displacement, MoveContacts plain)
    {
        const float HeldBack = 0.9f * 0.9f;
        var lateral = new Vector3(displacement.X, 0f, displacement.Z);
        float wanted = lateral.LengthSquared();
        if (wanted < Smallest || (HorizontalDistanceSquared(capsule.Position, begin) >= HeldBack * wanted && (plain & MoveContacts.Sides) == 0))
        {
            return plain;
        }
        ShapePose stepped = capsule;
        stepped.Position = begin;
        MoveStraight(ref stepped, new Vector3(0f, stepOffset, 0f), out _);
        float lifted = stepped.Position.Y - begin.Y;
        MoveContacts contacts = Slide(ref stepped, lateral);
        float drop = lifted + MathF.Max(0f, -displacement.Y);
        float feet = begin.Y - capsule.HalfLength - capsule.Radius;
        if (!MoveStraight(ref stepped, new Vector3(0f, -drop, 0f), out SweepHit ground)
            || ground.Point.Y - feet > stepOffset + Skin
            || !StandsOn(ground, stepped.Position))
        {
            // Landing higher than the step offset happens when the round bottom settles on a taller ledge's edge.
            return plain;
        }
        if (HorizontalDistanceSquared(stepped.Position, begin) <= HorizontalDistanceSquared(capsule.Position, begin) + Smallest)
        {
            return plain;
        }
        capsule = stepped;
        return contacts | MoveContacts.Below;
    }

    private bool GroundWithinSkin(in ShapePose capsule)
    {
        float skin = MathF.Max(Skin, 1e-3f);
        return world!.SweepSolid(this, capsule, new Vector3(0f, -2f * skin, 0f), out SweepHit ground)
            && ground.Fraction <= 0.75f
            && ground.Normal.Y >= GroundLimit;
    }

    /// <summary>
    /// True when the surface under a landing can be stood on. Landing on a ledge's edge gives a
    /// tilted contact normal, so a short downward ray just past the contact (away from the
    /// capsule's axis, onto the face being stepped onto) reads the face itself: flat for a step's
    /// top, steep for a slope that must not be climbed by stepping.
    /// </summary>
    private bool StandsOn(in SweepHit ground, Vector3 capsuleCenter)
    {
        if (ground.Normal.Y >= GroundLimit)
        {
            return true;
        }
        var outward = new Vector3(ground.Point.X - capsuleCenter.X, 0f, ground.Point.Z - capsuleCenter.Z);
        float distance = outward.Length();
        Vector3 past = distance > Smallest ? outward * (0.02f / distance) : Vector3.Zero;
        Vector3 origin = ground.Point + past + new Vector3(0f, 0.05f, 0f);
        ShapePose landedOn = ground.Shape is Collider collider ? collider.pose : ((CapsuleMover)ground.Shape!).pose;
        return ShapeQueries.RayCast(landedOn, origin, -Vector3.UnitY, out float depth, out Vector3 face) && depth <= 0.2f && face.Y >= GroundLimit;
    }

    private MoveContacts Classify(Vector3 normal)
    {
        float limit = GroundLimit;
        if (normal.Y >= limit)
        {
            return MoveContacts.Below;
        }
        return normal.Y <= -limit ? MoveContacts.Above : MoveContacts.Sides;
    }

    /// <summary>A slope too steep to stand on stops horizontal motion like an upright wall, so walking cannot climb it.</summary>
    private Vector3 ClipPlane(Vector3 normal)
    {
        if (normal.Y >= GroundLimit || normal.Y <= 0f)
        {
            return normal;
        }
        var flat = new Vector3(normal.X, 0f, normal.Z);
        return flat.LengthSquared() > Smallest ? Vector3.Normalize(flat) : normal;
    }

    private static Vector3 ClipInto(Vector3 motion, Vector3 normal)
    {
        float into = Vector3.Dot(motion, normal);
        return into < 0f ? motion - normal * into : motion;
    }

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X;
        float z = a.Z - b.Z;
        return x * x + z * z;
    }
}
