/*
 * Checks when an emitter creates particles, how many live, and how they move. Scenes mostly switch
 * off playOnStart, so emission begins at the test's own Play call and the expected counts follow
 * from burst, rate and elapsed time. Lifetimes are either short, to watch particles run out, or
 * long enough that the living count equals the number born. Play and StopEmitting act on the
 * emitter and on those below it, and both take effect before the next frame.
 */
using System.Numerics;
using Hollowmere.Engine.Particles;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Particles;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Parent and child have equal settings, so the same bounds fit both. At 20 a second and a life
    /// of 0.5 s, neither holds more than about ten.
    /// </summary>
    private const string Fountain = """
        { "objects": [ {
          "name": "Fountain",
          "components": [ { "type": "ParticleEmitter", "playOnStart": false, "emissionRate": 20, "lifetime": 0.5 } ],
          "children": [ { "name": "Spray", "components": [ { "type": "ParticleEmitter", "playOnStart": false, "emissionRate": 20, "lifetime": 0.5 } ] } ]
        } ] }
        """;

    [Fact]
    public void Play_on_a_parent_plays_its_children_but_not_the_other_way()
    {
        using TestGame game = TestGame.Start().LoadText(Fountain);
        ParticleEmitter parent = game.Get<ParticleEmitter>("Fountain");
        ParticleEmitter child = game.Get<ParticleEmitter>("Spray");

        // The child is started first to show that nothing travels upward; the parent's Play then
        // has to cope with a child that is already emitting.
        child.Play();
        Assert.False(parent.IsEmitting);

        parent.Play();
        game.Advance(0.25);
        Assert.True(parent.IsEmitting && child.IsEmitting);
        Assert.True(parent.AliveCount > 0 && child.AliveCount > 0);
    }

    [Fact]
    public void StopEmitting_stops_new_particles_here_and_below_while_the_living_run_out()
    {
        using TestGame game = TestGame.Start().LoadText(Fountain);
        ParticleEmitter parent = game.Get<ParticleEmitter>("Fountain");
        ParticleEmitter child = game.Get<ParticleEmitter>("Spray");
        parent.Play();
        // About six particles each by now, the oldest 0.3 s old, so none is due to die in the
        // single frame checked below.
        game.Advance(0.3);

        parent.StopEmitting();
        Assert.False(parent.IsEmitting || child.IsEmitting);
        int parentBefore = parent.AliveCount;
        int childBefore = child.AliveCount;
        Assert.True(parentBefore > 0 && childBefore > 0);
        game.Frames(1);
        // The lower bound shows that stopping does not clear the living; the upper one shows that
        // no new particle is born.
        Assert.InRange(parent.AliveCount, 1, parentBefore);
        Assert.InRange(child.AliveCount, 1, childBefore);

        // Half a second is a whole lifetime, so even the youngest particle must be gone.
        game.Advance(0.5);
        Assert.Equal(0, parent.AliveCount);
        Assert.Equal(0, child.AliveCount);
    }

    /// <summary>
    /// A lifetime of 10 s outlasts each row, so the living count is the number born. Row three
    /// would reach 5 + 10 × 2 = 25 without the cap of 12; row four gets 10 × 0.5 = 5 and then ends
    /// because it does not loop.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 100, 0.0, 5, true)] // the burst comes out at once
    [InlineData(true, 5, 100, 0.5, 10, true)] // then the rate: 10 a second
    [InlineData(true, 5, 12, 2.0, 12, true)] // never more than the cap
    [InlineData(false, 0, 100, 1.0, 5, false)] // a half-second emitter stops by itself
    public void Emission_follows_burst_rate_cap_and_duration(bool looping, int burst, int max, double seconds, int alive, bool emitting)
    {
        using TestGame game = TestGame.Start().LoadText($$"""
            { "objects": [ { "name": "Puff", "components": [ { "type": "ParticleEmitter", "playOnStart": false,
              "looping": {{(looping ? "true" : "false")}}, "duration": 0.5, "burstCount": {{burst}}, "emissionRate": 10,
              "lifetime": 10, "maxParticles": {{max}} } ] } ] }
            """);
        ParticleEmitter emitter = game.Get<ParticleEmitter>("Puff");

        emitter.Play();
        game.Advance(seconds);

        // One below is accepted because the particle due at the very end may need one more frame.
        Assert.InRange(emitter.AliveCount, alive - 1, alive);
        Assert.Equal(emitting, emitter.IsEmitting);
        Assert.Equal(emitter.AliveCount, emitter.Particles.Length);
    }

    [Fact]
    public void Play_while_emitting_carries_on_so_a_per_frame_request_keeps_the_rate_and_one_burst()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [ { "name": "Dust", "components": [ { "type": "ParticleEmitter", "playOnStart": false,
              "burstCount": 3, "emissionRate": 10, "lifetime": 10 } ] } ] }
            """);
        ParticleEmitter emitter = game.Get<ParticleEmitter>("Dust");

        // Sixty frames make one second: a burst of 3 plus 10 from the rate gives 13. A Play that
        // restarted each time would add a burst per frame, 180 in all.
        for (int frame = 0; frame < 60; frame++)
        {
            emitter.Play();
            game.Frames(1);
        }
        Assert.InRange(emitter.AliveCount, 12, 13);

        // Stopping and playing again starts over, with a fresh burst.
        emitter.StopEmitting();
        emitter.Play();
        // No frame has run since Play, so the 3 extra particles come from the burst alone, on top
        // of the 12 or 13 still living.
        Assert.InRange(emitter.AliveCount, 15, 16);
    }

    [Fact]
    public void Particles_fly_in_world_space_and_fall_with_gravity()
    {
        using TestGame game = TestGame.Start().LoadText("""
            { "objects": [ { "name": "Spout", "components": [ { "type": "ParticleEmitter", "playOnStart": false,
              "emissionRate": 0, "burstCount": 1, "spreadAngle": 0, "startSpeed": 5, "gravity": 10, "lifetime": 5 } ] } ] }
            """);
        ParticleEmitter emitter = game.Get<ParticleEmitter>("Spout");

        emitter.Play();
        // The move must come after Play, which has already released the burst at the origin. A
        // particle tied to its emitter would now show x = 10.
        emitter.Transform.Position = new Vector3(10, 0, 0);
        game.Advance(0.5);

        // Thrown up at 5 m/s against 10 m/s²: about 2.5 − 1.25 m up after half a second, and still
        // where it left the spout, not where the spout went.
        Vector3 position = emitter.Particles[0].Position;
        Assert.Equal(0f, position.X, 0.001);
        Assert.Equal(1.25f, position.Y, 0.1);
        Assert.Equal(0f, emitter.Particles[0].Velocity.Y, 0.2);
    }

    [Fact]
    public void The_same_seed_sends_the_same_particles()
    {
        // Runs a fresh game per call, so only the seed can differ. Positions are copied to an
        // array because the game is disposed on return.
        Vector3[] Spray(int seed)
        {
            using TestGame game = TestGame.Start(seed).LoadText("""
                { "objects": [ { "name": "Spout", "components": [ { "type": "ParticleEmitter", "burstCount": 20, "spreadAngle": 60, "lifetime": 5 } ] } ] }
                """);
            game.Frames(10);
            return [.. game.Get<ParticleEmitter>("Spout").Particles.ToArray().Select(p => p.Position)];
        }

        // Arrays compare element by element, so the order of the particles must match as well as
        // their places.
        Assert.Equal(Spray(7), Spray(7));
        Assert.NotEqual(Spray(7), Spray(8));
    }
}
