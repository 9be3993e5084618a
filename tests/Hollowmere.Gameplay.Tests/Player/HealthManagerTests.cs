/*
 * Tests HealthManager by calling DamagePlayer and letting game time pass between hits. Start
 * builds a scene with a splat object, three streak objects, a player and a HookLog that the damage
 * and death hooks call, so the order of hooks can be read from its Entries. What the player would
 * see is read from the activity of the splat and streak objects. Hits that should count are spaced
 * 1.1 seconds apart, just over the invulnerable time of 1.0.
 */
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

/// <summary>Records what the health hooks did, in order.</summary>
public sealed class HookLog : Hollowmere.Engine.Scene.Component
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// The scene's hooks reach this method by name and pass their "arg" text as what, so renaming
    /// it also means changing the JSON in Start.
    /// </summary>
    [Hollowmere.Engine.Hooks.HookEntryPoint]
    public void Note(string what) => Entries.Add(what);
}

public sealed class HealthManagerTests
{
    /// <summary>
    /// The splat lasts 0.5 seconds and the invulnerable time 1.0, which leaves half a second in
    /// which the splat is gone but the player still cannot be hurt. The test of a dropped hit
    /// relies on that gap.
    /// </summary>
    private static TestGame Start(int hitPoints, out HealthManager health)
    {
        TestGame game = TestGame.Start().LoadText($$"""
            {
              "objects": [
                { "name": "Log", "components": [ { "type": "HookLog" } ] },
                { "name": "Splat", "active": false },
                { "name": "Streak0", "active": false }, { "name": "Streak1", "active": false }, { "name": "Streak2", "active": false },
                {
                  "name": "Player", "tag": "Player",
                  "components": [ {
                    "type": "HealthManager", "hitPoints": {{hitPoints}}, "invulTime": 1.0,
                    "screenSplat": "Splat", "screenSplatDuration": 0.5,
                    "bloodStreaks": ["Streak0", "Streak1", "Streak2"],
                    "damageEvent": [ { "target": "Log", "component": "HookLog", "call": "Note", "arg": "damage" } ],
                    "deathEvent": [ { "target": "Log", "component": "HookLog", "call": "Note", "arg": "death" } ]
                  } ]
                }
              ]
            }
            """);
        health = game.Get<HealthManager>("Player");
        return game;
    }

    /// <summary>
    /// Draws the streaks in order, x for shown and a dot for hidden: "x.." means that Streak0 alone
    /// is active.
    /// </summary>
    private static string Streaks(TestGame game) =>
        string.Concat(new[] { "Streak0", "Streak1", "Streak2" }.Select(n => game.Find(n).OwnActive ? "x" : "."));

    [Fact]
    public void Three_hits_apart_reveal_the_streaks_in_turn_and_the_last_one_kills()
    {
        using TestGame game = Start(3, out HealthManager health);
        var seen = new List<string>();
        for (int hit = 0; hit < 3; hit++)
        {
            health.DamagePlayer();
            // Taken right after the hit, before any time passes. "2:x..:True:False" reads as two
            // points left, the first streak shown, the splat visible and no further damage
            // accepted.
            seen.Add($"{health.hitPoints}:{Streaks(game)}:{game.Find("Splat").OwnActive}:{health.canBeDamaged}");
            game.Advance(1.1);
        }
        Assert.Equal(["2:x..:True:False", "1:xx.:True:False", "0:xxx:True:False"], seen);
        // The killing hit runs the damage hook too, and runs it before the death hook.
        Assert.Equal(["damage", "damage", "damage", "death"], game.Get<HookLog>("Log").Entries);
        Assert.False(game.Find("Splat").OwnActive);
    }

    [Fact]
    public void A_hit_inside_the_invulnerable_time_is_dropped_entirely()
    {
        using TestGame game = Start(3, out HealthManager health);
        health.DamagePlayer();
        // 0.6 seconds after the first hit the splat has ended but the invulnerable time has not,
        // so a splat seen now could only come from the second hit.
        game.Advance(0.6);
        health.DamagePlayer();
        Assert.Equal(2, health.hitPoints);
        Assert.False(game.Find("Splat").OwnActive);
        Assert.Equal(["damage"], game.Get<HookLog>("Log").Entries);
        // Makes 1.1 seconds since the first hit. Had the dropped hit restarted the timer, it would
        // run until 1.6 and the player would still be invulnerable.
        game.Advance(0.5);
        Assert.True(health.canBeDamaged);
    }

    /// <summary>
    /// The streak depends on the points left: 2 shows the first, 1 the second and 0 the third.
    /// Starting from 5, two hits leave 3 and show none, and a third hit leaves 2 and shows the
    /// first. Starting from 1, a single hit shows just the last streak and kills. Hits at 0 points
    /// do nothing, whether the player died or started there.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "...", "damage damage")]
    [InlineData(5, 3, "x..", "damage damage damage")]
    [InlineData(1, 1, "..x", "damage death")]
    [InlineData(1, 3, "..x", "damage death")]
    [InlineData(0, 2, "...", "")]
    public void Hit_points_decide_streaks_and_hooks(int hitPoints, int hits, string streaks, string hooks)
    {
        using TestGame game = Start(hitPoints, out HealthManager health);
        for (int i = 0; i < hits; i++)
        {
            health.DamagePlayer();
            game.Advance(1.1);
        }
        Assert.Equal(streaks, Streaks(game));
        Assert.Equal(hooks, string.Join(" ", game.Get<HookLog>("Log").Entries));
    }

    [Fact]
    public void Fewer_than_three_blood_streaks_is_a_scene_error()
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<Hollowmere.Engine.ContentFiles.SceneFileException>(() => game.LoadText("""
            { "objects": [ { "name": "A" }, { "name": "Player", "components": [ { "type": "HealthManager", "bloodStreaks": ["A"] } ] } ] }
            """));
        // Loading itself throws, before any frame runs. The whole message is compared, so a change
        // to its wording or to the test scene's name has to be made here as well.
        Assert.Equal("scenes/TestScene.json:1: object 'Player', component 'HealthManager', field 'bloodStreaks', needs a list of at least 3 items, found a list of 1", error.Message);
    }
}
