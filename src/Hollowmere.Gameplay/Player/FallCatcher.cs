using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Travel;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// The safety net under the world: remembers the last ground the player's mover stood on, and when
/// the player is off the world (no solid surface under the body within <see cref="fallDepth"/> of
/// the feet: walked past an edge, or pushed down into a floor, where the mover may still report
/// ground) puts the player back there at once. A player who keeps walking into the void is caught
/// again each time; that is logged once, until the player has stood a second on ground again. It sits beside the mover and the
/// player controller and changes neither: it only places the player the way every relocation does,
/// with the mover switched off meanwhile. It looks after the frame's move, in the late step.
/// </summary>
public sealed class FallCatcher : Component, ICheckedOnLoad
{
    // Standing this long on ground after a catch makes the next catch worth a log line of its own.
    private const float SettledSeconds = 1f;

    /// <summary>How far below the feet ground may lie and still be fallen onto, in metres; with none that near the player is caught.</summary>
    [ValueRange(0.1, 1000)]
    public float fallDepth = 3f;

    private CapsuleMover? mover;

    // Where a caught player is put back: the last ground stood on, at first where the player started.
    private Vector3 lastGround;
    private float groundedSinceCatch = SettledSeconds;

    /// <inheritdoc/>
    public string? CheckOnLoad() => SceneObject.Get<CapsuleMover>() is null
        ? "needs a CapsuleMover on the same object: it is the mover's ground it remembers"
        : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        mover = SceneObject.Get<CapsuleMover>();
        lastGround = Transform.Position;
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (mover.IfSet() is not { IsOperating: true } body)
        {
            return;
        }
        bool somethingBelow = SolidBelow(body);
        if (body.IsGrounded && somethingBelow)
        {
            lastGround = Transform.Position;
            groundedSinceCatch += Run.Clock.FrameTime;
        }
        else if (!somethingBelow)
        {
            Vector3 fellAt = Transform.Position;
            PlayerBody.Place(SceneObject, lastGround);
            if (groundedSinceCatch >= SettledSeconds)
            {
                Run.Log.Write(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                    $"'{SceneObject.Name}' fell out of the world at ({fellAt.X:0.##}, {fellAt.Y:0.##}, {fellAt.Z:0.##}); put back on the ground at ({lastGround.X:0.##}, {lastGround.Y:0.##}, {lastGround.Z:0.##})."));
            }
            groundedSinceCatch = 0f;
        }
    }

    /// <summary>
    /// A ray from the body's centre down past the feet: it starts inside the player's own capsule,
    /// which it sees past, and a centre already inside a floor does not see that floor either, so a
    /// body pushed into the ground counts as having nothing under it.
    /// </summary>
    private bool SolidBelow(CapsuleMover body)
    {
        Vector3 centre = Transform.LocalToWorld(body.center);
        float toFeet = MathF.Max(centre.Y - Transform.Position.Y, 0f);
        return Run.Registry.GetOrCreate<PhysicsWorld>().RayCast(centre, -Vector3.UnitY, toFeet + fallDepth, out _);
    }
}
