using System.Numerics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Tweens;

/// <summary>
/// Fire-and-forget tweens of transforms in scaled time. Each frame (after the per-frame steps) every
/// running tween moves its target towards the end value along <see cref="Easing.OutQuad"/>, the
/// default easing: quick at first, settling gently, which reads well for objects popping and flying.
/// A tween of a destroyed object stops; a new tween of the same property of the same transform
/// takes over from the older one.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = [];

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.AfterFrameSteps;

    /// <summary>Tweens still running.</summary>
    public int Count => tweens.Count;

    /// <summary>The tweens still running, for tools and tests.</summary>
    public IReadOnlyList<Tween> Running => tweens;

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public Tween LocalMove(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(new Tween(target, TweenProperty.LocalPosition, target.LocalPosition, to, duration, completed));

    /// <summary>Moves one local axis (0 x, 1 y, 2 z) to <paramref name="to"/>, leaving the others free.</summary>
    public Tween LocalMoveAxis(Transform target, int axis, float to, float duration, Action? completed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 2);
        float from = axis switch { 0 => target.LocalPosition.X, 1 => target.LocalPosition.Y, _ => target.LocalPosition.Z };
        return Add(new Tween(target, (TweenProperty)((int)TweenProperty.LocalX + axis), new Vector3(from), new Vector3(to), duration, completed));
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(new Tween(target, TweenProperty.Position, target.Position, to, duration, completed));

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration, Action? completed = null) =>
        Add(new Tween(target, TweenProperty.Scale, target.LocalScale, to, duration, completed));

    /// <summary>Scales uniformly to <paramref name="to"/> on all three axes.</summary>
    public Tween Scale(Transform target, float to, float duration, Action? completed = null) => Scale(target, new Vector3(to), duration, completed);

    /// <summary>Turns the local rotation to <paramref name="to"/> (spherical interpolation).</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration, Action? completed = null) =>
        Add(new Tween(target, TweenProperty.LocalRotation, Vector3.Zero, Vector3.Zero, duration, completed) { FromRotation = target.LocalRotation, ToRotation = to });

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
            if (!tween.Target.SceneObject.IsSet())
            {
                tween.Finished = true;
                continue;
            }
            tween.Elapsed += dt;
            float t = tween.Duration <= 0f ? 1f : Math.Clamp(tween.Elapsed / tween.Duration, 0f, 1f);
            tween.Apply(Easing.OutQuad(t));
            if (t >= 1f)
            {
                tween.Finished = true;
                if (tween.Completed is not null)
                {
                    tween.Completed();
                }
            }
        }
        tweens.RemoveAll(static tween => tween.Finished);
    }

    private Tween Add(Tween tween)
    {
        foreach (Tween running in tweens)
        {
            if (ReferenceEquals(running.Target, tween.Target) && running.Property == tween.Property)
            {
                running.Finished = true;
            }
        }
        tweens.Add(tween);
        return tween;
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
}

/// <summary>One running tween.</summary>
public sealed class Tween
{
    internal Tween(Transform target, TweenProperty property, Vector3 from, Vector3 to, float duration, Action? completed)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Completed = completed;
    }

    /// <summary>The transform driven.</summary>
    public Transform Target { get; }

    /// <summary>Which property.</summary>
    public TweenProperty Property { get; }

    /// <summary>Start value.</summary>
    public Vector3 From { get; }

    /// <summary>End value.</summary>
    public Vector3 To { get; }

    /// <summary>Length in scaled seconds.</summary>
    public float Duration { get; }

    /// <summary>Scaled seconds run so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True once it reached its end or was taken over.</summary>
    public bool Finished { get; internal set; }

    internal Action? Completed { get; }

    internal Quaternion FromRotation { get; init; }

    internal Quaternion ToRotation { get; init; }

    internal void Apply(float eased)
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
            case TweenProperty.LocalRotation: Target.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, eased); break;
        }
    }
}

/// <summary>Easing curves over t in 0..1.</summary>
public static class Easing
{
    /// <summary>Decelerating quadratic: 1 − (1 − t)².</summary>
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
}
