using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.World;

/// <summary>Turns the player's interaction into a hook, optionally only with an item held and optionally once.</summary>
[NeedsInScene(typeof(Inventory), When = nameof(requireSpecificItem))]
public sealed class TriggerEventOnInteract : Component, IInteractable
{
    /// <summary>After firing once, interaction is switched off.</summary>
    public bool onlyFireOnce;

    /// <summary>Interaction works only while the inventory holds <see cref="itemID"/>.</summary>
    public bool requireSpecificItem;

    /// <summary>The required item.</summary>
    public string itemID = "";

    /// <summary>Invoked on a successful interaction.</summary>
    public EventHook interactEvent = new();

    /// <summary>Invoked when a press is refused because the required item is not held, so the scene can say why.</summary>
    public EventHook missingItemEvent = new();

    /// <summary>Whether interaction is accepted.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Fires the hook when allowed.</summary>
    public void Interact()
    {
        if (!canInteract)
        {
            return;
        }
        if (requireSpecificItem && !Inventory.instance!.HasBeenCollected(itemID))
        {
            missingItemEvent.Invoke();
            return;
        }
        if (onlyFireOnce)
        {
            canInteract = false;
        }
        interactEvent.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (requireSpecificItem && Inventory.instance!.HasBeenCollected(itemID))
        {
            canInteract = true;
        }
    }
}
