/*
 * Runs one object with a walking model, a looping sound and a particle emitter, and demands that
 * its frames allocate no managed memory once warmed up. The local function Play does the same work
 * in the warm-up and in the measured run, so whatever is created on first use is paid for before
 * counting begins.
 */
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Animation;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_walking_model_a_looping_sound_and_an_emitter_allocate_nothing_per_frame()
    {
        using TestGame game = TestGame.Start();
        ModelFiles.RegisterAll(game.Run.Assets, game.Run.Options.ContentRoot!);
        SoundGenerator.RegisterAll(game.Run.Assets);
        AudioMixer.RegisterMain(game.Run.Assets);
        game.LoadText("""
            { "objects": [ { "name": "Player", "components": [
              { "type": "ModelRenderer", "model": "models/Player" },
              { "type": "Animator", "defaultState": "Walk" },
              { "type": "AudioSource", "clip": "sounds/footstep", "loop": true, "playOnStart": true },
              { "type": "ParticleEmitter", "emissionRate": 30, "lifetime": 1, "maxParticles": 50 } ] } ] }
            """);
        Animator animator = game.Get<Animator>("Player");
        AudioSource source = game.Get<AudioSource>("Player");
        // Looked up once out here, so the lookup is not part of what is measured.
        AudioClip tick = game.Run.Assets.Find<AudioClip>("sounds/menuTick")!;

        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Fades between states and one-shots are steady-state work too.
                if (i % 40 == 0)
                {
                    // Requests alternate every 40 frames: Run at 0, Walk at 40, Run at 80. The
                    // warm-up ends on Walk, so the measured run opens with a real change of state.
                    animator.CrossFade(i % 80 == 0 ? "Run" : "Walk", 0.2f);
                    source.PlayOnce(tick);
                }
                game.Frames(1);
            }
        }

        // Long enough for the tiered compiler to settle, so its one-off allocations are not counted.
        Play(4000);
        // This counter covers the current thread only; allocations made on other threads do not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
