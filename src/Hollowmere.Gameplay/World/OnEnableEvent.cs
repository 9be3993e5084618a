using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.World;

/// <summary>Fires a hook each time its object (or the component) is switched on, and another each time it is switched off.</summary>
public sealed class OnEnableEvent : Component
{
    /// <summary>Invoked when the component becomes enabled and active.</summary>
    public EventHook enableEvent = new();

    /// <summary>Invoked when it stops being enabled and active.</summary>
    public EventHook disableEvent = new();

    /// <inheritdoc/>
    protected override void OnEnabled() => enableEvent.Invoke();

    /// <inheritdoc/>
    protected override void OnDisabled() => disableEvent.Invoke();
}
