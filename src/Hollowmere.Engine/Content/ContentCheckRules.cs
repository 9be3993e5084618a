using System.Reflection;
using Hollowmere.Engine.Assets;

namespace Hollowmere.Engine.Content;

/// <summary>
/// What a content check needs to know of the game beyond the engine: its components, the assets it
/// makes in code, the scene a launch opens, which fields lead to a scene (and through which
/// passage), and where a passage's far side receives the player.
/// </summary>
public sealed record ContentCheckRules
{
    /// <summary>Assemblies whose components scene files may name.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Registers the assets the game makes in code (sounds, pictures), which scene files name beside the content folder's own.</summary>
    public Action<AssetLibrary> GeneratedAssets { get; init; } = static _ => { };

    /// <summary>The scene a launch opens; it needs nothing leading to it.</summary>
    public string StartScene { get; init; } = "MainMenu";

    /// <summary>The asset folder of passages between scenes (each file one passage).</summary>
    public string PassageFolder { get; init; } = "connections";

    /// <summary>Fields whose value is a scene the player is taken to.</summary>
    public IReadOnlyList<SceneLink> Links { get; init; } = [];

    /// <summary>The component and field through which a scene receives a player arriving by a passage.</summary>
    public (string Component, string PassageField)? Arrival { get; init; }
}

/// <summary>
/// A component field naming a scene to go to (<paramref name="SceneField"/>), with the field naming
/// the passage taken, if any, and a true-or-false field that must be true for it to count, if any.
/// </summary>
public sealed record SceneLink(string Component, string SceneField, string? PassageField = null, string? OnlyWhen = null);
