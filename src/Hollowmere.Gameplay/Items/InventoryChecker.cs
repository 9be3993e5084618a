using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Items;

/// <summary>Event-hook entry points onto the inventory, for designers' chains; the item ID is the hook's fixed argument.</summary>
[NeedsInScene(typeof(Inventory))]
public sealed class InventoryChecker : Component
{
    /// <summary>Adds the ID (no duplicate check).</summary>
    [HookEntryPoint]
    public void AddToInventory(string itemID) => Inventory.instance!.AddToCollectedObjectsList(itemID);

    /// <summary>Removes one copy of the ID.</summary>
    [HookEntryPoint]
    public void RemoveFromInventory(string itemID) => Inventory.instance!.RemoveItem(itemID);

    /// <summary>Whether the ID is held (a hook that calls it drops the answer).</summary>
    [HookEntryPoint]
    public bool InventoryContains(string itemID) => Inventory.instance!.HasBeenCollected(itemID);

    /// <summary>Forgets every item.</summary>
    [HookEntryPoint]
    public void ClearInventory() => Inventory.instance!.ClearInventory();
}
