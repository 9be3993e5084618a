using System.Text.Json;
using System.Text.Json.Nodes;
using Hollowmere.Engine.Content;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Settings;

/// <summary>
/// The player's persistent preferences: float, int and string values by key, in one JSON file in
/// the per-user configuration folder. Changes are written at the end of the frame, atomically
/// (temporary file, then rename). A missing file is an empty store; an unreadable one is an empty
/// store plus one log line, and is set aside rather than overwritten, so nothing is lost silently.
/// Sections the game does not know are kept and written back as they were; a value beyond the
/// float range is refused with a log line and the original file is kept beside the new one.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file inside its folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read: 1 MiB (a few hundred values take a few kilobytes).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly string[] KnownSections = ["floats", "ints", "strings"];

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly List<(string Name, JsonNode? Value)> otherSections = [];
    private readonly GameLog log;
    private bool dirty;
    private bool saveFailing;

    /// <summary>Opens the store kept in <paramref name="folder"/> and reads it; the folder is created only when something is written.</summary>
    public SettingsStore(string folder, GameLog log)
    {
        Folder = folder;
        this.log = log;
        Read();
    }

    /// <summary>The folder holding the settings file.</summary>
    public string Folder { get; }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>$XDG_CONFIG_HOME/hollowmere, else ~/.config/hollowmere.</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseFolder, "hollowmere");
    }

    /// <summary>True when any value is stored under the key.</summary>
    public bool HasKey(string key) => floats.ContainsKey(key) || ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The float under the key, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out float value) ? value : fallback;

    /// <summary>The int under the key, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out int value) ? value : fallback;

    /// <summary>The string under the key, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out string? value) ? value : fallback;

    /// <summary>Every value stored, floats then ints then strings, each in key order (a recorded session writes them down).</summary>
    public IEnumerable<(string Key, object Value)> Values() =>
        floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, (object)p.Value))
            .Concat(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, (object)p.Value)))
            .Concat(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, (object)p.Value)));

    /// <summary>Stores a float under the key (replacing a value of another kind).</summary>
    public void SetFloat(string key, float value) => Store(floats, key, value);

    /// <summary>Stores an int under the key (replacing a value of another kind).</summary>
    public void SetInt(string key, int value) => Store(ints, key, value);

    /// <summary>Stores a string under the key (replacing a value of another kind).</summary>
    public void SetString(string key, string value) => Store(strings, key, value);

    /// <summary>Writes pending changes to disk; the run calls this at the end of every frame.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            string temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, Serialize());
            File.Move(temporary, FilePath, overwrite: true);
            dirty = false;
            saveFailing = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Still dirty, so the next frame tries again (a full disk may clear); said once, not every frame.
            if (!saveFailing)
            {
                log.Write($"Settings could not be saved to {FilePath}: {error.Message}");
                saveFailing = true;
            }
        }
    }

    private void Store<T>(Dictionary<string, T> into, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        floats.Remove(key);
        ints.Remove(key);
        strings.Remove(key);
        into[key] = value;
        dirty = true;
    }

    private void Read()
    {
        if (!File.Exists(FilePath) && !IsLink(FilePath))
        {
            return;
        }
        try
        {
            JsonNode? root = JsonNode.Parse(BoundedFile.ReadText(FilePath, MaxFileBytes), documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (root is not JsonObject values)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            var refused = new List<string>();
            ReadSection(values, "floats", floats, ReadFloat, refused);
            ReadSection(values, "ints", ints, n => n.GetValue<int>(), refused);
            ReadSection(values, "strings", strings, n => n.GetValue<string>(), refused);
            KeepOtherSections(values);
            if (refused.Count > 0)
            {
                string copy = FreeSetAsidePath();
                TryKeepCopy(copy);
                log.Write($"Settings file {FilePath}: refused {string.Join("; ", refused)}; the original file was kept as {copy}.");
            }
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            floats.Clear();
            ints.Clear();
            strings.Clear();
            otherSections.Clear();
            string setAside = FreeSetAsidePath();
            TrySetAside(setAside);
            log.Write($"Settings file {FilePath} could not be read ({error.Message}); starting from defaults, the old file was kept as {setAside}.");
        }
    }

    // A dangling link reads as missing to File.Exists, yet it stands where the file will be written.
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>A float that fits: JSON's doubles beyond ±3.4e38 would turn into infinity and be lost at the next save.</summary>
    private static float ReadFloat(JsonNode node)
    {
        double value = node.GetValue<double>();
        return float.IsFinite((float)value)
            ? (float)value
            : throw new ArgumentOutOfRangeException(nameof(node), value, $"{node.ToJsonString()} is beyond the float range");
    }

    /// <summary>Sections a later version of the game (or a player's tool) wrote are written back untouched.</summary>
    private void KeepOtherSections(JsonObject root)
    {
        foreach ((string name, JsonNode? value) in root)
        {
            if (Array.IndexOf(KnownSections, name) < 0)
            {
                otherSections.Add((name, value?.DeepClone()));
            }
        }
        if (otherSections.Count > 0)
        {
            log.Write($"Settings file {FilePath} has sections this game does not use ({string.Join(", ", otherSections.Select(o => o.Name))}); they are kept as they are.");
        }
    }

    private static void ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into, Func<JsonNode, T> read, List<string> refused)
    {
        if (root[name] is null)
        {
            return;
        }
        if (root[name] is not JsonObject section)
        {
            throw new JsonException($"'{name}' is not an object");
        }
        foreach ((string key, JsonNode? value) in section)
        {
            try
            {
                into[key] = read(value ?? throw new JsonException($"'{name}.{key}' is null"));
            }
            catch (ArgumentOutOfRangeException beyond)
            {
                refused.Add($"{name}.{key} ({beyond.Message.Split(" (Parameter")[0]})");
            }
        }
    }

    // An earlier unreadable file is kept too: it may hold the settings the player wants back.
    private string FreeSetAsidePath()
    {
        string path = FilePath + ".unreadable";
        for (int n = 1; File.Exists(path); n++)
        {
            path = $"{FilePath}.unreadable.{n}";
        }
        return path;
    }

    private void TryKeepCopy(string copy)
    {
        try
        {
            File.Copy(FilePath, copy);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings file {FilePath} could not be copied to {copy}: {error.Message}");
        }
    }

    private void TrySetAside(string setAside)
    {
        try
        {
            File.Move(FilePath, setAside);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings file {FilePath} could not be set aside: {error.Message}");
        }
    }

    private string Serialize()
    {
        var root = new JsonObject
        {
            // JSON has no NaN or infinity; such a value is kept for this run but not written.
            ["floats"] = Section(floats.Where(p => float.IsFinite(p.Value)), v => JsonValue.Create(v)),
            ["ints"] = Section(ints, v => JsonValue.Create(v)),
            ["strings"] = Section(strings, v => JsonValue.Create(v)),
        };
        foreach ((string name, JsonNode? value) in otherSections)
        {
            root[name] = value?.DeepClone();
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject Section<T>(IEnumerable<KeyValuePair<string, T>> values, Func<T, JsonNode?> write)
    {
        var section = new JsonObject();
        foreach ((string key, T value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            section[key] = write(value);
        }
        return section;
    }
}
