/*
 * Records AppServices.SteeringCharacter after the start, a pause, a second pause press and a
 * change to a scene without a player, then compares the whole sequence.
 */
using Hollowmere.Engine.Application;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class SteeringTests
{
    [Fact]
    public void The_host_is_told_when_a_character_is_steered_paused_or_gone()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        AppServices app = AppServices.Of(game.Run);
        var seen = new List<bool> { app.SteeringCharacter };
        player.OnPauseGame(PlayerScene.Pause());
        seen.Add(app.SteeringCharacter);
        // The same notification toggles, so this second call resumes the game.
        player.OnPauseGame(PlayerScene.Pause());
        seen.Add(app.SteeringCharacter);
        game.LoadText("""{ "objects": [ { "name": "Menu" } ] }""", "Menu");
        seen.Add(app.SteeringCharacter);
        Assert.Equal([true, false, true, false], seen);
    }
}
