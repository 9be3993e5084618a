using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// The monster: walks after its target over the navigation surface and, once the target is closer
/// than <see cref="attackDistance"/>, stops, faces it and vomits for <see cref="attackDuration"/>;
/// then chases again. The vomit itself starts from an animation event of the attack clip, which
/// calls <see cref="PlayVomitParticle"/>.
/// </summary>
public sealed class FleshGuyLogic : Component
{
    /// <summary>What the monster chases and faces (the player).</summary>
    [SceneRequired]
    public Transform? target;

    /// <summary>Closer than this, the monster attacks.</summary>
    [ValueRange(0, 100)]
    public float attackDistance;

    /// <summary>How long one attack lasts, seconds.</summary>
    [ValueRange(0, 60)]
    public float attackDuration;

    /// <summary>The vomit stream (carries <see cref="VomitParticles"/>).</summary>
    public ParticleEmitter? vomitParticles;

    /// <summary>The vomiting sound.</summary>
    public AudioSource? vomitAudio;

    /// <summary>Seconds from the vomit's start to the splatter sound.</summary>
    [ValueRange(0, 60)]
    public float splatterAudioDelay;

    /// <summary>Seconds the splatter sound plays before it is stopped.</summary>
    [ValueRange(0, 60)]
    public float splatterAudioDuration;

    /// <summary>The splatter sound.</summary>
    public AudioSource? splatterAudio;

    private readonly StepSequence vomitState;
    private readonly StepSequence vomitSplatterSound;
    private Animator? animator;
    private NavigationAgent? agent;

    /// <summary>Makes the attack's steps once: attacks start in play, frames after any press.</summary>
    public FleshGuyLogic()
    {
        vomitState = new StepSequence(VomitStateStep);
        vomitSplatterSound = new StepSequence(VomitSplatterSoundStep);
    }

    /// <summary>The distance to the target measured this frame.</summary>
    [NotInScene]
    public float distance;

    /// <summary>True while an attack runs.</summary>
    [NotInScene]
    public bool isAttacking;

    /// <summary>The current state.</summary>
    [NotInScene]
    public MonsterState monsterState = MonsterState.Chasing;

    /// <summary>Resumes the agent, sets the animator to chasing and heads for the target's current position.</summary>
    public void Chase()
    {
        if (agent.IfSet() is { } walker)
        {
            walker.Resume();
        }
        animator.IfSet()?.SetBool("Attacking", false);
        animator.IfSet()?.SetBool("Chasing", true);
        agent.IfSet()?.SetDestination(target!.Position);
    }

    /// <summary>Begins an attack: stops the agent and starts the attack's timed sequence.</summary>
    public void Attack()
    {
        isAttacking = true;
        agent.IfSet()?.Stop();
        StartSequence(vomitState.Next());
    }

    /// <summary>Starts the vomit, its sound and the delayed splatter; the attack clip's animation event calls it.</summary>
    [HookEntryPoint]
    public void PlayVomitParticle()
    {
        vomitParticles.IfSet()?.Play();
        vomitAudio.IfSet()?.Play();
        StartSequence(vomitSplatterSound.Next());
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        animator = SceneObject.Get<Animator>() ?? SceneObject.GetInChildren<Animator>();
        agent = SceneObject.Get<NavigationAgent>();
        monsterState = MonsterState.Chasing;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        Transform self = agent.IfSet()?.Transform ?? Transform;
        distance = System.Numerics.Vector3.Distance(self.Position, target!.Position);
        if (distance < attackDistance)
        {
            monsterState = MonsterState.Attacking;
        }
        if (monsterState == MonsterState.Attacking)
        {
            Transform.LookAt(target.Position);
            if (!isAttacking)
            {
                Attack();
            }
        }
        else if (distance >= attackDistance && !isAttacking)
        {
            Chase();
        }
    }

    private Wait? VomitStateStep(int step)
    {
        if (step == 0)
        {
            animator.IfSet()?.SetBool("Attacking", true);
            animator.IfSet()?.SetBool("Chasing", false);
            return Wait.Seconds(attackDuration);
        }
        isAttacking = false;
        monsterState = MonsterState.Chasing;
        return null;
    }

    private Wait? VomitSplatterSoundStep(int step)
    {
        switch (step)
        {
            case 0:
                return Wait.Seconds(splatterAudioDelay);
            case 1:
                splatterAudio.IfSet()?.Play();
                return Wait.Seconds(splatterAudioDuration);
            default:
                splatterAudio.IfSet()?.Stop();
                return null;
        }
    }
}
