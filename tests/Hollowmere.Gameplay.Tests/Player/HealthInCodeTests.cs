/*
 * Builds a HealthManager in code with fewer than the three blood streaks a scene file must list,
 * and checks that three hits still take it from 3 points to 0 and run deathEvent.
 */
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class HealthInCodeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_manager_made_in_code_with_fewer_than_three_streaks_survives_the_last_hit(int streaks)
    {
        using TestGame game = TestGame.Start();
        var health = game.Create("Player").Add<HealthManager>();
        health.hitPoints = 3;
        health.bloodStreaks = [.. Enumerable.Range(0, streaks).Select(i => game.Create($"Streak{i}"))];
        bool died = false;
        health.deathEvent.Add(() => died = true);
        for (int hit = 0; hit < 3; hit++)
        {
            health.DamagePlayer();
            // The wait must outlast the invulnerable time a manager made in code starts with, or
            // later hits would be dropped and the points would stay above 0.
            game.Advance(0.1);
        }
        Assert.Equal(0, health.hitPoints);
        Assert.True(died);
    }
}
