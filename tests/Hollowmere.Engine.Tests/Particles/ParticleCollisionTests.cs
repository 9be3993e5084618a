/*
 * Checks how world-colliding particles treat solids, triggers and movers, and who is told of a
 * hit. A test builds a one-hose scene as JSON text, lets the game run for a set time, then reads
 * the emitter's living particles and the names that the recorder on the same object gathered.
 */
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Particles;

/// <summary>Writes down every body its object's particles hit.</summary>
public sealed class HitRecorder : Component
{
    public List<string> Hits { get; } = [];

    protected override void OnParticleHit(SceneObject body) => Hits.Add(body.Name);
}

public sealed class ParticleCollisionTests
{
    // A hose lying on its side, spraying along +X at 10 m/s, straight, at 20 particles a second.
    private static string Scene(string hoseFields, string target, int rate = 20) => $$"""
        { "objects": [
          { "name": "Hose", "rotation": [0, 0, -90], "components": [
            { "type": "ParticleEmitter", "collideWithWorld": true, "emissionRate": {{rate}}, "lifetime": 2, "startSpeed": 10, "spreadAngle": 0 {{hoseFields}} },
            { "type": "HitRecorder" } ] },
          {{target}}
        ] }
        """;

    /// <summary>
    /// Near face at x = 4 - 0.5 = 3.5, which the spray reaches after 0.35 s.
    /// </summary>
    private const string Wall = """{ "name": "Wall", "position": [4, 0, 0], "components": [ { "type": "BoxCollider", "size": [1, 4, 4] } ] }""";

    [Fact]
    public void Particles_die_on_the_first_solid_thing_they_hit_and_its_body_is_reported_to_the_emitters_components()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("", $$"""
            { "name": "Mist", "position": [2, 0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1, 4, 4] } ] },
            {{Wall}}
            """));
        game.Advance(1.0);
        var hose = game.Get<ParticleEmitter>("Hose");
        List<string> hits = game.Get<HitRecorder>("Hose").Hits;
        // Through the trigger, onto the wall at 3.5 m: a third of a second of flight, then one hit per particle.
        Assert.All(hits, name => Assert.Equal("Wall", name));
        // Of some 20 particles sent in one second, those born in the first 0.65 s have arrived,
        // about 13; the other 7 or so are still flying.
        Assert.InRange(hits.Count, 12, 17);
        Assert.All(hose.Particles.ToArray(), p => Assert.True(p.Position.X < 3.5f));
        Assert.InRange(hose.AliveCount, 5, 8);
    }

    [Fact]
    public void A_capsule_mover_is_hit_like_a_collider()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("", """
            { "name": "Walker", "position": [3, -1, 0], "components": [ { "type": "CapsuleMover", "radius": 0.4, "height": 2, "center": [0, 1, 0] } ] }
            """));
        game.Advance(0.5);
        Assert.Contains("Walker", game.Get<HitRecorder>("Hose").Hits);
    }

    [Fact]
    public void Bouncing_particles_report_each_hit_and_come_back()
    {
        using TestGame game = TestGame.Start().LoadText(Scene(""", "dieOnHit": false, "bounce": 0.5, "burstCount": 1, "looping": false""", Wall, rate: 0));
        // The single burst particle hits at 0.35 s and returns at 10 × 0.5 = 5 m/s, so it is near
        // x = 2.75 by now.
        game.Advance(0.5);
        var hose = game.Get<ParticleEmitter>("Hose");
        Assert.Equal(["Wall"], game.Get<HitRecorder>("Hose").Hits);
        Particle p = Assert.Single(hose.Particles.ToArray());
        Assert.True(p.Velocity.X < -4.9f && p.Velocity.X > -5.1f, $"velocity {p.Velocity}");
        Assert.True(p.Position.X < 3.5f);
    }

    [Fact]
    public void Frozen_time_freezes_the_spray_and_its_hits()
    {
        using TestGame game = TestGame.Start().LoadText(Scene("", Wall));
        game.Advance(0.2);
        game.Run.Clock.TimeScale = 0f;
        // After 0.2 s the leading particle is only 2 m out, so the count is still zero and the
        // hits would come during the frozen stretch.
        int before = game.Get<HitRecorder>("Hose").Hits.Count;
        game.Advance(2.0);
        Assert.Equal(before, game.Get<HitRecorder>("Hose").Hits.Count);
    }
}
