using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>Moves and turns the player to a target after three waits set in the scene, holding the player still between the first and the last.</summary>
public sealed class TeleportPlayer : Component
{
    private SceneObject? player;
    private int holds;

    /// <summary>Position and rotation given to the player.</summary>
    [SceneRequired]
    public Transform? teleportTarget;

    /// <summary>Seconds before the player is frozen (the player can still move).</summary>
    [ValueRange(0, 3600)]
    public float stopPlayerDelay;

    /// <summary>Seconds between freezing and moving.</summary>
    [ValueRange(0, 3600)]
    public float delayBeforeTeleport;

    /// <summary>Seconds between moving and releasing.</summary>
    [ValueRange(0, 3600)]
    public float delayAfterTeleport;

    /// <summary>Starts the teleport; a second call runs beside the first.</summary>
    [HookEntryPoint]
    public void Teleport() => StartSequence(DelayTeleport());

    /// <inheritdoc/>
    protected override void OnCreated() => player = Run.Scene.FindWithTag(Tags.Player);

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // Teleports cut short by the object's end must not leave the player frozen for good.
        if (holds > 0)
        {
            holds = 0;
            Release();
        }
    }

    private IEnumerator<Wait> DelayTeleport()
    {
        yield return Wait.Seconds(stopPlayerDelay);
        PlayerBody.Controller(player)?.ToggleTransitionMode(true);
        PlayerBody.SetMoverEnabled(player, false);
        holds++;
        yield return Wait.Seconds(delayBeforeTeleport);
        player!.Transform.Position = teleportTarget!.Position;
        player.Transform.Rotation = teleportTarget.Rotation;
        yield return Wait.Seconds(delayAfterTeleport);
        holds = Math.Max(holds - 1, 0);
        Release();
    }

    private void Release()
    {
        PlayerBody.SetMoverEnabled(player, true);
        if (PlayerBody.Controller(player) is { } controller)
        {
            // Also revives a controller something else switched off.
            controller.Enabled = true;
            controller.ToggleTransitionMode(false);
        }
    }
}
