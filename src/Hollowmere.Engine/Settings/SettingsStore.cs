using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Settings;

/// <summary>
/// The player's persistent preferences: float, int and string values by key, in one JSON file in
/// the per-user configuration folder. Changes are written after the frame, atomically (a temporary
/// file of this save's own, then rename), on a pool thread so no frame waits for the disk or
/// allocates for the file's text; the save's log lines are told on the game's thread at the next frame. Two games may share the file: a save reads
/// the file as it is now and writes only the keys this game changed over it, so what the other
/// game saved in between stays. A missing file is an empty store; an unreadable one is an empty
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
    // The keys this game set since its last save: the only ones a save writes over the file.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly GameLog log;
    // Only the reading at start names the sections this game does not use; the one at every save is quiet.
    private readonly bool namingOtherSections;
    private bool saveFailing;

    // The game's thread changes values and keys under the guard; a save copies them under it.
    private readonly Lock guard = new();
    // 1 while a save is under way: one save at a time, the latest values each time.
    private int saving;
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> saveLines = new();
    private ExceptionDispatchInfo? saveFault;
    private BackgroundSave? background;

    /// <summary>Opens the store kept in <paramref name="folder"/> and reads it; the folder is created only when something is written.</summary>
    public SettingsStore(string folder, GameLog log)
        : this(folder, log, atStart: true)
    {
        if (FileIsThere)
        {
            Read();
        }
    }

    /// <summary>A store of what one reading of the file finds; it reads nothing itself.</summary>
    private SettingsStore(string folder, GameLog log, bool atStart)
    {
        Folder = folder;
        this.log = log;
        namingOtherSections = atStart;
    }

    /// <summary>The folder holding the settings file.</summary>
    public string Folder { get; }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>
    /// The user's application-settings folder as the runtime knows it, plus "hollowmere": on Linux
    /// $XDG_CONFIG_HOME/hollowmere, else ~/.config/hollowmere; on other systems their own place.
    /// </summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "hollowmere");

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

    /// <summary>Writes pending changes to disk now, after a save still under way; the run calls this as it ends.</summary>
    public void Flush()
    {
        // Only at the end of a run (and in tests): a short wait for the disk is no frame's.
        var spinner = default(SpinWait);
        while (Volatile.Read(ref saving) != 0)
        {
            spinner.SpinOnce();
        }
        Save();
        TellSave();
    }

    /// <summary>
    /// Starts writing pending changes on a pool thread; the run calls this at the end of every
    /// frame. A save still under way is let finish, and what changed meanwhile goes with the next.
    /// </summary>
    public void FlushInBackground()
    {
        TellSave();
        if (Volatile.Read(ref saving) != 0)
        {
            return;
        }
        lock (guard)
        {
            if (changed.Count == 0)
            {
                return;
            }
        }
        Volatile.Write(ref saving, 1);
        ThreadPool.UnsafeQueueUserWorkItem(background ??= new BackgroundSave(this), preferLocal: false);
    }

    /// <summary>The save's log lines, and a fault of its own, on the game's thread.</summary>
    private void TellSave()
    {
        while (saveLines.TryDequeue(out (LogLevel Level, string Line) said))
        {
            log.Write(said.Level, said.Line);
        }
        Interlocked.Exchange(ref saveFault, null)?.Throw();
    }

    /// <summary>Writes what changed: a copy taken under the guard, so the game's thread goes on changing values meanwhile.</summary>
    private void Save()
    {
        SettingsStore mine;
        lock (guard)
        {
            if (changed.Count == 0)
            {
                return;
            }
            mine = Copy(new GameLog((level, line) => saveLines.Enqueue((level, line))));
            changed.Clear();
        }
        if (mine.WriteChanges() is { } problem)
        {
            lock (guard)
            {
                // Still changed, so the next frame tries again (a full disk may clear); said once, not every frame.
                changed.UnionWith(mine.changed);
            }
            if (!saveFailing)
            {
                saveLines.Enqueue((LogLevel.Warning, problem));
                saveFailing = true;
            }
            return;
        }
        saveFailing = false;
    }

    /// <summary>This store's values and changed keys in a store of their own, which logs to <paramref name="saveLog"/>.</summary>
    private SettingsStore Copy(GameLog saveLog)
    {
        var copy = new SettingsStore(Folder, saveLog, atStart: false);
        foreach ((string key, float value) in floats)
        {
            copy.floats[key] = value;
        }
        foreach ((string key, int value) in ints)
        {
            copy.ints[key] = value;
        }
        foreach ((string key, string value) in strings)
        {
            copy.strings[key] = value;
        }
        copy.otherSections.AddRange(otherSections);
        copy.changed.UnionWith(changed);
        return copy;
    }

    /// <summary>Writes the changed keys over the file; null, or what went wrong.</summary>
    private string? WriteChanges()
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(Folder);
            // The file as another game may have left it, with this game's changes over it; when
            // there is none to read (or it was set aside), everything this game holds.
            SettingsStore saved = OnDisk() is { } onDisk ? onDisk.With(this, changed) : this;
            // A name of this save's own: another game saving at the same moment must not write into it.
            temporary = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            File.WriteAllText(temporary, saved.Serialize());
            File.Move(temporary, FilePath, overwrite: true);
            temporary = null;
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"Settings could not be saved to {FilePath}: {error.Message}";
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    private void Store<T>(Dictionary<string, T> into, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (guard)
        {
            Put(into, key, value);
            changed.Add(key);
        }
    }

    /// <summary>One save on a pool thread; a fault of its own is thrown on the game's thread at the next frame.</summary>
    private sealed class BackgroundSave(SettingsStore store) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                store.Save();
            }
            catch (Exception fault)
            {
                store.saveFault = ExceptionDispatchInfo.Capture(fault);
            }
            finally
            {
                Volatile.Write(ref store.saving, 0);
            }
        }
    }

    private void Put<T>(Dictionary<string, T> into, string key, T value)
    {
        floats.Remove(key);
        ints.Remove(key);
        strings.Remove(key);
        into[key] = value;
    }

    /// <summary>This store with the <paramref name="keys"/> of <paramref name="from"/> put over its values.</summary>
    private SettingsStore With(SettingsStore from, IEnumerable<string> keys)
    {
        foreach (string key in keys)
        {
            if (from.floats.TryGetValue(key, out float f))
            {
                Put(floats, key, f);
            }
            else if (from.ints.TryGetValue(key, out int i))
            {
                Put(ints, key, i);
            }
            else if (from.strings.TryGetValue(key, out string? text))
            {
                Put(strings, key, text);
            }
        }
        return this;
    }

    /// <summary>
    /// The values in the file now, or null when there is no file or it could not be read (then it
    /// is set aside, with a log line).
    /// </summary>
    private SettingsStore? OnDisk()
    {
        if (!FileIsThere)
        {
            return null;
        }
        var read = new SettingsStore(Folder, log, atStart: false);
        return read.Read() ? read : null;
    }

    // A dangling link reads as missing to File.Exists, yet it stands where the file will be written.
    private bool FileIsThere => File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null;

    /// <summary>Fills this store from the file; false when the file could not be read and was set aside.</summary>
    private bool Read()
    {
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
                log.Write(LogLevel.Warning, $"Settings file {FilePath}: refused {string.Join("; ", refused)}; the original file was kept as {copy}.");
            }
            return true;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            floats.Clear();
            ints.Clear();
            strings.Clear();
            otherSections.Clear();
            string setAside = FreeSetAsidePath();
            TrySetAside(setAside);
            log.Write(LogLevel.Warning, namingOtherSections
                ? $"Settings file {FilePath} could not be read ({error.Message}); starting from defaults, the old file was kept as {setAside}."
                : $"Settings file {FilePath} could not be read at saving ({error.Message}); this game's settings are written in its place, the old file was kept as {setAside}.");
            return false;
        }
    }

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
        if (otherSections.Count > 0 && namingOtherSections)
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
            log.Write(LogLevel.Warning, $"Settings file {FilePath} could not be copied to {copy}: {error.Message}");
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Settings: the temporary file {path} could not be removed: {error.Message}");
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
            log.Write(LogLevel.Warning, $"Settings file {FilePath} could not be set aside: {error.Message}");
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
