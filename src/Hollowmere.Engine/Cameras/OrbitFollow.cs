using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// A camera body that circles its virtual camera's <see cref="VirtualCamera.follow"/> target at
/// <see cref="radius"/>, looking at a pivot above it. An <see cref="OrbitInputController"/> on the
/// same object turns and zooms it. Yaw 0 and pitch 0 put the camera behind the target on +Z,
/// looking along −Z; positive pitch raises the camera and looks down. Anything solid and seen between
/// the pivot and the camera (a wall, a tree, a person) pulls the camera in at once to stand
/// <see cref="clearance"/> in front of it; once the way is clear again it eases back out to
/// <see cref="radius"/>, so the player is never hidden and the view never jumps outward.
/// </summary>
public sealed class OrbitFollow : CameraBody, ICheckedOnLoad
{
    /// <summary>Distance from the pivot; changes with zoom, kept within the limits.</summary>
    [ValueRange(0, 1e4)]
    public float radius = 4f;

    /// <summary>Nearest the camera zooms in.</summary>
    [ValueRange(0, 1e4)]
    public float minRadius = 1.5f;

    /// <summary>Farthest the camera zooms out.</summary>
    [ValueRange(0, 1e4)]
    public float maxRadius = 8f;

    /// <summary>Turn around the target in degrees; changes with look input.</summary>
    [ValueRange(-3600, 3600)]
    public float yaw;

    /// <summary>Lowest yaw; a span of 360 degrees or more turns freely.</summary>
    [ValueRange(-3600, 3600)]
    public float minYaw = -180f;

    /// <summary>Highest yaw.</summary>
    [ValueRange(-3600, 3600)]
    public float maxYaw = 180f;

    /// <summary>Height angle in degrees; changes with look input.</summary>
    [ValueRange(-90, 90)]
    public float pitch = 15f;

    /// <summary>Lowest pitch (negative looks up from below).</summary>
    [ValueRange(-90, 90)]
    public float minPitch = -20f;

    /// <summary>Highest pitch.</summary>
    [ValueRange(-90, 90)]
    public float maxPitch = 60f;

    /// <summary>The orbit's centre relative to the target's position (a character's head rather than its feet).</summary>
    [ValueRange(-1e6, 1e6)]
    public Vector3 pivotOffset = new(0f, 1.5f, 0f);

    /// <summary>Gap the camera keeps in front of anything solid between it and the pivot, in metres.</summary>
    [ValueRange(0, 10)]
    public float clearance = 0.3f;

    /// <summary>How fast the camera eases back out to <see cref="radius"/> once nothing blocks it (per second).</summary>
    [ValueRange(0, 1000)]
    public float returnRate = 3f;

    /// <summary>The centre of the orbit in the last frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>The camera's distance from the pivot in the last frame: <see cref="radius"/>, or less while something stands in the way.</summary>
    public float Distance { get; private set; } = float.NaN;

    /// <summary>Each lower limit must not lie above its upper limit: the camera could stand nowhere.</summary>
    public string? CheckOnLoad() =>
        minRadius > maxRadius ? Inverted(nameof(minRadius), minRadius, nameof(maxRadius), maxRadius)
        : minYaw > maxYaw ? Inverted(nameof(minYaw), minYaw, nameof(maxYaw), maxYaw)
        : minPitch > maxPitch ? Inverted(nameof(minPitch), minPitch, nameof(maxPitch), maxPitch)
        : null;

    private static string Inverted(string low, float lowValue, string high, float highValue) =>
        FormattableString.Invariant($"{low} ({lowValue}) is greater than {high} ({highValue})");

    /// <inheritdoc/>
    protected internal override void PlaceCamera(VirtualCamera camera, float deltaSeconds)
    {
        if (SceneObject.Get<OrbitInputController>() is { } input)
        {
            (float turn, float raise, float closer) = input.Take();
            yaw += turn;
            pitch += raise;
            radius -= closer;
        }
        yaw = maxYaw - minYaw >= 360f ? WrapDegrees(yaw) : Math.Clamp(yaw, minYaw, maxYaw);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
        radius = Math.Clamp(radius, minRadius, maxRadius);
        if (camera.follow is not { } target || !target.SceneObject.IsAlive)
        {
            return;
        }
        Pivot = target.Position + pivotOffset;
        Quaternion rotation = Rotations.FromEulerDegrees(new Vector3(-pitch, yaw, 0f));
        Vector3 back = -Vector3.Transform(Rotations.Forward, rotation);
        float open = OpenDistance(back, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        Distance = float.IsNaN(Distance) || open <= Distance || returnRate <= 0f
            ? open
            : open + (Distance - open) * MathF.Exp(-returnRate * deltaSeconds);
        camera.Transform.Position = Pivot + back * Distance;
        camera.Transform.Rotation = rotation;
    }

    /// <summary>
    /// How far back from the pivot the camera may stand, up to <see cref="radius"/>: rays along the
    /// centre line and along four lines <see cref="clearance"/> beside it, so the view's near edge
    /// does not graze a pole or a wall corner that the centre line just misses. A ray starts inside
    /// the target's own body and so never hits it.
    /// </summary>
    private float OpenDistance(Vector3 back, Vector3 right, Vector3 up)
    {
        PhysicsWorld physics = Run.Registry.GetOrCreate<PhysicsWorld>();
        float open = radius;
        for (int i = 0; i < 5; i++)
        {
            Vector3 beside = i switch { 1 => right, 2 => -right, 3 => up, 4 => -up, _ => Vector3.Zero } * clearance;
            open = MathF.Min(open, FirstSeenHit(physics, Pivot + beside, back, radius + clearance) - clearance);
        }
        return MathF.Max(open, 0f);
    }

    /// <summary>
    /// Distance along the ray to the first solid that is also drawn; invisible stops at the edge of
    /// the world block the player, not the view, so the ray goes on through them (it starts again
    /// just inside each, and a ray is never stopped by a shape it starts inside).
    /// </summary>
    private static float FirstSeenHit(PhysicsWorld physics, Vector3 from, Vector3 direction, float reach)
    {
        const int MostPassedThrough = 4;
        const float Inside = 0.01f;
        float travelled = 0f;
        for (int pass = 0; pass <= MostPassedThrough; pass++)
        {
            if (!physics.RayCast(from + direction * travelled, direction, reach - travelled, out RayHit hit))
            {
                break;
            }
            if (hit.SceneObject.GetInChildren<IRenderable>() is not null)
            {
                return travelled + hit.Distance;
            }
            travelled += hit.Distance + Inside;
        }
        return float.PositiveInfinity;
    }

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }
}
