using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Pools;
using Hollowmere.Engine.Randomness;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Tweens;

/// <summary>
/// Fire-and-forget tweens of transforms (and of audio-source volumes) in scaled time. Each frame (after the per-frame steps) every
/// running tween moves its target towards the end value along <see cref="Easing.OutQuad"/>, the
/// default easing: quick at first, settling gently, which reads well for objects popping and flying.
/// A tween of a destroyed object stops; a new tween of the same property of the same transform
/// takes over from the older one. Finished tweens are kept and used again: a tween is often started
/// by a timed sequence's later step, in a frame with no event of its own, which should not allocate.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = [];
    private readonly BatchPool<Tween> spare = new(16);

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.AfterFrameSteps;

    /// <summary>Tweens still running.</summary>
    public int Count => tweens.Count;

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public void LocalMove(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(Take(target, TweenProperty.LocalPosition, target.LocalPosition, to, duration, completed));

    /// <summary>Moves one local axis (0 x, 1 y, 2 z) to <paramref name="to"/>, leaving the others free.</summary>
    public void LocalMoveAxis(Transform target, int axis, float to, float duration, Action? completed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 2);
        float from = axis switch { 0 => target.LocalPosition.X, 1 => target.LocalPosition.Y, _ => target.LocalPosition.Z };
        Add(Take(target, (TweenProperty)((int)TweenProperty.LocalX + axis), new Vector3(from), new Vector3(to), duration, completed));
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public void Move(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(Take(target, TweenProperty.Position, target.Position, to, duration, completed));

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public void Scale(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(Take(target, TweenProperty.Scale, target.LocalScale, to, duration, completed));

    /// <summary>Scales uniformly to <paramref name="to"/> on all three axes.</summary>
    public void Scale(Transform target, float to, float duration, Action? completed = null) => Scale(target, new Vector3(to), duration, completed);

    /// <summary>Turns the local rotation to <paramref name="to"/> (spherical interpolation).</summary>
    public void Rotate(Transform target, Quaternion to, float duration, Action? completed = null) =>
        Add(Take(target, TweenProperty.LocalRotation, Vector3.Zero, Vector3.Zero, duration, completed).Turning(target.LocalRotation, to));

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> (x pitch, y yaw,
    /// z roll) the shortest way: a yaw of −270 ends where 90 does, turning 90 degrees, not 270.
    /// </summary>
    public void RotateTo(Transform target, Vector3 eulerDegrees, float duration, Action? completed = null)
    {
        Quaternion from = target.Rotation;
        Quaternion to = Rotations.FromEulerDegrees(eulerDegrees);
        // The same orientation has two quaternions; interpolating toward the nearer one is the short way.
        if (Quaternion.Dot(from, to) < 0f)
        {
            to = -to;
        }
        Add(Take(target, TweenProperty.Rotation, Vector3.Zero, Vector3.Zero, duration, completed).Turning(from, to));
    }

    /// <summary>
    /// Shakes the world position about where it stands now and puts it back there at the end.
    /// <paramref name="strength"/> is the greatest offset in world units, <paramref name="vibrato"/>
    /// the number of jolts over the whole duration, <paramref name="randomness"/> (0 to 180 degrees)
    /// how far each jolt's direction may stray from straight back across the last one, and
    /// <paramref name="fadeOut"/> shrinks the jolts to nothing by the end. Directions come from the
    /// run's random source, so a seeded run shakes the same way every time.
    /// </summary>
    public void ShakePosition(Transform target, float duration, float strength, int vibrato, float randomness, bool fadeOut, RandomSource random, Action? completed = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        int jolts = Math.Max(vibrato, 1);
        Tween tween = Take(target, TweenProperty.Shake, target.Position, target.Position, duration, completed);
        Span<Vector3> points = tween.ShakeOver(jolts + 1);
        Vector3 direction = RandomUnit(random);
        for (int i = 0; i < jolts; i++)
        {
            float size = fadeOut ? strength * (1f - i / (float)jolts) : strength;
            points[i] = direction * size;
            direction = Stray(-direction, Math.Clamp(randomness, 0f, 180f), random);
        }
        points[jolts] = Vector3.Zero;
        Add(tween);
    }

    /// <summary>Fades an audio source's volume to <paramref name="to"/>, clamped to 0..1; playback is neither started nor stopped.</summary>
    public void FadeVolume(AudioSource source, float to, float duration, Action? completed = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        float target = Math.Clamp(float.IsFinite(to) ? to : 0f, 0f, 1f);
        Tween tween = Take(source.Transform, TweenProperty.Volume, new Vector3(source.volume), new Vector3(target), duration, completed);
        tween.Source = source;
        Add(tween);
    }

    /// <inheritdoc/>
    public void Step(Run run)
    {
        float dt = run.Clock.FrameTime;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = tweens[i];
            if (tween.Finished)
            {
                continue;
            }
            if (!tween.Target.SceneObject.IsSet() || (tween.Source is not null && !tween.Source.IsSet()))
            {
                tween.Finished = true;
                continue;
            }
            tween.Elapsed += dt;
            float t = tween.Duration <= 0f ? 1f : Math.Clamp(tween.Elapsed / tween.Duration, 0f, 1f);
            tween.Apply(tween.Linear ? t : Easing.OutQuad(t));
            if (t >= 1f)
            {
                tween.Finished = true;
                if (tween.Completed is not null)
                {
                    tween.Completed();
                }
            }
        }
        KeepRunningOnly();
    }

    private Tween Take(Transform target, TweenProperty property, Vector3 from, Vector3 to, float duration, Action? completed)
    {
        Tween tween = spare.Take();
        tweens.EnsureCapacity(spare.Made);
        tween.Begin(target, property, from, to, duration, completed);
        return tween;
    }

    /// <summary>Drops the finished tweens from the running list, keeping the order of the rest, and keeps them for reuse.</summary>
    private void KeepRunningOnly()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween tween = tweens[i];
            if (tween.Finished)
            {
                tween.Release();
                spare.Give(tween);
            }
            else
            {
                tweens[kept++] = tween;
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private void Add(Tween tween)
    {
        foreach (Tween running in tweens)
        {
            if (ReferenceEquals(running.Target, tween.Target) && running.Property == tween.Property && ReferenceEquals(running.Source, tween.Source))
            {
                running.Finished = true;
            }
        }
        tweens.Add(tween);
    }

    private static Vector3 RandomUnit(RandomSource random)
    {
        float yaw = (float)(random.Range(0f, 1f) * Math.Tau);
        float y = random.Range(-1f, 1f);
        float across = MathF.Sqrt(1f - y * y);
        return new Vector3(across * MathF.Cos(yaw), y, across * MathF.Sin(yaw));
    }

    /// <summary>A unit vector at most <paramref name="degrees"/> away from <paramref name="around"/>.</summary>
    private static Vector3 Stray(Vector3 around, float degrees, RandomSource random)
    {
        Vector3 axis = Vector3.Cross(around, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f)
        {
            return around;
        }
        float angle = (random.Range(0f, degrees)) * MathF.PI / 180f;
        return Vector3.Normalize(Vector3.Transform(around, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}

/// <summary>The transform properties a tween can drive.</summary>
public enum TweenProperty
{
    /// <summary>Local position.</summary>
    LocalPosition,

    /// <summary>Local x only.</summary>
    LocalX,

    /// <summary>Local y only.</summary>
    LocalY,

    /// <summary>Local z only.</summary>
    LocalZ,

    /// <summary>World position.</summary>
    Position,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Local rotation.</summary>
    LocalRotation,

    /// <summary>World rotation.</summary>
    Rotation,

    /// <summary>World position, shaken about its start.</summary>
    Shake,

    /// <summary>An audio source's volume.</summary>
    Volume,
}

/// <summary>One running tween; the runner keeps it for reuse once finished.</summary>
internal sealed class Tween
{
    private Vector3[] shakePoints = [];
    private int shakeCount;
    private Quaternion fromRotation;
    private Quaternion toRotation;

    public Transform Target { get; private set; } = null!;

    public TweenProperty Property { get; private set; }

    public Vector3 From { get; private set; }

    public Vector3 To { get; private set; }

    /// <summary>Length in scaled seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Scaled seconds run so far.</summary>
    public float Elapsed { get; set; }

    /// <summary>True once it reached its end or was taken over.</summary>
    public bool Finished { get; set; }

    public Action? Completed { get; private set; }

    /// <summary>Runs at an even pace instead of easing out (a shake, jolt to jolt).</summary>
    public bool Linear { get; private set; }

    /// <summary>The audio source whose volume a volume tween drives; null for transform tweens.</summary>
    public AudioSource? Source { get; set; }

    public void Begin(Transform target, TweenProperty property, Vector3 from, Vector3 to, float duration, Action? completed)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Completed = completed;
        Elapsed = 0f;
        Finished = false;
        Linear = false;
        Source = null;
        shakeCount = 0;
    }

    public Tween Turning(Quaternion from, Quaternion to)
    {
        fromRotation = from;
        toRotation = to;
        return this;
    }

    /// <summary>Room for <paramref name="count"/> jolt points, for the caller to fill.</summary>
    public Span<Vector3> ShakeOver(int count)
    {
        if (shakePoints.Length < count)
        {
            shakePoints = new Vector3[count];
        }
        shakeCount = count;
        Linear = true;
        return shakePoints.AsSpan(0, count);
    }

    /// <summary>Lets go of what it drove, so a kept tween holds no scene object alive.</summary>
    public void Release()
    {
        Target = null!;
        Completed = null;
        Source = null;
    }

    private Vector3 ShakeOffset(float t)
    {
        // Jolt to jolt in straight lines, from the start point through each jolt and back to the start.
        float along = t * shakeCount;
        int index = Math.Min((int)along, shakeCount - 1);
        Vector3 previous = index == 0 ? Vector3.Zero : shakePoints[index - 1];
        return Vector3.Lerp(previous, shakePoints[index], along - index);
    }

    public void Apply(float eased)
    {
        Vector3 value = Vector3.Lerp(From, To, eased);
        Vector3 local = Target.LocalPosition;
        switch (Property)
        {
            case TweenProperty.LocalPosition: Target.LocalPosition = value; break;
            case TweenProperty.LocalX: Target.LocalPosition = local with { X = value.X }; break;
            case TweenProperty.LocalY: Target.LocalPosition = local with { Y = value.X }; break;
            case TweenProperty.LocalZ: Target.LocalPosition = local with { Z = value.X }; break;
            case TweenProperty.Position: Target.Position = value; break;
            case TweenProperty.Scale: Target.LocalScale = value; break;
            case TweenProperty.LocalRotation: Target.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, eased); break;
            case TweenProperty.Rotation: Target.Rotation = Quaternion.Slerp(fromRotation, toRotation, eased); break;
            case TweenProperty.Shake: Target.Position = From + ShakeOffset(eased); break;
            case TweenProperty.Volume: Source!.volume = value.X; break;
        }
    }
}

/// <summary>Easing curves over t in 0..1.</summary>
public static class Easing
{
    /// <summary>Decelerating quadratic: 1 − (1 − t)².</summary>
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
}
