using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// A strip on screen naming what the player carries, in the order it was found. Only items with a
/// name in <see cref="names"/> are shown (keepsakes of the story's progress are not things to carry);
/// with none of them held the strip is hidden.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class CarriedStrip : Component, ICheckedOnLoad
{
    /// <summary>The text widget of the strip; its object is hidden while nothing named is held.</summary>
    [SceneRequired]
    public UiText? line;

    /// <summary>Words put before the names.</summary>
    public string heading = "Carrying: ";

    /// <summary>How each item is named on the strip.</summary>
    public List<ItemText> names = [];

    /// <summary>The names shown now, in the order the items were found.</summary>
    public IReadOnlyList<string> Shown
    {
        get
        {
            var now = new List<string>();
            CollectNames(Held(), now);
            return now;
        }
    }

    /// <inheritdoc/>
    public string? CheckOnLoad() => ItemText.CheckEntries(names, nameof(names));

    private static readonly List<string> NothingHeld = [];

    private readonly HeldItems drawn = new();
    private readonly List<string> shown = [];
    private readonly List<string> found = [];
    // The strip as it reads with one more name, made at a press (or the first frame), so the item a
    // press brings in later (a dig's last step) is shown without making its text in that frame.
    private readonly Dictionary<string, string> withOneMore = new(StringComparer.Ordinal);
    private string shownText = "";
    private bool everDrawn;
    private bool readyForShown;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (line.IfSet() is not { } text)
        {
            return;
        }
        List<string> held = Held();
        bool first = !everDrawn;
        if (first || !drawn.Matches(held))
        {
            Draw(text, held);
        }
        if (!readyForShown && (first || Run.Registry.GetOrCreate<InputRouter>().PressedThisFrame))
        {
            PrepareOneMore();
        }
    }

    private void Draw(UiText text, List<string> held)
    {
        drawn.Keep(held);
        found.Clear();
        CollectNames(held, found);
        if (!everDrawn || !SameNames(found, shown))
        {
            // The words made ahead are for the names shown when they were made, and only those.
            shownText = readyForShown && found.Count == shown.Count + 1 && StartsWith(found, shown) && withOneMore.TryGetValue(found[^1], out string? ready)
                ? ready
                : heading + string.Join(", ", found);
            shown.Clear();
            shown.AddRange(found);
            readyForShown = false;
        }
        everDrawn = true;
        text.SceneObject.SetActive(shown.Count > 0);
        text.text = shownText;
    }

    private void PrepareOneMore()
    {
        // Room for every name on top of what is held, so the next items grow no list either.
        drawn.MakeRoom(Held().Count + names.Count);
        shown.EnsureCapacity(names.Count);
        found.EnsureCapacity(names.Count);
        withOneMore.Clear();
        foreach (ItemText entry in names)
        {
            if (!shown.Contains(entry.text) && !withOneMore.ContainsKey(entry.text))
            {
                withOneMore[entry.text] = shown.Count == 0 ? heading + entry.text : shownText + ", " + entry.text;
            }
        }
        readyForShown = true;
    }

    private static List<string> Held() => Inventory.instance.IfSet()?.collectedObjects ?? NothingHeld;

    /// <summary>The names of the held items that have one, each once, in the order found.</summary>
    private void CollectNames(List<string> held, List<string> into)
    {
        foreach (string id in held)
        {
            if (ItemText.For(names, id)?.text is { } name && !into.Contains(name))
            {
                into.Add(name);
            }
        }
    }

    private static bool SameNames(List<string> a, List<string> b) => a.Count == b.Count && StartsWith(a, b);

    private static bool StartsWith(List<string> list, List<string> start)
    {
        for (int i = 0; i < start.Count; i++)
        {
            if (!string.Equals(list[i], start[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }
}
