using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Items;

/// <summary>Grants an item when the player talks to its character, or reveals an item to pick up.</summary>
[NeedsInScene(typeof(Inventory))]
public sealed class ItemGiver : Component
{
    /// <summary>True: giving reveals <see cref="itemToSpawn"/> instead of adding an ID.</summary>
    public bool spawnItemToCollect;

    /// <summary>The pick-up object, placed inactive in the scene (may be unset).</summary>
    public SceneObject? itemToSpawn;

    /// <summary>The ID added when <see cref="spawnItemToCollect"/> is false.</summary>
    [SceneField]
    public string itemID { get; private set; } = "";

    /// <summary>Gives the item once, or reveals the pick-up.</summary>
    [HookEntryPoint]
    public void GiveItemToPlayer()
    {
        if (spawnItemToCollect)
        {
            itemToSpawn.IfSet()?.SetActive(true);
            return;
        }
        Inventory inventory = Inventory.instance!;
        if (!inventory.HasBeenCollected(itemID))
        {
            inventory.AddToCollectedObjectsList(itemID);
        }
    }
}
