namespace Hollowmere.Gameplay.Player;

/// <summary>What the player character is doing this frame.</summary>
public enum PlayerState
{
    /// <summary>Standing, or held by the dialogue or transition mode.</summary>
    Idle = 0,

    /// <summary>Moving, run input not held.</summary>
    Walk = 1,

    /// <summary>Moving, run input held.</summary>
    Run = 2,

    /// <summary>Door mode.</summary>
    OpenDoor = 3,

    /// <summary>Dig mode.</summary>
    Dig = 4,

    /// <summary>Knife attack mode.</summary>
    Attack = 5,

    /// <summary>Axe attack mode.</summary>
    Axe = 6,

    /// <summary>Dead mode.</summary>
    Dead = 7,
}
