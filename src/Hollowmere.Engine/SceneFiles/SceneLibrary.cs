using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Finds scene and template files in the content folder by name. Names are identifiers, so no
/// name can reach outside the folder. A parsed template is kept while its file's modification time
/// and length stay the same, so a hundred instances cost one parse; a checked scene is kept while
/// its file and every template it used stay the same, so entering a scene again reads nothing.
/// Both are checked at every load, so a designer's edit shows up the next time the scene is entered.
/// </summary>
internal sealed class SceneLibrary(string? contentRoot, ComponentCatalog catalog, AssetLibrary assets)
{
    private readonly Dictionary<string, ParsedTemplate> templates = new(StringComparer.Ordinal);

    private readonly Dictionary<string, CheckedScene> scenes = new(StringComparer.Ordinal);

    private readonly List<string> filesRead = [];

    /// <summary>
    /// The files the last read asked for, relative to the content folder: the scene file (when read
    /// from disk), then each template in order of first use, including one that turned out missing
    /// or broken. What a watcher of the scene's files watches.
    /// </summary>
    public IReadOnlyList<string> FilesRead => filesRead;

    /// <summary>The full path of a content-relative file, for reading its modification time.</summary>
    public string? PathOf(string file) => contentRoot is null ? null : Path.Combine(contentRoot, file);

    public SceneBlueprint Read(string sceneName)
    {
        string file = $"scenes/{sceneName}.json";
        filesRead.Clear();
        filesRead.Add(file);
        CheckName(sceneName, "scene", new SceneFileLocation("scenes", 0));
        string path = FullPath(file, new SceneFileLocation(file, 0));
        if (!File.Exists(path))
        {
            string known = string.Join(", ", ListNames("scenes"));
            throw new SceneFileLocation(file, 0).Error($"there is no scene called '{sceneName}' (scenes: {(known.Length == 0 ? "none" : known)})");
        }
        if (scenes.TryGetValue(path, out CheckedScene? kept) && kept.Stamps.All(FileStamp.Unchanged))
        {
            filesRead.Clear();
            filesRead.AddRange(kept.Files);
            return kept.Blueprint;
        }
        // Stamped before reading: an edit saved during the read makes the next load read again.
        FileStamp sceneStamp = FileStamp.Of(path);
        SceneBlueprint blueprint = ReadText(sceneName, ReadFile(path, file), file);
        FileStamp[] templateStamps = [.. filesRead.Skip(1).Select(f => templates[FullPath(f, new SceneFileLocation(f, 0))].Stamp)];
        scenes[path] = new CheckedScene(blueprint, [.. filesRead], [sceneStamp, .. templateStamps]);
        return blueprint;
    }

    /// <summary>
    /// Reads a scene for a content check: every mistake goes to <paramref name="mistakes"/> and the
    /// read goes on where it can; the blueprint, usable only when no mistake was added, is not
    /// kept. A mistake that stops the whole file (no such file, not JSON) throws as in a load.
    /// </summary>
    public SceneBlueprint Check(string sceneName, LoadMistakes mistakes)
    {
        string file = $"scenes/{sceneName}.json";
        filesRead.Clear();
        filesRead.Add(file);
        CheckName(sceneName, "scene", new SceneFileLocation("scenes", 0));
        string text = ReadFile(FullPath(file, new SceneFileLocation(file, 0)), file);
        return new SceneReader(this, catalog, assets, mistakes).Read(sceneName, file, text);
    }

    public SceneBlueprint ReadText(string sceneName, string text, string? file = null)
    {
        if (file is null)
        {
            filesRead.Clear();
        }
        file ??= $"scenes/{sceneName}.json";
        CheckName(sceneName, "scene", new SceneFileLocation(file, 0));
        return new SceneReader(this, catalog, assets).Read(sceneName, file, text);
    }

    /// <summary>The parsed template and its file name; parsed again only when the file changed since the last parse.</summary>
    public (string File, JsonTree Root) ReadTemplate(string name, SceneFileLocation usedAt)
    {
        CheckName(name, "template", usedAt);
        string file = $"templates/{name}.json";
        if (!filesRead.Contains(file))
        {
            filesRead.Add(file);
        }
        string path = FullPath(file, usedAt);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw usedAt.Error($"there is no template called '{name}' (looked for {file})");
        }
        var stamp = new FileStamp(path, info.LastWriteTimeUtc, info.Length);
        if (templates.TryGetValue(path, out ParsedTemplate? known) && known.Stamp == stamp)
        {
            return (file, known.Root);
        }
        JsonTree root = JsonTree.Parse(ReadFile(path, file), file);
        templates[path] = new ParsedTemplate(stamp, root);
        return (file, root);
    }

    private static string ReadFile(string path, string file) =>
        BoundedFile.ReadContent(path, problem => new SceneFileLocation(file, 0).Error(problem));

    private string FullPath(string file, SceneFileLocation usedAt)
    {
        if (contentRoot is null)
        {
            throw usedAt.Error("this run has no content folder to read files from");
        }
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        string path = Path.GetFullPath(Path.Combine(root, file));
        // Names are already identifiers; this keeps a future loosening of that rule from escaping the folder.
        return path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? path
            : throw usedAt.Error($"'{file}' lies outside the content folder");
    }

    private IEnumerable<string> ListNames(string folder)
    {
        string path = Path.Combine(contentRoot!, folder);
        return Directory.Exists(path)
            ? Directory.EnumerateFiles(path, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!
            : [];
    }

    private static void CheckName(string name, string kind, SceneFileLocation usedAt)
    {
        if (!SceneNames.IsValid(name))
        {
            string shown = name.Length <= 60 ? name : name[..60] + "...";
            throw usedAt.Error($"'{shown}' is not a {kind} name: {kind} names are letters, digits and underscores, starting with a letter or underscore, at most {SceneLimits.MaxNameLength} characters");
        }
    }

    private sealed record ParsedTemplate(FileStamp Stamp, JsonTree Root);

    /// <summary>A scene that passed every check, the files it was read from, and their stamps when read.</summary>
    private sealed record CheckedScene(SceneBlueprint Blueprint, string[] Files, FileStamp[] Stamps);

    /// <summary>A file's modification time and length, which change when it is saved.</summary>
    private sealed record FileStamp(string Path, DateTime Written, long Length)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return new FileStamp(path, info.Exists ? info.LastWriteTimeUtc : default, info.Exists ? info.Length : -1);
        }

        public static bool Unchanged(FileStamp stamp) => Of(stamp.Path) == stamp;
    }
}
