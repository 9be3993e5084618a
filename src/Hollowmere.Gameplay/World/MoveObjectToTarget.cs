using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Gameplay.World;

/// <summary>Moves its own object to where a target stands at the call (a target that moves later is not followed).</summary>
public sealed class MoveObjectToTarget : Component
{
    /// <summary>Invoked <see cref="duration"/> seconds after the start.</summary>
    public EventHook destinationReachedEvent = new();

    /// <summary>Where to go.</summary>
    [SceneRequired]
    public Transform? target;

    /// <summary>Seconds the move takes.</summary>
    [ValueRange(0, 3600)]
    public float duration;

    /// <summary>Starts the move.</summary>
    [HookEntryPoint]
    public void MoveToTarget()
    {
        Run.Registry.GetOrCreate<TweenRunner>().Move(Transform, target!.Position, duration);
        StartSequence(ReachedDestinationEventCall());
    }

    private IEnumerator<Wait> ReachedDestinationEventCall()
    {
        yield return Wait.Seconds(duration);
        destinationReachedEvent.Invoke();
    }
}
