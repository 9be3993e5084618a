using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// The one way every part that places the player moves the character: its character controller
/// is switched off while the position (and rotation) is written, and on again afterwards, so the
/// capsule does not sweep from the old place to the new one.
/// </summary>
public static class PlayerBody
{
    /// <summary>The player's character controller, or null (also while the player is being destroyed).</summary>
    public static CapsuleMover? Mover(SceneObject? player) => player is { IsAlive: true } ? player.Get<CapsuleMover>() : null;

    /// <summary>The player's controller, or null (also while the player is being destroyed).</summary>
    public static PlayerController? Controller(SceneObject? player) => player is { IsAlive: true } ? player.Get<PlayerController>() : null;

    /// <summary>Switches the player's character controller on or off (nothing when there is none).</summary>
    public static void SetMoverEnabled(SceneObject? player, bool enabled)
    {
        if (Mover(player) is { } mover)
        {
            mover.Enabled = enabled;
        }
    }

    /// <summary>Places the player at <paramref name="position"/> with the controller off meanwhile; the rotation is kept.</summary>
    public static void Place(SceneObject player, Vector3 position)
    {
        SetMoverEnabled(player, false);
        player.Transform.Position = position;
        SetMoverEnabled(player, true);
    }
}
