using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// Makes a connection the active one from an event hook, for passages that are not a changer or
/// a door: the title's Play marks the start of a journey, so the first scene's changer for it puts
/// the player where a new game begins, whatever passage the last game went through.
/// </summary>
public sealed class MarkConnection : Component
{
    /// <summary>The passage to make active.</summary>
    public LevelConnection? connection;

    /// <summary>Makes <see cref="connection"/> the active connection.</summary>
    [HookEntryPoint]
    public void MarkActive() => LevelConnection.ActiveConnection = connection;
}
