using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// The one record of what the player has collected in the whole game: item IDs in the order they
/// came, and the carrot count. A singleton kept across scene loads.
/// </summary>
public sealed class Inventory : Component
{
    /// <summary>The item the inventory adds by itself when the fifth carrot is counted.</summary>
    public const string StewIngredients = "stewingredients";

    /// <summary>The item whose arrival removes the carrot counter.</summary>
    public const string CarrotStew = "carrotstew";

    /// <summary>Collected item IDs in the order they were added; duplicates allowed.</summary>
    public List<string> collectedObjects = [];

    /// <summary>The live inventory of the run; unset until the first one is created.</summary>
    public static Inventory? instance => Run.Current.Registry.SingletonOf<Inventory>();

    /// <summary>Number of carrots collected; only the inventory writes it.</summary>
    [SceneField]
    [ValueRange(0, 1e6)]
    public int carrotsCollected { get; private set; }

    /// <summary>Appends the ID without checking for an existing entry; "carrotstew" also removes the carrot counter.</summary>
    public void AddToCollectedObjectsList(string name)
    {
        collectedObjects.Add(name);
        if (name == CarrotStew)
        {
            Run.Scene.FindWithTag(Tags.CarrotUI)?.Destroy();
        }
    }

    // The list's own Contains compares strings ordinally; the enumerable one boxes an enumerator,
    // and the interaction prompt asks every frame.
    /// <summary>True when some entry equals the ID exactly.</summary>
    public bool HasBeenCollected(string inventoryID) => collectedObjects.Contains(inventoryID);

    /// <summary>Counts a carrot; the fifth adds "stewingredients".</summary>
    public void AddToCarrotCount()
    {
        carrotsCollected++;
        if (carrotsCollected == 5)
        {
            AddToCollectedObjectsList(StewIngredients);
        }
    }

    /// <summary>Removes the first entry equal to the ID; later duplicates stay.</summary>
    public void RemoveItem(string inventoryID)
    {
        int index = collectedObjects.FindIndex(id => id == inventoryID);
        if (index >= 0)
        {
            collectedObjects.RemoveAt(index);
        }
    }

    /// <summary>Forgets every item; the carrot count stays.</summary>
    public void ClearInventory() => collectedObjects.Clear();

    /// <summary>Sets the carrot count back to 0, so the fifth carrot of a new game adds "stewingredients" again.</summary>
    public void ResetCarrotCount() => carrotsCollected = 0;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            Run.Registry.RefuseDuplicate(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        CollectionEvents events = Run.Registry.GetOrCreate<CollectionEvents>();
        events.holeCollected += AddToCollectedObjectsList;
        events.carrotCollected += AddToCarrotCount;
        events.interactCollected += AddToCollectedObjectsList;
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        CollectionEvents events = Run.Registry.GetOrCreate<CollectionEvents>();
        events.holeCollected -= AddToCollectedObjectsList;
        events.carrotCollected -= AddToCarrotCount;
        events.interactCollected -= AddToCollectedObjectsList;
    }
}
