using System.Globalization;
using System.Text.Json;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.Assets;

/// <summary>
/// Reads the folders of small settings assets (one flat JSON object per file, like
/// content/transitions/Fade.json) and registers each file as the asset "folder/Name". Every file of
/// a folder is read before any is registered, so a broken file leaves the library as it was.
/// </summary>
public static class AssetFiles
{
    /// <summary>Reads every file of <paramref name="folder"/> under the content root with <paramref name="read"/> and registers the results.</summary>
    public static int RegisterFolder(AssetLibrary assets, string contentRoot, string folder, Func<string, AssetFileReader, Asset> read) =>
        RegisterFolder(assets, contentRoot, folder, read, null);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) a broken file is noted there and skipped.</summary>
    internal static int RegisterFolder(AssetLibrary assets, string contentRoot, string folder, Func<string, AssetFileReader, Asset> read, LoadMistakes? mistakes)
    {
        string path = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(path))
        {
            return 0;
        }
        var made = new List<Asset>();
        foreach (string file in Directory.EnumerateFiles(path, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string relative = $"{folder}/{name}.json";
            try
            {
                if (!SceneNames.IsValid(name))
                {
                    throw new AssetFileException(relative, 0, $"'{name}' is not an asset name: letters, digits and underscores, starting with a letter or underscore");
                }
                made.Add(read($"{folder}/{name}", AssetFileReader.Parse(relative, BoundedFile.ReadContent(file, problem => new AssetFileException(relative, 0, problem)))));
            }
            catch (ContentFileException mistake) when (mistakes is not null)
            {
                mistakes.Add(mistake);
                mistakes.BrokenAssets.Add($"{folder}/{name}");
            }
        }
        foreach (Asset asset in made)
        {
            assets.Add(asset);
        }
        return made.Count;
    }
}

/// <summary>The keys of one asset file, read with checks that name the file and line.</summary>
public sealed class AssetFileReader
{
    private readonly JsonTree root;
    private readonly string file;

    private AssetFileReader(JsonTree root, string file)
    {
        this.root = root;
        this.file = file;
    }

    /// <summary>Parses <paramref name="text"/> as the file <paramref name="file"/> (relative to the content folder).</summary>
    public static AssetFileReader Parse(string file, string text)
    {
        JsonTree root;
        try
        {
            root = JsonTree.Parse(text, file);
        }
        catch (SceneFileException error)
        {
            throw new AssetFileException(file, error.Line, error.Problem);
        }
        if (root.Kind != JsonValueKind.Object)
        {
            throw new AssetFileException(file, root.Line, $"the file holds one object {{...}}, not {root.Describe()}");
        }
        return new AssetFileReader(root, file);
    }

    /// <summary>Fails on any key not in <paramref name="known"/>.</summary>
    public void CheckKeys(params string[] known)
    {
        foreach (JsonTree.Property property in root.Properties)
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw Error(property.Line, known.Length == 0
                    ? $"there is no key \"{property.Name}\": this file takes no keys"
                    : $"there is no key \"{property.Name}\" (keys: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>A number key within <paramref name="min"/>..<paramref name="max"/>, or the fallback when absent.</summary>
    public float Number(string key, float fallback, float min, float max)
    {
        if (root[key] is not { } node)
        {
            return fallback;
        }
        if (node.Kind != JsonValueKind.Number || node.Number < min || node.Number > max)
        {
            throw Error(node.Line, $"\"{key}\" is a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {node.Describe()}");
        }
        return (float)node.Number;
    }

    /// <summary>A colour key ("#rrggbb" or "#rrggbbaa"), or the fallback when absent.</summary>
    public Color Color(string key, Color fallback)
    {
        if (root[key] is not { } node)
        {
            return fallback;
        }
        string? text = node.Text;
        if (node.Kind == JsonValueKind.String && text!.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            uint rgba = text.Length == 7 ? (value << 8) | 0xFF : value;
            return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
        throw Error(node.Line, $"\"{key}\" is \"#rrggbb\" or \"#rrggbbaa\", not {node.Describe()}");
    }

    /// <summary>An enumeration key written as one of its value names, or the fallback when absent.</summary>
    public T Choice<T>(string key, T fallback) where T : struct, Enum
    {
        if (root[key] is not { } node)
        {
            return fallback;
        }
        if (node.Kind == JsonValueKind.String && Enum.TryParse(node.Text, ignoreCase: false, out T value) && Enum.IsDefined(value) && !char.IsDigit(node.Text![0]))
        {
            return value;
        }
        throw Error(node.Line, $"\"{key}\" is one of {string.Join(", ", Enum.GetNames<T>())}, not {node.Describe()}");
    }

    private AssetFileException Error(int line, string problem) => new(file, line, problem);
}
