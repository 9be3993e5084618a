using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Input;

/// <summary>
/// What a recorded session wrote down besides its input, so its replay runs the same: the random
/// seed, the scene it opened on, the window's size, the settings in force, each frame's step that
/// differs from a tick of the frame cap, and the menus' pointer and the window's focus (which
/// reach the game between frames, not through the input router). Written at the top of an input script (the steps and
/// the pointer as they come); a script without them (one the route recorder wrote) replays with
/// the launch's own.
/// </summary>
public sealed class RecordedConditions
{
    private readonly Dictionary<long, double> steps = [];
    private readonly List<RecordedSetting> settings = [];
    private readonly Dictionary<long, List<RecordedPointer>> pointer = [];
    private readonly Dictionary<long, bool> focus = [];

    /// <summary>The run's random seed; null when the script gives none.</summary>
    public int? Seed { get; private set; }

    /// <summary>The scene the run opened on; null when the script gives none.</summary>
    public string? StartScene { get; private set; }

    /// <summary>The window's size when the run began; null when the script gives none.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>The settings in force when the run began, in the order written.</summary>
    public IReadOnlyList<RecordedSetting> Settings => settings;

    /// <summary>True when the script names the settings: a replay then runs with those, not the player's.</summary>
    public bool HasSettings { get; private set; }

    /// <summary>How many frames the script gives a step of their own.</summary>
    public int StepCount => steps.Count;

    /// <summary>True for a recorded session (it names its seed): its menus' pointer is the recorded one, not the replaying machine's.</summary>
    public bool IsRecording => Seed is not null;

    /// <summary>The pointer's changes the menus were given before frame <paramref name="frame"/>, in order (empty when none).</summary>
    public IReadOnlyList<RecordedPointer> PointerBefore(long frame) => pointer.TryGetValue(frame, out List<RecordedPointer>? changes) ? changes : [];

    /// <summary>Whether the window had the focus before frame <paramref name="frame"/>, when the record noted a change there; null otherwise.</summary>
    public bool? FocusBefore(long frame) => focus.TryGetValue(frame, out bool focused) ? focused : null;

    /// <summary>The recorded step of frame <paramref name="frame"/> (the first is 1); null: one tick of the frame cap.</summary>
    public double? StepOf(long frame) => steps.TryGetValue(frame, out double seconds) ? seconds : null;

    /// <summary>Stores the recorded settings in <paramref name="store"/>, as they were when the session began.</summary>
    public void ApplySettings(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (RecordedSetting setting in settings)
        {
            switch (setting.Kind)
            {
                case RecordedSetting.Float:
                    store.SetFloat(setting.Key, float.Parse(setting.Value, CultureInfo.InvariantCulture));
                    break;
                case RecordedSetting.Int:
                    store.SetInt(setting.Key, int.Parse(setting.Value, CultureInfo.InvariantCulture));
                    break;
                default:
                    store.SetString(setting.Key, setting.Value);
                    break;
            }
        }
    }

    /// <summary>Reads a "seed", "start", "window", "setting", "frame", "pointer" or "focus" line; false for any other line.</summary>
    internal bool TryRead(string[] words, string file, int number)
    {
        InputFileException Error(string problem) => new(file, number, problem);
        switch (words[0])
        {
            case "seed":
                Seed = words.Length == 2 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                    ? seed
                    : throw Error("'seed' is written 'seed N', N a whole number");
                return true;
            case "start":
                StartScene = words.Length == 2 && ContentFiles.SceneNames.IsValid(words[1])
                    ? words[1]
                    : throw Error("'start' is written 'start SCENE': the scene the run opened on");
                return true;
            case "window":
                Window = words.Length == 3 && Size(words[1]) is int width && Size(words[2]) is int height
                    ? (width, height)
                    : throw Error("'window' is written 'window WIDTH HEIGHT', whole numbers from 1 to 16384");
                return true;
            case "setting":
                settings.Add(ReadSetting(words, Error));
                HasSettings = true;
                return true;
            case "frame":
                if (words.Length != 3 || !long.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 1
                    || !double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
                {
                    throw Error("'frame' is written 'frame N SECONDS': the run's frame N (from 1) and its step in seconds (at least 0)");
                }
                if (!steps.TryAdd(frame, seconds))
                {
                    throw Error($"frame {frame} is given a step twice");
                }
                return true;
            case "focus":
                if (words.Length != 3 || !long.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long at) || at < 1 || words[2] is not ("in" or "out"))
                {
                    throw Error("'focus' is written 'focus N in|out': before the run's frame N the window gained or lost the focus");
                }
                focus[at] = words[2] == "in";
                return true;
            case "pointer":
                RecordedPointer change = ReadPointer(words, Error);
                if (!pointer.TryGetValue(change.Frame, out List<RecordedPointer>? list))
                {
                    pointer[change.Frame] = list = [];
                }
                list.Add(change);
                return true;
            default:
                return false;
        }
    }

    private static RecordedPointer ReadPointer(string[] words, Func<string, InputFileException> error)
    {
        if (words.Length == 5 && long.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) && frame >= 1
            && Enum.TryParse(words[2], ignoreCase: true, out PointerChange change) && Enum.IsDefined(change) && char.IsLower(words[2][0])
            && float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
            && float.TryParse(words[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y))
        {
            return new RecordedPointer(frame, change, new Vector2(x, y));
        }
        throw error("'pointer' is written 'pointer N move|press|release X Y': before the run's frame N, the menus' pointer moved, pressed or let go at X, Y");
    }

    private static RecordedSetting ReadSetting(string[] words, Func<string, InputFileException> error)
    {
        if (words.Length != 4 && !(words.Length == 3 && words[1] == RecordedSetting.Text))
        {
            throw error("'setting' is written 'setting float|int|text KEY VALUE'");
        }
        string key = Uri.UnescapeDataString(words[2]);
        string value = words.Length == 4 ? words[3] : "";
        bool valid = words[1] switch
        {
            RecordedSetting.Float => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            RecordedSetting.Int => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            RecordedSetting.Text => true,
            _ => throw error($"a setting is a float, an int or a text, not '{words[1]}'"),
        };
        return valid
            ? new RecordedSetting(words[1], key, words[1] == RecordedSetting.Text ? Uri.UnescapeDataString(value) : value)
            : throw error($"'{value}' is not {(words[1] == RecordedSetting.Int ? "a whole number" : "a number")}");
    }

    private static int? Size(string word) =>
        int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size is >= 1 and <= 16384 ? size : null;
}

/// <summary>What the menus' pointer did.</summary>
public enum PointerChange
{
    /// <summary>It moved.</summary>
    Move,

    /// <summary>Its button went down.</summary>
    Press,

    /// <summary>Its button came up.</summary>
    Release,
}

/// <summary>A change of the menus' pointer, given to the UI before frame <paramref name="Frame"/>, at <paramref name="At"/> in rendered pixels.</summary>
public readonly record struct RecordedPointer(long Frame, PointerChange Change, Vector2 At);
