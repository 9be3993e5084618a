using System.Globalization;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// Says so on the scene's message line whenever something new reaches the inventory, however it came
/// (picked up, dug up, given): the words come from <see cref="texts"/>; items without an entry
/// pass in silence. What was already held when the scene started is not announced again.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class PickupMessages : Component, ICheckedOnLoad
{
    /// <summary>What to say for each item.</summary>
    public List<ItemText> texts = [];

    private readonly HeldItems known = new();

    /// <inheritdoc/>
    public string? CheckOnLoad() => ItemText.CheckEntries(texts, nameof(texts));

    /// <inheritdoc/>
    protected override void OnStarted() => known.Keep(Inventory.instance.IfSet()?.collectedObjects ?? []);

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (Inventory.instance is not { } inventory || known.Matches(inventory.collectedObjects))
        {
            return;
        }
        // Compared as a whole, not by length: an errand handed over can take one thing and give
        // another in the same moment.
        var unmatched = new List<string>(known.Kept);
        foreach (string id in inventory.collectedObjects)
        {
            if (!unmatched.Remove(id) && ItemText.For(texts, id) is { } entry)
            {
                MessageLine.Say(Run, entry.text.Replace("{carrots}", inventory.carrotsCollected.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
        }
        known.Keep(inventory.collectedObjects);
    }
}
