/*
 * Compares two sets of names: the component types written in the scene and template files, and the
 * public concrete Component classes in the gameplay assembly. The files are parsed one by one and
 * CollectComponentTypes adds what it finds to one shared set; reflection gives the other side. The
 * test fails with the sorted names that no file uses. Names in the files that are not gameplay
 * classes, such as engine components, are simply ignored.
 */
using System.Text.Json;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.World;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>Every gameplay component the game has is met somewhere in the shipped scenes or templates, so none is left untried by players.</summary>
public sealed class ComponentCoverageTests
{
    /// <summary>
    /// Content files may carry comments and trailing commas, which the default JSON options would
    /// reject with an exception.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void Every_public_gameplay_component_appears_in_a_shipped_scene_or_template()
    {
        string root = ContentLocator.Find();
        var used = new HashSet<string>(StringComparer.Ordinal);
        // Files directly in the two folders are read; subfolders are not searched.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "scenes"), "*.json").Concat(Directory.EnumerateFiles(Path.Combine(root, "templates"), "*.json")))
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            CollectComponentTypes(document.RootElement, used);
        }
        // Door serves only to reach the gameplay assembly. Abstract bases are left out, and
        // classes are matched by simple name without namespace, exact in case.
        string[] gameplay = [.. typeof(Door).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && t.IsSubclassOf(typeof(Component)))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal)];

        // Without this, a filter that matched no class would leave nothing missing and the test
        // would pass having checked nothing.
        Assert.NotEmpty(gameplay);
        string[] missing = [.. gameplay.Where(name => !used.Contains(name))];
        Assert.True(missing.Length == 0, "In no shipped scene or template: " + string.Join(", ", missing));
    }

    /// <summary>Component types are the "type" of each entry of a "components" list, at any depth (children, templates' roots).</summary>
    private static void CollectComponentTypes(JsonElement element, HashSet<string> used)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in element.EnumerateArray())
            {
                CollectComponentTypes(item, used);
            }
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (property.NameEquals("components") && property.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement component in property.Value.EnumerateArray())
                {
                    // An entry must be a JSON object, since TryGetProperty throws on other kinds;
                    // one without a text "type" is passed over.
                    if (component.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String)
                    {
                        used.Add(type.GetString()!);
                    }
                }
            }
            // Runs for "components" lists too, so objects nested inside a component's own fields
            // are searched as well.
            CollectComponentTypes(property.Value, used);
        }
    }
}
