namespace Hollowmere.Gameplay.Player;

/// <summary>Something the player can aim at and use with the interact input.</summary>
public interface IInteractable
{
    /// <summary>When false the object gets no prompt and ignores the interact input. Anyone may set it.</summary>
    bool canInteract { get; set; }

    /// <summary>Uses the object; what that means is the object's business.</summary>
    void Interact();
}
