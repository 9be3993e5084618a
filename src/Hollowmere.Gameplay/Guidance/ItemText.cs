namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// Words for one inventory item: what a message says when it arrives, or how the carried strip
/// names it. An <see cref="item"/> ending in '*' stands for every ID that begins with the rest
/// ("meadow_carrot_*").
/// </summary>
public sealed class ItemText
{
    /// <summary>The item ID, or a prefix followed by '*'.</summary>
    public string item = "";

    /// <summary>The words; "{carrots}" is replaced by the carrot count.</summary>
    public string text = "";

    /// <summary>Whether <paramref name="itemID"/> is the item (or begins with the prefix) this entry names.</summary>
    public bool Names(string itemID) =>
        item.EndsWith('*') ? itemID.AsSpan().StartsWith(item.AsSpan(0, item.Length - 1), StringComparison.Ordinal) : string.Equals(item, itemID, StringComparison.Ordinal);

    /// <summary>What is wrong with a list of entries named <paramref name="field"/>, or null: an entry must name an item.</summary>
    public static string? CheckEntries(List<ItemText> texts, string field)
    {
        int blank = texts.FindIndex(entry => entry.item.Trim('*').Length == 0);
        return blank < 0 ? null : $"{field}[{blank}].item is empty: each entry names the item ID (or an ID prefix followed by '*') it is for";
    }

    /// <summary>The first entry of <paramref name="texts"/> that names <paramref name="itemID"/>, or null.</summary>
    public static ItemText? For(List<ItemText> texts, string itemID)
    {
        // A plain loop: the guidance asks in play, where a query's closure would be made each time.
        foreach (ItemText entry in texts)
        {
            if (entry.Names(itemID))
            {
                return entry;
            }
        }
        return null;
    }
}
