using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>Fires its hook once it has been told often enough. Every increase at or beyond the limit fires again.</summary>
public sealed class CountEvent : Component
{
    /// <summary>The count at which the hook fires; 0 or less fires at the first increase.</summary>
    public int countLimit;

    /// <summary>Increases so far.</summary>
    [NotInScene]
    public int count;

    /// <summary>Set when the hook fires; read by nothing.</summary>
    [NotInScene]
    public bool eventTriggered;

    /// <summary>Invoked when the count has reached the limit.</summary>
    public EventHook countEvent = new();

    /// <summary>Adds one; at or beyond the limit, invokes the hook.</summary>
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
