using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// Counts the player's remaining hits: each accepted hit costs one point, makes the player briefly
/// invulnerable, flashes a screen splat, reveals a blood streak near the end, and announces damage
/// and death through hooks the scene wires.
/// </summary>
public sealed class HealthManager : Component
{
    /// <summary>Remaining hits.</summary>
    [ValueRange(0, 1000)]
    public int hitPoints;

    /// <summary>Seconds of invulnerability after an accepted hit.</summary>
    [ValueRange(0, 3600)]
    public float invulTime;

    /// <summary>Invoked when a hit brings the hit points to 0 or below.</summary>
    public EventHook deathEvent = new();

    /// <summary>Invoked on every accepted hit.</summary>
    public EventHook damageEvent = new();

    /// <summary>Blood streaks revealed as the player nears death; at least three.</summary>
    [MinItems(3)]
    public SceneObject?[] bloodStreaks = [];

    /// <summary>The splat shown briefly on every accepted hit.</summary>
    public SceneObject? screenSplat;

    /// <summary>How long the splat stays shown.</summary>
    [ValueRange(0, 3600)]
    public float screenSplatDuration;

    private readonly StepSequence damageDelay;
    private readonly StepSequence showScreenSplat;

    /// <summary>Makes the hit's steps once: hits land in play, frames after any press.</summary>
    public HealthManager()
    {
        damageDelay = new StepSequence(DamageDelayStep);
        showScreenSplat = new StepSequence(ShowScreenSplatStep);
    }

    /// <summary>False while invulnerable.</summary>
    public bool canBeDamaged { get; private set; } = true;

    /// <summary>One hit from a hazard; dropped while invulnerable or dead.</summary>
    [HookEntryPoint]
    public void DamagePlayer()
    {
        if (!canBeDamaged || hitPoints <= 0)
        {
            return;
        }
        StartSequence(damageDelay.Next());
        StartSequence(showScreenSplat.Next());
        hitPoints--;
        damageEvent.Invoke();
        int streak = hitPoints switch
        {
            2 => 0,
            1 => 1,
            0 => 2,
            _ => -1,
        };
        // A manager made in code may hold fewer streaks than the three a scene must give.
        if (streak >= 0 && streak < bloodStreaks.Length)
        {
            bloodStreaks[streak].IfSet()?.SetActive(true);
        }
        if (hitPoints <= 0)
        {
            deathEvent.Invoke();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => canBeDamaged = true;

    private Wait? DamageDelayStep(int step)
    {
        canBeDamaged = step > 0;
        return step == 0 ? Wait.Seconds(invulTime) : null;
    }

    private Wait? ShowScreenSplatStep(int step)
    {
        screenSplat.IfSet()?.SetActive(step == 0);
        return step == 0 ? Wait.Seconds(screenSplatDuration) : null;
    }
}
