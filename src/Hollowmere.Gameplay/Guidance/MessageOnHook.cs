using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// A message a template can carry and say from its own hooks ("You need a shovel to dig."): it goes
/// to the scene's message line, and a scene without one stays quiet.
/// </summary>
public sealed class MessageOnHook : Component
{
    /// <summary>What is said.</summary>
    public string text = "";

    /// <summary>Shows the message on the scene's message line.</summary>
    [HookEntryPoint]
    public void Say() => MessageLine.Say(Run, text);
}
