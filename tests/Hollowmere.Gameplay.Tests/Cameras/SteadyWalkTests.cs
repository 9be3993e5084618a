/*
 * Checks that a held movement key keeps its ground direction when the live camera changes, and
 * takes the new camera's direction once it is pressed again. The test holds a key under one
 * camera, raises the other's priority, and measures the walk before the cut, after it and after a
 * fresh press. Step does the measuring and AssertAlong the comparing, both on the ground plane
 * with world Z in the vector's Y.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Cameras;

public sealed class SteadyWalkTests
{
    // A view from behind the player (looking along −Z) and a set view from the east (looking along −X).
    private const string Field = """
        { "objects": [
          { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [200, 1, 200] } ] },
          { "name": "View", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
          { "name": "Behind", "position": [0, 2, 6], "components": [ { "type": "VirtualCamera", "priority": 10 } ] },
          { "name": "FromEast", "position": [8, 2, 0], "rotation": [0, 90, 0], "components": [ { "type": "VirtualCamera", "priority": 8 } ] },
          { "name": "Player", "tag": "Player",
            "components": [
              { "type": "SteadyWalkAcrossCuts" },
              { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 6, "rotateSlerpRate": 0.2 },
              { "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },
              { "type": "InputReceiver", "actions": [ { "action": "Move", "handler": "OnMove" } ] } ] }
        ] }
        """;

    /// <summary>
    /// Gives direction only, not speed. A player who has not moved gives a zero vector, whose
    /// normalised form is NaN; the comparison in AssertAlong is then false, so standing still fails
    /// the test.
    /// </summary>
    private static Vector2 Step(TestGame game, double seconds)
    {
        Vector3 from = game.Find("Player").Transform.Position;
        game.Advance(seconds);
        Vector3 to = game.Find("Player").Transform.Position;
        return Vector2.Normalize(new Vector2(to.X - from.X, to.Z - from.Z));
    }

    /// <summary>
    /// For unit vectors a dot product above 0.99 allows about 8 degrees of error, room for the
    /// player's gradual turn.
    /// </summary>
    private static void AssertAlong(Vector2 expected, Vector2 walked) =>
        Assert.True(Vector2.Dot(expected, walked) > 0.99f, $"walked {walked}, expected {expected}");

    /// <summary>
    /// The last four numbers are X and Z before and after. W means away from the camera: −Z from
    /// Behind, −X from FromEast. D means screen right: +X from Behind, −Z from FromEast.
    /// </summary>
    [Theory]
    [InlineData("Keyboard/W", 0, -1, -1, 0)]
    [InlineData("Keyboard/D", 1, 0, 0, -1)]
    public void A_direction_held_across_a_cut_walks_on_as_before_until_it_is_let_go(string key, float beforeX, float beforeZ, float afterX, float afterZ)
    {
        using TestGame game = TestGame.Start().LoadText(Field);
        game.Frames(2);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.SetKey(key, true);
        AssertAlong(new Vector2(beforeX, beforeZ), Step(game, 0.5));

        // 20 beats Behind's 10; the key stays down throughout the cut.
        game.Get<VirtualCamera>("FromEast").priority = 20;
        game.Frames(1);
        Assert.Same(game.Get<VirtualCamera>("FromEast"), game.Run.Registry.GetOrCreate<CameraSystem>().Live);
        AssertAlong(new Vector2(beforeX, beforeZ), Step(game, 0.5));

        // Let go and pressed again, the same key walks by the set view on screen.
        input.SetKey(key, false);
        game.Frames(2);
        input.SetKey(key, true);
        game.Frames(1);
        AssertAlong(new Vector2(afterX, afterZ), Step(game, 0.5));
    }
}
