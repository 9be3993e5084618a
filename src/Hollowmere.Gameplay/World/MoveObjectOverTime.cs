using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Gameplay.World;

/// <summary>
/// Moves an object to a fixed local position over time. The end hook is timed by its own wait of
/// the same duration, so it fires on time even if something else stopped or slowed the move.
/// </summary>
public sealed class MoveObjectOverTime : Component
{
    /// <summary>What moves.</summary>
    [SceneRequired]
    public Transform? objectToMove;

    /// <summary>The end point itself, as a local position (not an offset from where the object stands).</summary>
    public Vector3 moveVector;

    /// <summary>Seconds the move takes.</summary>
    [ValueRange(0, 3600)]
    public float moveDuration;

    /// <summary>Invoked when the move starts.</summary>
    public EventHook movementStartEvent = new();

    /// <summary>Invoked <see cref="moveDuration"/> seconds after the start.</summary>
    public EventHook targetReachedEvent = new();

    /// <summary>Starts the move.</summary>
    [HookEntryPoint]
    public void MoveObject()
    {
        movementStartEvent.Invoke();
        Run.Registry.GetOrCreate<TweenRunner>().LocalMove(objectToMove!, moveVector, moveDuration);
        StartSequence(TriggerEvent());
    }

    private IEnumerator<Wait> TriggerEvent()
    {
        yield return Wait.Seconds(moveDuration);
        targetReachedEvent.Invoke();
    }
}
