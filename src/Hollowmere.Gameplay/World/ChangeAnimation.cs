using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>Switches its object's animator to a named state, and back to "Idle" after a time.</summary>
public sealed class ChangeAnimation : Component
{
    /// <summary>The state <see cref="ReturnToIdle"/> goes back to.</summary>
    public const string IdleState = "Idle";

    /// <summary>The animator of the component's own object, found at creation.</summary>
    [NotInScene]
    public Animator? anim;

    /// <summary>Switches layer 0 to the state at once.</summary>
    [HookEntryPoint]
    public void ChangeAnimationState(string name) => anim.IfSet()?.CrossFade(name, 0f, 0);

    /// <summary>Switches to "Idle" after <paramref name="time"/> seconds; several calls schedule several switches.</summary>
    [HookEntryPoint]
    public void ReturnToIdle(float time) => ScheduleCall(SetIdle, time);

    /// <summary>Switches layer 0 to "Idle" at once.</summary>
    public void SetIdle() => anim.IfSet()?.CrossFade(IdleState, 0f, 0);

    /// <inheritdoc/>
    protected override void OnCreated() => anim = SceneObject.Get<Animator>();
}
