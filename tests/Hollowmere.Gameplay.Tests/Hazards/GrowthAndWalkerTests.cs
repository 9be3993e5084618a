/*
 * Checks two hazards by stepping game time: a growth that takes delayed blows, and a walker that
 * goes round a list of waypoints. Each test builds its scene from JSON, and most read a
 * HookCounter that the hazard's event calls. Timings are checked within narrow ranges because
 * changes show up only on whole frames. Waypoints are placed so that an arrival happens at a known
 * moment, often on the very first frame.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Particles;
using Hollowmere.Gameplay.Hazards;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Hazards;

public sealed class GrowthAndWalkerTests
{
    /// <summary>
    /// Interacting calls Damage through the trigger's event. The hit delay and the invulnerable
    /// delay are 0.5 s each, so a growth under constant pressing accepts one blow per second.
    /// </summary>
    private const string Growth = """
        { "objects": [
          { "name": "Counter", "components": [ { "type": "HookCounter" } ] },
          { "name": "Growth", "tag": "AxePoint", "components": [
            { "type": "TriggerEventOnInteract", "interactEvent": [ { "target": "Growth", "component": "Tumor", "call": "Damage" } ] },
            { "type": "AudioSource", "clip": "sounds/splat" },
            { "type": "Tumor", "hitPoints": 3, "bloodShower": "Growth/Blood", "hitDelay": 0.5, "invulDelay": 0.5,
              "destroyedEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ] } ],
            "children": [ { "name": "Blood", "components": [ { "type": "ParticleEmitter", "playOnStart": false, "looping": false, "duration": 0.2 } ] } ] }
        ] }
        """;

    [Fact]
    public void Pressing_all_the_time_deals_one_blow_per_hit_and_invulnerable_delay_and_the_third_fells_the_growth_after_its_delay()
    {
        using TestGame game = TestGame.Start().LoadText(Growth);
        var trigger = game.Get<TriggerEventOnInteract>("Growth");
        var tumor = game.Get<Tumor>("Growth");
        var felled = game.Get<HookCounter>("Counter");
        var hitPointsSeen = new List<(double Time, int HitPoints)>();
        int last = tumor.hitPoints;
        // Stops at 2.45 s, just before the third blow takes effect at 2.5 s, so the state between
        // accepting that blow and feeling it can be checked.
        while (game.Run.Clock.Time < 2.45)
        {
            // Called on every frame whether or not the trigger is ready, so presses during the
            // delays must have no effect.
            trigger.Interact();
            game.Frames(1);
            if (tumor.hitPoints != last)
            {
                // Records a change on the frame it is first seen, so a time can lie slightly after
                // the exact 0.5 s or 1.5 s.
                last = tumor.hitPoints;
                hitPointsSeen.Add((game.Run.Clock.Time, last));
            }
        }
        // Blows accepted at 0, 1 and 2 s take effect half a second later each.
        Assert.Equal([2, 1], hitPointsSeen.Select(h => h.HitPoints));
        Assert.InRange(hitPointsSeen[0].Time, 0.49, 0.53);
        Assert.InRange(hitPointsSeen[1].Time, 1.49, 1.55);
        Assert.Equal(0, felled.Calls);
        Assert.False(trigger.canInteract);
        // Takes the clock from about 2.45 s to 2.55 s, past the moment the third blow lands.
        game.Advance(0.1);
        Assert.Equal(0, tumor.hitPoints);
        Assert.Equal(1, felled.Calls);
        Assert.InRange(game.Get<AudioSource>("Growth").pitch, 0.9f, 1.1f);
        // Emission lasts only 0.2 s, so particles still alive also count as proof that the blood
        // was started.
        Assert.True(game.Get<ParticleEmitter>("Blood").IsEmitting || game.Get<ParticleEmitter>("Blood").AliveCount > 0);
        // After the last blow the trigger is usable again once the invulnerable delay is over.
        game.Advance(0.5);
        Assert.True(trigger.canInteract);
        Assert.False(tumor.isBeingAttacked);

        // Not removed by its hook: a further blow fells it again.
        trigger.Interact();
        // Waits past the 0.5 s hit delay. Hit points go from 0 to -1, so they are not held at
        // zero, and the destroyed event fires below zero too.
        game.Advance(0.55);
        Assert.Equal(-1, tumor.hitPoints);
        Assert.Equal(2, felled.Calls);
    }

    // Three waypoints on open ground; the walker stands on the one the test names.
    private static string Walker(string position, bool random, string points = "[0, 0, 0]|[6, 0, 0]|[6, 0, 6]") => $$"""
        { "objects": [
          { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [60, 1, 60] } ] },
          { "name": "Surface", "components": [ { "type": "NavigationSurface", "size": [30, 3, 30] } ] },
          { "name": "Counter", "components": [ { "type": "HookCounter" } ] },
          {{string.Join(", ", points.Split('|').Select((p, i) => $$"""{ "name": "W{{i}}", "position": {{p}} }"""))}},
          { "name": "Walker", "position": {{position}}, "components": [
            { "type": "NavigationAgent", "speed": 3, "acceleration": 50 },
            { "type": "WaypointMovement", "randomizeWaypoints": {{(random ? "true" : "false")}}, "targetDistance": 0.3,
              "wayPoints": [{{string.Join(", ", points.Split('|').Select((_, i) => $"\"W{i}\""))}}],
              "waypointReachedEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ] } ] }
        ] }
        """;

    [Fact]
    public void Arriving_fires_the_hook_once_and_turns_to_the_next_waypoint_in_the_same_frame_visiting_in_order()
    {
        using TestGame game = TestGame.Start().LoadText(Walker("[6, 0, 0]", random: false));
        var walker = game.Get<WaypointMovement>("Walker");
        var agent = game.Get<NavigationAgent>("Walker");
        var reached = game.Get<HookCounter>("Counter");
        // Index 1 is W1, where the walker already stands, so the first frame is an arrival.
        Assert.Equal(1, walker.waypointIndex);
        game.Frames(1);
        Assert.Equal(1, reached.Calls);
        Assert.Equal(2, walker.waypointIndex);
        Assert.Equal(new Vector3(6, 0, 6), agent.Destination);
        // W2 is 6 m away, so one more frame must not count as another arrival.
        game.Frames(1);
        Assert.Equal(1, reached.Calls);
        var order = new List<int> { walker.waypointIndex };
        // Five entries need four arrivals after the start: 6 + 8.5 + 6 + 6 = 26.5 m, or about 9 s
        // at speed 3. The frames allowed leave room for more, which is why only the first five
        // entries are compared.
        for (int i = 0; i < 60 * 20; i++)
        {
            game.Frames(1);
            if (walker.waypointIndex != order[^1])
            {
                order.Add(walker.waypointIndex);
            }
        }
        Assert.Equal([2, 0, 1, 2, 0], order.Take(5));
    }

    [Fact]
    public void A_next_waypoint_already_within_reach_fires_again_on_the_following_frame()
    {
        using TestGame game = TestGame.Start().LoadText(Walker("[6, 0, 0]", random: false, points: "[0, 0, 0]|[6, 0, 0]|[6, 0, 0.1]"));
        // W2 lies 0.1 m from W1, inside the target distance of 0.3. Even so, each frame handles
        // one arrival: the first frame counts W1, the second counts W2 and wraps the index to 0.
        game.Frames(1);
        Assert.Equal(1, game.Get<HookCounter>("Counter").Calls);
        game.Frames(1);
        Assert.Equal(2, game.Get<HookCounter>("Counter").Calls);
        Assert.Equal(0, game.Get<WaypointMovement>("Walker").waypointIndex);
    }

    /// <summary>
    /// The second value lists the indexes that may be drawn, in ascending order because it is
    /// compared with the sorted set. Three waypoints allow 0 and 1, and two allow only 0, which is
    /// then drawn again and again.
    /// </summary>
    [Theory]
    [InlineData("[0, 0, 0]|[0, 0, 0]|[0, 0, 0]", new[] { 0, 1 })]
    [InlineData("[0, 0, 0]|[0, 0, 0]", new[] { 0 })]
    public void Random_draws_never_choose_the_last_waypoint_and_may_repeat_the_current_one(string points, int[] drawn)
    {
        using TestGame game = TestGame.Start().LoadText(Walker("[0, 0, 0]", random: true, points: points));
        var walker = game.Get<WaypointMovement>("Walker");
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            game.Frames(1);
            seen.Add(walker.waypointIndex);
        }
        // Every waypoint is underfoot, so every frame is an arrival and a fresh draw.
        Assert.Equal(200, game.Get<HookCounter>("Counter").Calls);
        Assert.Equal(drawn, seen.Order());
    }

    [Fact]
    public void StopAgent_holds_only_until_the_next_frame_while_the_walker_stays_enabled()
    {
        using TestGame game = TestGame.Start().LoadText(Walker("[0, 0, 0]", random: false));
        var walker = game.Get<WaypointMovement>("Walker");
        var agent = game.Get<NavigationAgent>("Walker");
        game.Frames(5);
        // The walker releases the agent on its next update, so the stop lasts one frame. Once the
        // walker is disabled, nothing releases the agent and the second stop holds.
        walker.StopAgent();
        Assert.True(agent.IsStopped);
        game.Frames(1);
        Assert.False(agent.IsStopped);
        walker.StopAgent();
        walker.Enabled = false;
        Vector3 held = agent.Transform.Position;
        game.Frames(30);
        // Exact equality: the agent must not glide on at all after being stopped in mid-walk.
        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void A_walker_made_with_fewer_than_two_waypoints_stands_still_instead_of_failing()
    {
        using TestGame game = TestGame.Start().LoadText(Walker("[0, 0, 0]", random: false));
        var lone = game.Create("Lone");
        lone.Add<NavigationAgent>();
        var walker = lone.Add<WaypointMovement>();
        // The one waypoint is 6 m away from the new object at the origin, so any attempt to walk
        // there would show in its position.
        walker.wayPoints = [game.Find("W1").Transform];
        game.Frames(30);
        Assert.Equal(Vector3.Zero, lone.Transform.Position);
    }
}
