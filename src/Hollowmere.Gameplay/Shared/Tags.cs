namespace Hollowmere.Gameplay.Shared;

/// <summary>The tags the game's code reads (exact, case-sensitive).</summary>
public static class Tags
{
    /// <summary>The player's scene object.</summary>
    public const string Player = "Player";

    /// <summary>Doors.</summary>
    public const string Door = "Door";

    /// <summary>Dig spots.</summary>
    public const string DigPoint = "DigPoint";

    /// <summary>Objects to stab.</summary>
    public const string AttackPoint = "AttackPoint";

    /// <summary>Objects to chop.</summary>
    public const string AxePoint = "AxePoint";

    /// <summary>The tag of an object that carries none (a dug dig spot).</summary>
    public const string Untagged = "Untagged";

    /// <summary>Hole collectables that count as carrots.</summary>
    public const string Carrot = "Carrot";

    /// <summary>The carrot counter's scene object.</summary>
    public const string CarrotUI = "CarrotUI";

    /// <summary>The player's follow camera.</summary>
    public const string PlayerCamera = "PlayerCamera";

    /// <summary>The music manager's scene object.</summary>
    public const string MusicManager = "MusicManager";
}
