using Hollowmere.Engine.Hooks;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// A change of state the animator makes by itself while its bool parameters say so: from
/// <see cref="from"/> (empty: any state of the target's layer) into <see cref="to"/>, fading over
/// <see cref="duration"/> seconds, while every condition holds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state the layer must be in; empty: any.</summary>
    public string from = "";

    /// <summary>The state to go to (its clip names the layer).</summary>
    public string to = "";

    /// <summary>Bool parameters that must all hold their values; none: the transition is taken at once.</summary>
    public List<AnimatorCondition> conditions = [];

    /// <summary>Fade time in seconds; 0 switches at once.</summary>
    public float duration = 0.15f;
}

/// <summary>One bool parameter and the value a transition needs it to have.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The parameter's name, as gameplay sets it with <see cref="Animator.SetBool"/>.</summary>
    public string parameter = "";

    /// <summary>The value it must have.</summary>
    public bool value = true;
}

/// <summary>
/// A hook run when a state's clip reaches <see cref="time"/> seconds: once per pass of a looping
/// clip, once for a clip that holds its last pose.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>The state whose clip carries the event.</summary>
    public string state = "";

    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>What the event calls.</summary>
    public EventHook animationEvent = new();
}
