using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// The house's plain doors swing into their rooms and stay open at 45 degrees: the corner between
/// an open door and the wall it stands from must not take in a player who backs out of the room
/// along that wall, or they are held in it, pressing toward the view.
/// </summary>
public sealed class OpenDoorCornerTests
{
    public static TheoryData<string, float, float> BackingOut => new()
    {
        // door, and where a player backing north toward the hall starts
        { "ParlourDoor", -5.5f, -3.9f },
        { "ParlourDoor", -4.6f, -3.9f },
        { "ParlourDoor", -4.3f, -3.9f },
        { "StudyDoor", 0.5f, -5f },
        { "StudyDoor", 1.5f, -5f },
    };

    [Theory]
    [MemberData(nameof(BackingOut))]
    public void Backing_out_along_the_wall_never_ends_behind_the_open_door(string doorName, float x, float z)
    {
        using TestGame game = TestGame.Start().Load("House");
        game.FrameStep = 1.0 / 60;
        game.Frames(2);
        var door = game.Get<Door>(doorName);
        door.UnlockDoor();
        door.Interact();
        game.Advance(1.5);
        var player = game.Run.Scene.FindWithTag("Player")!;
        var mover = player.Get<CapsuleMover>()!;
        PlayerBody.Place(player, new Vector3(x, 0f, z));

        for (int frame = 0; frame < 180; frame++)
        {
            mover.Move(new Vector3(0f, -0.36f, 0.0367f));
            game.Frames(1);
        }

        // Behind the door: on the far side of its panel from the room, between it and the wall.
        Vector3 hinge = door.Transform.Position;
        Vector3 along = door.Transform.DirectionToWorld(-Vector3.UnitZ);
        Vector3 feet = player.Transform.Position - hinge;
        float side = along.X * feet.Z - along.Z * feet.X;
        bool behind = side < 0f && feet.Z > -1f && feet.Z < 0f;
        Assert.False(behind, $"backing out from ({x}, {z}) held the player at {player.Transform.Position}, behind {doorName}");
    }
}
