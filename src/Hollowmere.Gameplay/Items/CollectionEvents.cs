namespace Hollowmere.Gameplay.Items;

/// <summary>
/// The run's three collection events. Gameplay reaches them through the static events of
/// <see cref="HoleCollectable"/> and <see cref="InteractCollectable"/>; they live here, one set per
/// run, so a new run starts with no listeners.
/// </summary>
public sealed class CollectionEvents
{
    internal Action<string>? holeCollected;
    internal Action? carrotCollected;
    internal Action<string>? interactCollected;

    /// <summary>Handlers of the hole-collected event, in subscription order (for checks).</summary>
    public int HoleListenerCount => holeCollected?.GetInvocationList().Length ?? 0;

    /// <summary>Handlers of the carrot-collected event.</summary>
    public int CarrotListenerCount => carrotCollected?.GetInvocationList().Length ?? 0;

    /// <summary>Handlers of the interact-collected event.</summary>
    public int InteractListenerCount => interactCollected?.GetInvocationList().Length ?? 0;
}
