/*
 * Runs the monster's attack cycle and the vomit it sprays inside small scenes written as JSON
 * text. A test loads a scene into its own TestGame, steps simulated time with Frames or Advance,
 * then reads component fields, animator flags and sounds. The monster tests share the Scene
 * helper, whose numbers (attack distance 3, attack duration 1, splatter from 0.2 s for 0.5 s) set
 * the times that the tests wait for. The last two tests build their own scenes, where particle
 * hits reach hooks: one delivers the hits by hand, the other lets real particles fly.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Hazards;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Hazards;

/// <summary>Counts the calls a hook makes.</summary>
public sealed class HookCounter : Component
{
    /// <summary>
    /// Only Count can raise this, so its value is exactly the number of hook calls that arrived.
    /// </summary>
    public int Calls { get; private set; }

    /// <summary>
    /// The scene text names this method as a string ("call": "Count"), so renaming it breaks the
    /// vomit hook test at run time and not at compile time.
    /// </summary>
    [HookEntryPoint]
    public void Count() => Calls++;
}

public sealed class MonsterTests
{
    // The monster at the origin on open ground; its target stands where the test says.
    private static string Scene(string target, string monsterFields = "", string agentFields = "\"speed\": 3") => $$"""
        { "objects": [
          { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [60, 1, 60] } ] },
          { "name": "Surface", "components": [ { "type": "NavigationSurface", "size": [40, 3, 40] } ] },
          { "name": "Target", "position": {{target}} },
          { "name": "Monster", "components": [
            { "type": "NavigationAgent", {{agentFields}} },
            { "type": "ModelRenderer", "model": "models/Villager" },
            { "type": "Animator" },
            { "type": "FleshGuyLogic", "target": "Target", "attackDistance": 3, "attackDuration": 1,
              "vomitParticles": "Monster/Mouth", "vomitAudio": "Monster/Retch", "splatterAudio": "Monster/Splatter",
              "splatterAudioDelay": 0.2, "splatterAudioDuration": 0.5 {{monsterFields}} } ],
            "children": [
              { "name": "Mouth", "components": [ { "type": "ParticleEmitter", "playOnStart": false, "looping": false } ] },
              { "name": "Retch", "components": [ { "type": "AudioSource", "clip": "sounds/splat" } ] },
              { "name": "Splatter", "components": [ { "type": "AudioSource", "clip": "sounds/splat", "loop": true } ] }
            ] }
        ] }
        """;

    /// <summary>
    /// Pins the boundary of the range check: the attack needs a distance below attackDistance, so 3
    /// against 3 still means chasing. Speed 0 keeps the monster at the origin; with any movement
    /// the distance would drop under 3 and an attack would begin.
    /// </summary>
    [Fact]
    public void A_target_exactly_at_the_attack_distance_is_chased_not_attacked()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("[0, 0, -3]", agentFields: "\"speed\": 0"));
        var monster = game.Get<FleshGuyLogic>("Monster");
        var agent = game.Get<NavigationAgent>("Monster");
        game.Frames(10);
        // Exact equality works here because nothing moves and the offset lies along a single axis.
        Assert.Equal(3f, monster.distance);
        Assert.Equal(MonsterState.Chasing, monster.monsterState);
        Assert.False(monster.isAttacking);
        // The agent counts as chasing although it cannot move: it is not stopped and has the
        // target's position as its destination.
        Assert.False(agent.IsStopped);
        Assert.Equal(new Vector3(0, 0, -3), agent.Destination);
        Animator animator = game.Get<Animator>("Monster");
        Assert.True(animator.GetBool("Chasing"));
        Assert.False(animator.GetBool("Attacking"));
    }

    /// <summary>
    /// Once begun, an attack runs its full second even if the target leaves the range; only the
    /// facing follows the target meanwhile.
    /// </summary>
    [Fact]
    public void A_target_that_backs_off_mid_attack_is_faced_but_not_chased_until_the_attack_is_over()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("[0, 0, -2]"));
        var monster = game.Get<FleshGuyLogic>("Monster");
        var agent = game.Get<NavigationAgent>("Monster");
        Animator animator = game.Get<Animator>("Monster");
        // One frame is enough to enter the attack, since the target at distance 2 is inside the
        // range of 3 from the start.
        game.Frames(1);
        Assert.Equal(MonsterState.Attacking, monster.monsterState);
        Assert.True(monster.isAttacking && agent.IsStopped);
        Assert.True(animator.GetBool("Attacking") && !animator.GetBool("Chasing"));

        Transform target = game.Find("Target").Transform;
        target.Position = new Vector3(8, 0, 0);
        // About 0.92 s have now passed since the start, just short of the attack's 1 s, so state
        // and position must be unchanged.
        game.Advance(0.9);
        Assert.Equal(MonsterState.Attacking, monster.monsterState);
        Assert.True(agent.IsStopped);
        Assert.Equal(Vector3.Zero, game.Find("Monster").Transform.Position);
        // Forward pointing along +X shows that the monster turned to the target's new place at (8,
        // 0, 0) while standing still.
        Assert.Equal(1f, game.Find("Monster").Transform.Forward.X, 3);

        // This brings the total to about 1.07 s, past the end of the attack. The target is 8 away,
        // so the next decision is to chase.
        game.Advance(0.15);
        Assert.Equal(MonsterState.Chasing, monster.monsterState);
        Assert.False(agent.IsStopped);
        Assert.Equal(new Vector3(8, 0, 0), agent.Destination);
        game.Advance(0.5);
        // At speed 3, half a second could cover up to 1.5 units; the bound of 0.5 leaves room for
        // the agent to get going.
        Assert.True(game.Find("Monster").Transform.Position.X > 0.5f, "the chase has begun");
    }

    [Fact]
    public void While_the_target_stays_in_range_attacks_follow_each_other_without_a_gap()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("[0, 0, -1]"));
        var monster = game.Get<FleshGuyLogic>("Monster");
        var agent = game.Get<NavigationAgent>("Monster");
        Animator animator = game.Get<Animator>("Monster");
        var between = new List<int>();
        // 150 frames are 2.5 s, long enough for two attacks of 1 s to end but not a third.
        for (int frame = 1; frame <= 150; frame++)
        {
            game.Frames(1);
            // An attack ends in the sequences' turn of a frame; the next one starts in the next frame's step.
            if (!monster.isAttacking)
            {
                between.Add(frame);
            }
            // Checked in the gap frames too: between two attacks the agent must stay stopped and
            // the Chasing flag must stay off.
            Assert.True(agent.IsStopped && !animator.GetBool("Chasing"), $"frame {frame}: the monster chased");
        }
        // One frame between attacks, once a second (an attack of 1 s is 60 or 61 frames of 1/60 s).
        Assert.Equal(2, between.Count);
        Assert.InRange(between[1] - between[0], 60, 62);
    }

    /// <summary>
    /// Both calls share a single splatter AudioSource, and each starts and later stops it on its
    /// own schedule. The target is 20 away and the agent has speed 0, so the monster never comes
    /// into range and the only vomits are the two made here.
    /// </summary>
    [Fact]
    public void Two_overlapping_vomits_each_stop_the_one_splatter_sound_when_their_own_time_is_up()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("[0, 0, -20]", agentFields: "\"speed\": 0"));
        var monster = game.Get<FleshGuyLogic>("Monster");
        var splatter = game.Get<AudioSource>("Splatter");
        // Particles and retch start at once, while the splatter waits for its delay: it plays from
        // 0.2 s and is stopped at 0.7 s.
        monster.PlayVomitParticle();
        Assert.True(game.Get<ParticleEmitter>("Mouth").IsEmitting);
        Assert.True(game.Get<AudioSource>("Retch").IsPlaying);
        game.Advance(0.3);
        Assert.True(splatter.IsPlaying);
        // Called at 0.3 s, so this sequence starts the sound again at 0.5 s and makes its own stop
        // at 1.0 s.
        monster.PlayVomitParticle();
        // The first sequence stops the sound at 0.7 s, although the second restarted it at 0.5 s.
        game.Advance(0.3);
        Assert.True(splatter.IsPlaying);
        // The clock is now at 0.75 s, after the first stop and before the second.
        game.Advance(0.15);
        Assert.False(splatter.IsPlaying);
        // At 1.05 s the second stop has run too; it found the sound already silent and must leave
        // it so.
        game.Advance(0.3);
        Assert.False(splatter.IsPlaying);
    }

    [Fact]
    public void Vomit_hits_on_the_player_log_and_run_the_hook_and_hits_on_anything_else_do_nothing()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Counter", "components": [ { "type": "HookCounter" } ] },
              { "name": "Spray", "components": [ { "type": "ParticleEmitter", "playOnStart": false },
                { "type": "VomitParticles", "DamagePlayerEvent": [ { "target": "Counter", "component": "HookCounter", "call": "Count" } ] } ] },
              { "name": "Hero", "tag": "Player" },
              { "name": "Stone" },
              { "name": "Helper", "tag": "Players" }
            ] }
            """);
        var vomit = game.Get<VomitParticles>("Spray");
        // Hero appears twice and gives the two expected calls. Helper's tag "Players" shows that
        // the tag must match "Player" in full and not just begin with it.
        foreach (string name in new[] { "Stone", "Hero", "Helper", "Hero" })
        {
            // Hits are handed straight to the component, and the emitter does not play on start,
            // so no simulated particle can add to the counts.
            game.Run.DeliverBodyMoment(vomit, BodyMoment.ParticleHit, game.Find(name));
        }
        Assert.Equal(2, game.Get<HookCounter>("Counter").Calls);
        Assert.Equal(2, game.Log.Count(line => line == "Player Damaged!"));
    }

    /// <summary>
    /// Lets particles really collide: the rotation lays the spray along +X towards the player,
    /// whose capsule surface begins at 3 - 0.4 = 2.6. At speed 8 the first particle needs about
    /// 0.33 s to get there.
    /// </summary>
    [Fact]
    public void A_stream_of_vomit_costs_one_hit_point_per_invulnerability_time()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [
              { "name": "Spray", "position": [0, 1, 0], "rotation": [0, 0, -90], "components": [
                { "type": "ParticleEmitter", "collideWithWorld": true, "emissionRate": 40, "lifetime": 1, "startSpeed": 8, "spreadAngle": 3 },
                { "type": "VomitParticles", "DamagePlayerEvent": [ { "target": "Player", "component": "HealthManager", "call": "DamagePlayer" } ] } ] },
              { "name": "Player", "tag": "Player", "position": [3, 0, 0], "components": [
                { "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "HealthManager", "hitPoints": 9, "invulTime": 1, "bloodStreaks": ["A", "B", "C"], "screenSplat": "Splat", "screenSplatDuration": 0.2 } ] },
              { "name": "A", "active": false }, { "name": "B", "active": false }, { "name": "C", "active": false }, { "name": "Splat", "active": false }
            ] }
            """);
        var health = game.Get<HealthManager>("Player");
        game.Advance(0.5);
        // The stream has been hitting since about 0.33 s, yet only the first hit has cost a point:
        // 9 - 1 = 8.
        Assert.Equal(8, health.hitPoints);
        game.Advance(2.0);
        // Hits began about 0.3 s in; with one second of invulnerability each, 2.5 s hold three.
        Assert.Equal(6, health.hitPoints);
        // Damage is limited by HealthManager and not by the spray, so the log keeps growing during
        // invulnerability. At 40 particles a second, about two seconds of hits pass 40 lines
        // easily.
        Assert.True(game.Log.Count(line => line == "Player Damaged!") > 40, "every particle hit is reported");
    }
}
