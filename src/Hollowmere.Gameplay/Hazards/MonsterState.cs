namespace Hollowmere.Gameplay.Hazards;

/// <summary>What the monster is doing.</summary>
public enum MonsterState
{
    /// <summary>Walking after its target.</summary>
    Chasing = 0,

    /// <summary>Standing, facing its target and vomiting at it.</summary>
    Attacking = 1,
}
