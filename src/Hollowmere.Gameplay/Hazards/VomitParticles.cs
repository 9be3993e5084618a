using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// On the vomit's particle system: each particle that hits the player logs "Player Damaged!" and
/// runs <see cref="DamagePlayerEvent"/>, which the scene connects to the player's damage; hits on
/// anything else are ignored. It reports every hit; the damage it is wired to limits how often.
/// </summary>
public sealed class VomitParticles : Component
{
    /// <summary>Invoked for each particle hit on the player.</summary>
    public EventHook DamagePlayerEvent = new();

    /// <inheritdoc/>
    protected override void OnParticleHit(SceneObject body)
    {
        if (!body.HasTag(Tags.Player))
        {
            return;
        }
        Run.Log.Write("Player Damaged!");
        DamagePlayerEvent.Invoke();
    }
}
