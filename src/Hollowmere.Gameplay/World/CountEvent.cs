using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>
/// Fires <see cref="countEvent"/> once it has been told often enough. Increases past the limit
/// fire it again: the count keeps rising and every increase asks whether it has reached the limit.
/// </summary>
public sealed class CountEvent : Component
{
    /// <summary>The count at which the event fires.</summary>
    public int countLimit;

    /// <summary>Increases so far.</summary>
    [NotInScene]
    public int count;

    /// <summary>Set when the event fires.</summary>
    [NotInScene]
    public bool eventTriggered;

    /// <summary>Invoked when the count has reached the limit.</summary>
    public EventHook countEvent = new();

    /// <summary>Adds one and fires when the limit is reached.</summary>
    [HookEntryPoint]
    public void IncreaseCount()
    {
        count++;
        if (count >= countLimit)
        {
            countEvent.Invoke();
            eventTriggered = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        count = 0;
        eventTriggered = false;
    }
}
