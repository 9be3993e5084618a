using System.Globalization;
using Hollowmere.Engine.Input;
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

    private const string CarrotsMark = "{carrots}";

    // Carrots that may be on their way at once: digs started one after another before the first ends.
    private const int CountsAhead = 3;

    private readonly HeldItems known = new();
    private readonly List<string> unmatched = [];
    // Words that name the carrot count, made at a press (or the start) for the count then and the
    // next few, so the carrot a dig brings in later is announced without making its words in that frame.
    private readonly Dictionary<(ItemText Entry, int Carrots), string> counted = [];
    private int countedFor = -1;

    /// <inheritdoc/>
    public string? CheckOnLoad() => ItemText.CheckEntries(texts, nameof(texts));

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        known.Keep(Inventory.instance.IfSet()?.collectedObjects ?? []);
        PrepareCounted();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (Inventory.instance is not { } inventory)
        {
            return;
        }
        if (!known.Matches(inventory.collectedObjects))
        {
            Announce(inventory);
        }
        if (countedFor != inventory.carrotsCollected && Run.Registry.GetOrCreate<InputRouter>().PressedThisFrame)
        {
            PrepareCounted();
        }
    }

    private void Announce(Inventory inventory)
    {
        // Compared as a whole, not by length: an errand handed over can take one thing and give
        // another in the same moment.
        unmatched.Clear();
        unmatched.AddRange(known.Kept);
        foreach (string id in inventory.collectedObjects)
        {
            if (!unmatched.Remove(id) && ItemText.For(texts, id) is { } entry)
            {
                MessageLine.Say(Run, WordsFor(entry, inventory.carrotsCollected));
            }
        }
        known.Keep(inventory.collectedObjects);
    }

    private string WordsFor(ItemText entry, int carrots)
    {
        if (!entry.text.Contains(CarrotsMark, StringComparison.Ordinal))
        {
            return entry.text;
        }
        if (!counted.TryGetValue((entry, carrots), out string? words))
        {
            words = Counted(entry, carrots);
            counted[(entry, carrots)] = words;
        }
        return words;
    }

    private void PrepareCounted()
    {
        if (Inventory.instance is not { } inventory)
        {
            return;
        }
        countedFor = inventory.carrotsCollected;
        // Room for every item this list can announce on top of what is held.
        known.MakeRoom(inventory.collectedObjects.Count + texts.Count);
        unmatched.EnsureCapacity(inventory.collectedObjects.Count + texts.Count);
        counted.Clear();
        foreach (ItemText entry in texts)
        {
            if (entry.text.Contains(CarrotsMark, StringComparison.Ordinal))
            {
                for (int carrots = countedFor; carrots <= countedFor + CountsAhead; carrots++)
                {
                    counted[(entry, carrots)] = Counted(entry, carrots);
                }
            }
        }
    }

    private static string Counted(ItemText entry, int carrots) =>
        entry.text.Replace(CarrotsMark, carrots.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
