using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Items;

/// <summary>At start, invokes its hook once if the item is already held (a scene that remembers what was done).</summary>
[NeedsInScene(typeof(Inventory))]
public sealed class InventoryEventTrigger : Component
{
    /// <summary>The ID to test at start.</summary>
    public string itemID = "";

    /// <summary>Invoked at start when the ID is held.</summary>
    public EventHook itemCollectedEvent = new();

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (Inventory.instance!.HasBeenCollected(itemID))
        {
            itemCollectedEvent.Invoke();
        }
    }
}
