using System.Numerics;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class FallCatcherTests
{
    // The player's field is the fixture's wide ground; here it stands on a 10 m platform instead,
    // with a ledge 1.5 m lower along its east side and nothing at all to the west.
    private static string Scene() => PlayerScene.Text(more: """
        ,
        { "name": "Platform", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] },
        { "name": "Ledge", "position": [7, -2, 0], "components": [ { "type": "BoxCollider", "size": [4, 1, 10] } ] }
        """).Replace("""{ "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [200, 1, 200] } ] },""", "")
        .Replace("""{ "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },""",
            """{ "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] }, { "type": "FallCatcher" },""");

    private static bool Fell(string line) => line.Contains("fell out of the world", StringComparison.Ordinal);

    [Fact]
    public void Walking_past_the_edge_of_the_world_is_caught_at_once_and_put_back_on_the_last_ground_logged_once()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player, Scene());
        player.OnMove(PlayerScene.Move(-1f, 0f));
        float lowest = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            game.Frames(1);
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        Assert.True(lowest > -0.5f, $"fell to {lowest} before being caught");
        Assert.InRange(player.Transform.Position.X, -5f, -4f);
        Assert.Single(game.Log, Fell);

        // Back on its feet for a while, the next fall is news again.
        player.OnMove(PlayerScene.Move(1f, 0f));
        game.Advance(1.5);
        player.OnMove(PlayerScene.Move(-1f, 0f));
        game.Advance(3);
        Assert.Equal(2, game.Log.Count(Fell));
    }

    [Fact]
    public void Stepping_down_onto_lower_ground_is_an_ordinary_fall_and_a_player_sunk_into_the_floor_is_put_back_on_it()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player, Scene());
        player.OnMove(PlayerScene.Move(1f, 0f));
        game.Advance(4);
        Assert.True(player.Transform.Position.X > 6f && MathF.Abs(player.Transform.Position.Y + 1.5f) < 0.05f, $"at {player.Transform.Position}");
        Assert.DoesNotContain(game.Log, Fell);

        var standing = player.Transform.Position;
        // Sunk with its centre inside the ledge (and no move this frame that would push it out),
        // the body has nothing under it it could stand on.
        player.Enabled = false;
        player.Transform.Position = standing with { Y = standing.Y - 1f };
        game.Frames(1);
        Assert.True(Vector3.Distance(standing, player.Transform.Position) < 1e-3f, $"left at {player.Transform.Position}");
        Assert.Single(game.Log, Fell);
    }
}
