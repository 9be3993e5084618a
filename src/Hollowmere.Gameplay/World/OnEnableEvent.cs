using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.World;

/// <summary>Fires one hook when it is switched on (also when its scene loads active) and another when switched off.</summary>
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
