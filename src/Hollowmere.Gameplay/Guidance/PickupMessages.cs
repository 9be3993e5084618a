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
public sealed class PickupMessages : Component
{
    /// <summary>What to say for each item.</summary>
    public List<ItemText> texts = [];

    private int seenCount;

    /// <inheritdoc/>
    protected override void OnStarted() => seenCount = Inventory.instance?.collectedObjects.Count ?? 0;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (Inventory.instance is not { } inventory)
        {
            return;
        }
        List<string> held = inventory.collectedObjects;
        // Removals (an errand handed over) shorten the list; only what is added after them is news.
        seenCount = Math.Min(seenCount, held.Count);
        for (; seenCount < held.Count; seenCount++)
        {
            if (ItemText.For(texts, held[seenCount]) is { } entry)
            {
                MessageLine.Say(Run, entry.text.Replace("{carrots}", inventory.carrotsCollected.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
        }
    }
}
