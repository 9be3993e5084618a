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
    public IReadOnlyList<string> Shown => [.. HeldNames()];

    /// <inheritdoc/>
    public string? CheckOnLoad() => ItemText.CheckEntries(names, nameof(names));

    private readonly HeldItems drawn = new();
    private bool everDrawn;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        List<string> held = Inventory.instance.IfSet()?.collectedObjects ?? [];
        if (line.IfSet() is not { } text || (everDrawn && drawn.Matches(held)))
        {
            return;
        }
        everDrawn = true;
        drawn.Keep(held);
        string[] shown = [.. HeldNames()];
        text.SceneObject.SetActive(shown.Length > 0);
        text.text = heading + string.Join(", ", shown);
    }

    private IEnumerable<string> HeldNames() =>
        (Inventory.instance.IfSet()?.collectedObjects ?? [])
            .Select(id => ItemText.For(names, id)?.text)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal);
}
