using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>Fires its hook a set time after it is told, or after the scene starts. Each start waits on its own.</summary>
public sealed class TimedEvent : Component
{
    /// <summary>Start the wait by itself at start.</summary>
    public bool triggerOnStart;

    /// <summary>Seconds of game time before the hook fires.</summary>
    [ValueRange(0, 3600)]
    public float delay;

    /// <summary>Invoked when a wait is over.</summary>
    public EventHook timedEvent = new();

    private Action? fire;

    /// <summary>Starts one delayed firing; firings started during a wait are not merged.</summary>
    [HookEntryPoint]
    public void TriggerEventOnDelay() => ScheduleCall(fire ??= Fire, delay);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (triggerOnStart)
        {
            TriggerEventOnDelay();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // The wait and the firing as one call made once: a timed hook often starts another's wait
        // in play, frames after any press.
        fire = Fire;
    }

    private void Fire() => timedEvent.Invoke();
}
