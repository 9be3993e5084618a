using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// What the interaction prompt says a press does to this usable thing ("dig", "talk to Odile",
/// "take the shovel"); the player's <see cref="PromptLabel"/> puts it in the device's wording. A
/// usable thing without it gets the prompt's own, generic wording.
/// </summary>
public sealed class PromptWords : Component, ICheckedOnLoad
{
    /// <summary>The action and the thing, as the prompt names them after the key.</summary>
    public string words = "";

    /// <inheritdoc/>
    public string? CheckOnLoad() =>
        string.IsNullOrWhiteSpace(words) ? "field 'words' is empty: write what a press does (\"dig\", \"talk to Odile\"), or leave the component out for the generic prompt" : null;
}
