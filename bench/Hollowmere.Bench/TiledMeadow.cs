using System.Text.Json;
using System.Text.Json.Nodes;
using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Bench;

/// <summary>
/// A scene sixteen times the meadow: the shipped meadow in one tile of a four-by-four grid of
/// 80 m tiles (the size of its lawn), and everything in it but the player, the cameras, the UI and
/// the run-wide objects (so: ground, walls, trees, rocks, mounds, tools, the scarecrow) copied into
/// the other fifteen. The player starts in the meadow's own tile, so most of the world
/// lies behind, beside or far beyond the camera: the case culling is for.
/// </summary>
public static class TiledMeadow
{
    public const string SceneName = "MeadowTiled";
    public const int Tiles = 16;

    private const int Side = 4;
    private const float TileSize = 80f;

    // The player's tile is the third column of the second-to-last row: the view north crosses two
    // more tiles, with tiles to either side and one row behind.
    private const int HomeColumn = 2;
    private const int HomeRow = 2;

    // All a copied object (or its children) may hold; anything else belongs to the game, not the scenery.
    private static readonly HashSet<string> SceneryComponents = ["PrimitiveShape", "BoxCollider", "SphereCollider", "CapsuleCollider", "TriggerEventOnInteract"];
    private static readonly HashSet<string> SceneryTemplates = ["Wall", "Tree", "Rock", "Crate", "Mound", "Pickup"];

    /// <summary>A private copy of the content folder with the tiled scene beside the shipped ones; the caller deletes it.</summary>
    public static string WriteContent()
    {
        string source = ContentLocator.Find();
        string root = Directory.CreateTempSubdirectory("hollowmere-tiled").FullName;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(root, "scenes", SceneName + ".json"), Text(File.ReadAllText(Path.Combine(source, "scenes", "Meadow.json"))));
        return root;
    }

    private static string Text(string meadow)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonArray objects = JsonNode.Parse(meadow, documentOptions: options)!["objects"]!.AsArray();
        var tiled = new JsonArray();
        for (int row = 0; row < Side; row++)
        {
            for (int column = 0; column < Side; column++)
            {
                bool home = row == HomeRow && column == HomeColumn;
                float x = (column - HomeColumn) * TileSize;
                float z = (row - HomeRow) * TileSize;
                foreach (JsonNode? node in objects)
                {
                    if (home)
                    {
                        tiled.Add(node!.DeepClone());
                    }
                    else if (IsScenery(node!))
                    {
                        tiled.Add(Moved(node!.DeepClone(), $"_{row}{column}", x, z));
                    }
                }
            }
        }
        return new JsonObject { ["objects"] = tiled }.ToJsonString();
    }

    private static bool IsScenery(JsonNode node)
    {
        if (node["template"] is { } template && !SceneryTemplates.Contains(template.GetValue<string>()))
        {
            return false;
        }
        bool plainComponents = node["components"]?.AsArray().All(c => SceneryComponents.Contains(c!["type"]!.GetValue<string>())) ?? true;
        bool plainChildren = node["children"]?.AsArray().All(c => IsScenery(c!)) ?? true;
        return plainComponents && plainChildren;
    }

    /// <summary>The copy renamed for its tile, moved by the tile's offset, with every collectable made its own.</summary>
    private static JsonNode Moved(JsonNode copy, string suffix, float x, float z)
    {
        copy["name"] = copy["name"]!.GetValue<string>() + suffix;
        JsonArray position = copy["position"]?.AsArray() ?? [0f, 0f, 0f];
        copy["position"] = new JsonArray(position[0]!.GetValue<float>() + x, position[1]!.GetValue<float>(), position[2]!.GetValue<float>() + z);
        if (copy["set"] is JsonObject set)
        {
            foreach (string key in set.Select(p => p.Key).Where(k => k.EndsWith(".collectableID", StringComparison.Ordinal)).ToList())
            {
                set[key] = set[key]!.GetValue<string>() + suffix;
            }
        }
        return copy;
    }
}
