using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// A trigger volume at a scene's edge. The player walking in makes its connection the active one
/// and starts a scene transition; at the start of a scene, the changer whose connection is the
/// active one (both unset counts as equal) puts the player on its spawn point.
/// </summary>
public sealed class LevelChanger : Component
{
    /// <summary>The scene object tagged "Player", found at creation.</summary>
    private SceneObject? player;

    /// <summary>The passage this changer belongs to.</summary>
    public LevelConnection? connection;

    /// <summary>The scene to load.</summary>
    [SceneRequired]
    public string targetSceneName = "";

    /// <summary>Where the player stands when arriving through <see cref="connection"/>.</summary>
    public Transform? spawnPoint;

    /// <summary>The effect of the change.</summary>
    public TransitionSettings? transition;

    /// <inheritdoc/>
    protected override void OnCreated() => player = Run.Scene.FindWithTag(Tags.Player);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        // A changer without a spawn point (or a scene without a player) has nowhere to put anyone.
        if (ReferenceEquals(connection, LevelConnection.ActiveConnection) && player.IfSet() is { } body && spawnPoint is { } spawn && spawn.SceneObject.IsSet())
        {
            PlayerBody.Place(body, spawn.Position);
        }
    }

    /// <inheritdoc/>
    protected override void OnBodyEntered(SceneObject body)
    {
        if (!body.HasTag(Tags.Player))
        {
            return;
        }
        LevelConnection.ActiveConnection = connection;
        PlayerController? controller = PlayerBody.Controller(body);
        controller?.ToggleTransitionMode(true);
        ScreenTransition change = TransitionService.Of(Run).TransitionToScene(targetSceneName, transition, 0f);
        StartSequence(GiveBackControlIfTheSceneStays(change, controller));
    }

    /// <summary>
    /// A target scene that cannot be loaded (a broken file) leaves this scene running, and the
    /// player must not stay frozen in it. When the load works this changer goes with its scene and
    /// the sequence with it.
    /// </summary>
    private static IEnumerator<Wait> GiveBackControlIfTheSceneStays(ScreenTransition change, PlayerController? controller)
    {
        while (!change.Finished)
        {
            yield return Wait.NextFrame;
        }
        controller.IfSet()?.ToggleTransitionMode(false);
    }
}
