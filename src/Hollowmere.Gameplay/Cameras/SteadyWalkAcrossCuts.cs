using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>
/// Keeps the walk going the way it went when the view cuts to another camera while a direction is
/// held: the player controller still reads its move against the main camera, so this rewrites the
/// held move, each frame before the controller walks, into the one that gives the same direction in
/// the world against the new view. Letting go of the direction ends the hold; the next press walks
/// by the view on screen. Place it on the player's object before its <see cref="PlayerController"/>:
/// it hears the same move input and must run first in the frame.
/// </summary>
public sealed class SteadyWalkAcrossCuts : Component
{
    // Below this the new view looks too nearly straight down to steer the ground by.
    private const float SmallestBasis = 1e-3f;

    private PlayerController? controller;
    private Transform? view;
    private bool heard;
    private Vector2 held;
    private Vector2 heldLastFrame;
    private VirtualCamera? liveLastFrame;
    private (Vector2 Forward, Vector2 Right) basisLastFrame;
    private (Vector2 Forward, Vector2 Right)? kept;

    /// <summary>
    /// Move input, heard beside the controller's own handler; the value is read from the controller
    /// after its handler has run, as it shaped it (a running stick is normalised).
    /// </summary>
    public void OnMove(InputNotification notification) => heard = true;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        controller = SceneObject.Get<PlayerController>();
        view = MainCamera.Find(Run);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (view is not { } camera || !camera.SceneObject.IsSet() || controller.IfSet() is not { } walker)
        {
            return;
        }
        if (heard)
        {
            held = walker.move;
            heard = false;
        }
        VirtualCamera? live = Run.Registry.GetOrCreate<CameraSystem>().Live;
        (Vector2 Forward, Vector2 Right) basis = (Flat(camera.Forward), Flat(camera.Right));
        if (held == Vector2.Zero)
        {
            kept = null;
        }
        else if (kept is null && heldLastFrame != Vector2.Zero && liveLastFrame != null && !ReferenceEquals(live, liveLastFrame))
        {
            kept = basisLastFrame;
        }
        if (kept is { } before)
        {
            walker.move = Rewrite(held, before, basis);
        }
        heldLastFrame = held;
        liveLastFrame = live;
        basisLastFrame = basis;
    }

    private static Vector2 Flat(Vector3 direction) => new(direction.X, direction.Z);

    // Solves forward * y + right * x = the world step the old view gave; a view that cannot express
    // it leaves the move as held.
    private static Vector2 Rewrite(Vector2 move, (Vector2 Forward, Vector2 Right) before, (Vector2 Forward, Vector2 Right) now)
    {
        Vector2 step = (before.Forward * move.Y) + (before.Right * move.X);
        float determinant = (now.Right.X * now.Forward.Y) - (now.Forward.X * now.Right.Y);
        if (MathF.Abs(determinant) < SmallestBasis)
        {
            return move;
        }
        float x = ((step.X * now.Forward.Y) - (now.Forward.X * step.Y)) / determinant;
        float y = ((now.Right.X * step.Y) - (step.X * now.Right.Y)) / determinant;
        return new Vector2(x, y);
    }
}
