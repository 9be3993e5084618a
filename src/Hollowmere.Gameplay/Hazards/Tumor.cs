using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.World;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// A growth cut down with a few blows. Each accepted blow, after <see cref="hitDelay"/>, sprays
/// blood, plays its sound at a slightly random pitch and takes a hit point; a blow that leaves
/// none fires <see cref="destroyedEvent"/>. Until a blow has played out (<see cref="invulDelay"/>
/// after its effect) the growth cannot be struck again, and its interact trigger is switched off.
/// </summary>
public sealed class Tumor : Component, ICheckedOnLoad
{
    /// <summary>Blows still needed; may go below zero.</summary>
    public int hitPoints;

    /// <summary>The blood spray played on each blow.</summary>
    public ParticleEmitter? bloodShower;

    /// <summary>Seconds from an accepted blow to its effect.</summary>
    [ValueRange(0, 60)]
    public float hitDelay;

    /// <summary>Seconds after the effect during which no new blow is accepted.</summary>
    [ValueRange(0, 60)]
    public float invulDelay;

    /// <summary>Invoked by every blow that leaves the hit points at or below 0.</summary>
    public EventHook destroyedEvent = new();

    private readonly StepSequence damageEffect;
    private AudioSource? audioSource;
    private TriggerEventOnInteract? trigger;

    /// <summary>Makes the blow's steps once: blows land in play, frames after the press that swung.</summary>
    public Tumor() => damageEffect = new StepSequence(DamageEffectStep);

    /// <summary>True from an accepted blow until its invulnerability has passed.</summary>
    public bool isBeingAttacked { get; private set; }

    /// <summary>A blow; ignored while the last one is still playing out.</summary>
    [HookEntryPoint]
    public void Damage()
    {
        if (!isBeingAttacked)
        {
            StartSequence(damageEffect.Next());
        }
    }

    /// <inheritdoc/>
    public string? CheckOnLoad() => SceneObject.Get<TriggerEventOnInteract>() is null ? "the player strikes a growth through the TriggerEventOnInteract on its own object, and this object has none" : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        audioSource = SceneObject.Get<AudioSource>();
        trigger = SceneObject.Get<TriggerEventOnInteract>();
    }

    private Wait? DamageEffectStep(int step)
    {
        switch (step)
        {
            case 0:
                isBeingAttacked = true;
                trigger!.canInteract = false;
                return Wait.Seconds(hitDelay);
            case 1:
                bloodShower.IfSet()?.Play();
                if (audioSource.IfSet() is { } sound)
                {
                    sound.pitch = Run.Random.Range(0.9f, 1.1f);
                    sound.Play();
                }
                hitPoints--;
                if (hitPoints <= 0)
                {
                    destroyedEvent.Invoke();
                }
                return Wait.Seconds(invulDelay);
            default:
                isBeingAttacked = false;
                trigger!.canInteract = true;
                return null;
        }
    }
}
