using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>Places and turns the player at a point at once and holds the character in door mode for 0.3 seconds.</summary>
public sealed class MovePlayerToPoint : Component
{
    private SceneObject? player;
    private int holds;

    /// <summary>Position and rotation given to the player.</summary>
    [SceneRequired]
    public Transform? newPlayerPosition;

    /// <summary>Moves the player now and releases it 0.3 s later.</summary>
    [HookEntryPoint]
    public void MovePlayerToPosition() => StartSequence(MovePlayer());

    /// <inheritdoc/>
    protected override void OnCreated() => player = Run.Scene.FindWithTag(Tags.Player);

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A hold cut short by the object's end must not leave the player frozen for good.
        if (holds > 0)
        {
            holds = 0;
            Release();
        }
    }

    private IEnumerator<Wait> MovePlayer()
    {
        PlayerBody.SetMoverEnabled(player, false);
        PlayerBody.Controller(player)?.ToggleDoorMode(true);
        holds++;
        player!.Transform.Position = newPlayerPosition!.Position;
        player.Transform.Rotation = newPlayerPosition.Rotation;
        yield return Wait.Seconds(0.3f);
        holds = Math.Max(holds - 1, 0);
        Release();
    }

    private void Release()
    {
        PlayerBody.Controller(player)?.ToggleDoorMode(false);
        PlayerBody.SetMoverEnabled(player, true);
    }
}
