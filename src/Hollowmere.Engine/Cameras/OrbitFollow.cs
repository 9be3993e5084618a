using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Cameras;

/// <summary>
/// A camera body that circles its virtual camera's <see cref="VirtualCamera.follow"/> target at
/// <see cref="radius"/>, looking at a pivot above it. An <see cref="OrbitInputController"/> on the
/// same object turns and zooms it. Yaw 0 and pitch 0 put the camera behind the target on +Z,
/// looking along −Z; positive pitch raises the camera and looks down. A sphere of
/// <see cref="clearance"/> swept from the pivot out to the wanted spot stops at anything solid and
/// seen on the way (a wall, a tree, a person): the camera is pulled in there at once, so it never
/// stands in a wall, and eases back out to <see cref="radius"/> once the way is clear. Pulled in so
/// close that the view would show the inside of the target's head, the target's drawn parts are
/// hidden until the camera is back out (only while this camera is the one shown). With a
/// <see cref="liftPitch"/> above <see cref="pitch"/>, a camera blocked close behind the target (in a
/// doorway) rises instead, up to that pitch, and looks down over the target; it holds the lift
/// until the way at the lower pitch has stood clear a moment, so the view does not swing.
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

    /// <summary>Pulled in nearer the pivot than this, the target's drawn parts are hidden, in metres (0: never).</summary>
    [ValueRange(0, 100)]
    public float hideTargetWithin = 1.2f;

    /// <summary>How fast the camera eases back out to <see cref="radius"/> once nothing blocks it (per second; 0 jumps back).</summary>
    [ValueRange(0, 1000)]
    public float returnRate = 3f;

    /// <summary>
    /// The steepest pitch the camera rises to while the way behind the target at <see cref="pitch"/>
    /// is blocked close in; at or below <see cref="pitch"/> (as by default) it never rises.
    /// </summary>
    [ValueRange(-90, 90)]
    public float liftPitch = -90f;

    /// <summary>How fast the camera rises to a lift (per second; 0 at once); it settles back at <see cref="returnRate"/>.</summary>
    [ValueRange(0, 1000)]
    public float liftRate = 6f;

    /// <summary>The centre of the orbit in the last frame.</summary>
    public Vector3 Pivot { get; private set; }

    /// <summary>The camera's distance from the pivot in the last frame: <see cref="radius"/>, or less while something stands in the way.</summary>
    public float Distance { get; private set; } = float.NaN;

    /// <summary>True while the target's drawn parts are hidden because the camera stands too close to them.</summary>
    public bool HidesTarget => hidden.Count > 0;

    /// <summary>Degrees the camera stands above <see cref="pitch"/> in the last frame, risen over a blocked way.</summary>
    public float Lift { get; private set; }

    /// <summary>How much further out than <see cref="hideTargetWithin"/> a hidden target shows again, in metres.</summary>
    private const float ShowAgainPast = 0.15f;

    /// <summary>Pitches tried between <see cref="pitch"/> and <see cref="liftPitch"/> for a way out.</summary>
    private const int LiftSteps = 4;

    /// <summary>A lift is good enough once the camera stands this share of <see cref="radius"/> out.</summary>
    private const float LiftEnoughShare = 0.6f;

    /// <summary>A held lift is let go once the lower view stands this share of <see cref="radius"/> out.</summary>
    private const float LetGoShare = 0.8f;

    /// <summary>Seconds the way must stay open before a held lift is let go.</summary>
    private const float LetGoSeconds = 0.6f;

    private readonly List<IRenderable> hidden = [];

    /// <summary>Nearer the pivot than this the target may be hidden: the view is from inside its head.</summary>
    private float InsideHead => hideTargetWithin + ShowAgainPast;

    private float heldLift;
    private float letGoAfter;
    private Func<Component, bool>? blocksView;
    private float outwardSpeed;
    private SceneObject? followed;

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
        followed = target.SceneObject;
        EaseLift(HeldLift(deltaSeconds), deltaSeconds);
        Quaternion rotation = Rotations.FromEulerDegrees(new Vector3(-(pitch + Lift), yaw, 0f));
        Vector3 back = -Vector3.Transform(Rotations.Forward, rotation);
        float open = OpenDistance(back);
        EaseTo(open, deltaSeconds);
        camera.Transform.Position = Pivot + back * Distance;
        camera.Transform.Rotation = rotation;
    }

    /// <summary>
    /// In at once, out like a damped spring that starts from rest at every pull-in: where the way
    /// flickers between blocked and clear (a wall's top edge grazing the view as the player slides
    /// along it) the camera then hardly moves, instead of jumping out and back each frame.
    /// </summary>
    private void EaseTo(float open, float deltaSeconds)
    {
        if (float.IsNaN(Distance) || open <= Distance || returnRate <= 0f)
        {
            Distance = open;
            outwardSpeed = 0f;
            return;
        }
        float behind = Distance - open;
        float fade = MathF.Exp(-returnRate * deltaSeconds);
        float pull = outwardSpeed + returnRate * behind;
        Distance = open + (behind + pull * deltaSeconds) * fade;
        outwardSpeed = (outwardSpeed - returnRate * pull * deltaSeconds) * fade;
    }

    /// <summary>
    /// No lift while the way behind at <see cref="pitch"/> is open; otherwise the least of a few
    /// steps up to <see cref="liftPitch"/> that stands the camera well out, else the one that opens
    /// most. A lift that still leaves the camera inside the target's head is not taken: looking
    /// steeply down from there shows only the floor, where looking ahead at least shows the room.
    /// Only the pitch rises: the yaw, and so what moving forward means, stays.
    /// </summary>
    private float NeededLift()
    {
        float top = MathF.Min(liftPitch, 89f);
        if (top <= pitch)
        {
            return 0f;
        }
        float enough = radius * LiftEnoughShare;
        float best = OpenDistance(BackAt(pitch));
        if (best >= enough)
        {
            return 0f;
        }
        float wanted = 0f;
        for (int step = 1; step <= LiftSteps; step++)
        {
            float lift = (top - pitch) * step / LiftSteps;
            float open = OpenDistance(BackAt(pitch + lift));
            if (open > best + 0.01f)
            {
                (best, wanted) = (open, lift);
            }
            if (best >= enough)
            {
                break;
            }
        }
        return best > InsideHead ? wanted : 0f;
    }

    /// <summary>
    /// Rises at once to a higher lift; lets go of one only once the lower view has stood well open
    /// (past <see cref="LetGoShare"/> of <see cref="radius"/>) for <see cref="LetGoSeconds"/> on
    /// end, or at once when the held one no longer shows the target. So the view does not swing between two
    /// pitches while the player walks along a doorway or a wall end.
    /// </summary>
    private float HeldLift(float deltaSeconds)
    {
        float needed = NeededLift();
        if (needed >= heldLift)
        {
            (heldLift, letGoAfter) = (needed, 0f);
            return heldLift;
        }
        bool lowerOpen = OpenDistance(BackAt(pitch + needed)) >= radius * LetGoShare;
        letGoAfter = lowerOpen ? letGoAfter + deltaSeconds : 0f;
        if (letGoAfter >= LetGoSeconds || OpenDistance(BackAt(pitch + heldLift)) <= InsideHead)
        {
            (heldLift, letGoAfter) = (needed, 0f);
        }
        return heldLift;
    }

    private Vector3 BackAt(float pitchDegrees) =>
        -Vector3.Transform(Rotations.Forward, Rotations.FromEulerDegrees(new Vector3(-pitchDegrees, yaw, 0f)));

    private void EaseLift(float wanted, float deltaSeconds)
    {
        // Inside the head a lifted view shows only the floor: it comes down as fast as it rose.
        float rate = wanted > Lift || Distance <= InsideHead ? liftRate : returnRate;
        Lift = float.IsNaN(Distance) || rate <= 0f ? wanted : wanted + (Lift - wanted) * MathF.Exp(-rate * deltaSeconds);
    }

    /// <inheritdoc/>
    protected internal override void AfterLiveChosen(VirtualCamera camera, bool live)
    {
        // Hidden, the target shows again a little further out than where it went, so a camera
        // hovering at the limit does not make it flicker.
        float limit = HidesTarget ? hideTargetWithin + ShowAgainPast : hideTargetWithin;
        if (live && followed is { IsAlive: true } && Distance < limit)
        {
            HideDrawnParts(followed.Transform);
        }
        else
        {
            ShowHidden();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => ShowHidden();

    /// <summary>
    /// Room for every drawn part of the target, and as many again for things it takes in hand
    /// later, so the camera pulling in close never grows the list in play.
    /// </summary>
    protected override void OnStarted()
    {
        if (SceneObject.Get<VirtualCamera>()?.follow is { } target)
        {
            hidden.EnsureCapacity(2 * CountDrawnParts(target));
        }
    }

    private static int CountDrawnParts(Transform transform)
    {
        int count = 0;
        ListView<Component> components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            count += components[i] is IRenderable ? 1 : 0;
        }
        ListView<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            count += CountDrawnParts(children[i]);
        }
        return count;
    }

    /// <summary>
    /// How far back from the pivot the camera may stand, up to <see cref="radius"/>: where a sphere of
    /// <see cref="clearance"/> swept out from the pivot first touches something that blocks the
    /// view. A sphere rather than a ray, so the view's near edge does not graze a pole or a wall
    /// corner that the centre line just misses, and the distance changes smoothly while the target
    /// slides along a wall.
    /// </summary>
    private float OpenDistance(Vector3 back)
    {
        PhysicsWorld physics = Run.Registry.GetOrCreate<PhysicsWorld>();
        blocksView ??= BlocksView;
        float radiusOfSphere = MathF.Max(clearance, 1e-3f);
        return physics.SphereCast(Pivot, radiusOfSphere, back, radius, out RayHit hit, blocksView) ? hit.Distance : radius;
    }

    /// <summary>
    /// Only drawn solids block the view: invisible stops at the edge of the world keep the player
    /// in, not the camera out; the target's own body never blocks it.
    /// </summary>
    private bool BlocksView(Component shape) =>
        !IsWithin(shape.SceneObject.Transform, followed!.Transform) && shape.SceneObject.GetInChildren<IRenderable>() is not null;

    private static bool IsWithin(Transform? transform, Transform root)
    {
        for (; transform is not null; transform = transform.Parent)
        {
            if (ReferenceEquals(transform, root))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Hides every drawn part of the target shown now, also one shown since the last frame (a tool taken in hand).</summary>
    private void HideDrawnParts(Transform transform)
    {
        if (transform.SceneObject.ActiveInTree)
        {
            ListView<Component> components = transform.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IRenderable { Enabled: true } part)
                {
                    part.Enabled = false;
                    hidden.Add(part);
                }
            }
        }
        ListView<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            HideDrawnParts(children[i]);
        }
    }

    private void ShowHidden()
    {
        for (int i = 0; i < hidden.Count; i++)
        {
            hidden[i].Enabled = true;
        }
        hidden.Clear();
    }

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }
}
