using System.Text.RegularExpressions;

namespace Hollowmere.Engine.ContentFiles;

/// <summary>The rule for scene and template names.</summary>
public static partial class SceneNames
{
    /// <summary>
    /// True when <paramref name="name"/> can name a scene or template: letters, digits and
    /// underscores, starting with a letter or underscore, so no name can reach outside the content
    /// folder, and at most <see cref="SceneLimits.MaxNameLength"/> characters.
    /// </summary>
    public static bool IsValid(string name) => name.Length <= SceneLimits.MaxNameLength && IdentifierPattern().IsMatch(name);

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*\z")]
    private static partial Regex IdentifierPattern();
}
