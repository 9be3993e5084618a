using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Timed device changes for automated runs (the desktop's --input-script FILE). One change per line,
/// "TIME COMMAND ARGUMENTS", TIME in seconds of unscaled run time, lines in time order; "#" starts a
/// comment. Commands:
/// <list type="bullet">
/// <item><c>key NAME down|up|press</c>: a button; NAME is a keyboard key ("W", "Escape") or a full
/// button control name ("Gamepad/ButtonSouth"); press holds it for exactly one frame.</item>
/// <item><c>axis CONTROL VALUE</c>: an axis, e.g. <c>axis Gamepad/RightTrigger 0.99</c>.</item>
/// <item><c>stick CONTROL X Y</c>: a 2D control, e.g. <c>stick Gamepad/LeftStick 0.5 0</c>.</item>
/// <item><c>mouse DX DY</c>: mouse movement in pixels during that frame (+y up).</item>
/// <item><c>wheel STEPS</c>: wheel steps during that frame.</item>
/// <item><c>joysticks [NAME, NAME...]</c>: the connected joysticks' names (none when empty).</item>
/// </list>
/// A recorded session also writes, without a time, <c>seed N</c>, <c>start SCENE</c>, <c>window WIDTH HEIGHT</c>,
/// <c>setting float|int|text KEY VALUE</c> and <c>frame N SECONDS</c> (see <see cref="RecordedConditions"/>).
/// A line <c>scene NAME</c> (no time) starts a section: the lines after it wait until the scene NAME
/// is shown (loaded after the section before began), and their times count from its first frame,
/// so a long play-through does not drift when a scene takes longer to get through than recorded.
/// Each frame the script applies, through the <see cref="InputRouter"/>'s own setters, every change
/// whose time has come, so scripted input takes the same binding path as real devices.
/// </summary>
public sealed class InputScript
{
    private readonly Change[] changes;
    private readonly string[] sectionScenes;
    private readonly List<InputControl> pendingReleases = [];
    private int next;

    // Section 0 runs from the start of the run; section k > 0 from the first frame of sectionScenes[k - 1].
    private int section;
    private double sectionStart;
    private int loadsAtSectionStart = -1;

    private InputScript(Change[] changes, string[] sectionScenes, RecordedConditions conditions)
    {
        this.changes = changes;
        this.sectionScenes = sectionScenes;
        Conditions = conditions;
    }

    /// <summary>The seed, window, settings and frame steps a recorded session wrote down.</summary>
    public RecordedConditions Conditions { get; }

    /// <summary>Number of timed changes.</summary>
    public int Count => changes.Length;

    /// <summary>Time of the last change (0 for an empty script), counted from the start of its section.</summary>
    public double Duration => changes.Length == 0 ? 0 : changes[^1].Time;

    /// <summary>The scenes the script's sections wait for, in order (empty for a script without any).</summary>
    public IReadOnlyList<string> Scenes => sectionScenes;

    /// <summary>True once every change has been applied and no one-frame press is still down.</summary>
    public bool IsFinished => next == changes.Length && pendingReleases.Count == 0;

    /// <summary>How many button presses (a 'press', or a button set down) have been played so far; benchmarks count a frame that adds one as an event.</summary>
    public int Presses { get; private set; }

    /// <summary>Reads a script file.</summary>
    public static InputScript Load(string path) => Parse(InputBindings.ReadFile(path, path), path);

    /// <summary>Reads script text; <paramref name="file"/> names it in error messages.</summary>
    public static InputScript Parse(string text, string file)
    {
        var list = new List<Change>();
        var scenes = new List<string>();
        var conditions = new RecordedConditions();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (conditions.TryRead(line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), file, i + 1))
            {
                continue;
            }
            if (SectionScene(line, file, i + 1) is { } scene)
            {
                scenes.Add(scene);
                continue;
            }
            Change change = ParseLine(line, file, i + 1) with { Section = scenes.Count };
            if (list.Count > 0 && list[^1].Section == change.Section && change.Time < list[^1].Time)
            {
                throw new InputFileException(file, i + 1, $"time {Format(change.Time)} is earlier than the line before ({Format(list[^1].Time)}); lines go in time order");
            }
            list.Add(change);
        }
        return new InputScript([.. list], [.. scenes], conditions);
    }

    /// <summary>The scene a "scene NAME" line names, or null for any other line.</summary>
    private static string? SectionScene(string line, string file, int number)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words[0] != "scene")
        {
            return null;
        }
        return words.Length == 2 ? words[1] : throw new InputFileException(file, number, "'scene' is written 'scene NAME': the scene whose first frame the times after it count from");
    }

    /// <summary>
    /// Applies every change due at <paramref name="unscaledTime"/> (and releases last frame's presses).
    /// <see cref="InputRouter.Play"/> calls this at the start of each frame's Input phase, with the
    /// scene then current and the number of scene loads so far, which start the sections.
    /// </summary>
    public void Apply(InputRouter input, double unscaledTime, string sceneName, int scenesLoaded)
    {
        foreach (InputControl control in pendingReleases)
        {
            input.Set(control, Vector2.Zero);
        }
        pendingReleases.Clear();
        loadsAtSectionStart = loadsAtSectionStart < 0 ? scenesLoaded : loadsAtSectionStart;
        // The next section starts in its scene, once a load has happened since this one began (or
        // at once for the first, when the run is already there): one section a frame at most.
        if (section < sectionScenes.Length && sceneName == sectionScenes[section] && (section == 0 || scenesLoaded > loadsAtSectionStart))
        {
            section++;
            sectionStart = unscaledTime;
            loadsAtSectionStart = scenesLoaded;
        }
        // What is left of an earlier section (the run got here sooner than recorded, or a walk
        // into the passage let go of its keys as it arrived) is due at once. Frame times are sums
        // of float steps; the tolerance keeps a change at 0.50 from slipping a frame.
        while (next < changes.Length
            && (changes[next].Section < section || (changes[next].Section == section && sectionStart + changes[next].Time <= unscaledTime + 1e-9)))
        {
            Change change = changes[next++];
            switch (change.Command)
            {
                case Command.Set:
                    input.Set(change.Control!, change.Value);
                    Presses += change.Control!.Kind == InputControlKind.Button && change.Value.X >= InputNotification.PressPoint ? 1 : 0;
                    break;
                case Command.Press:
                    input.Set(change.Control!, Vector2.UnitX);
                    Presses++;
                    pendingReleases.Add(change.Control!);
                    break;
                case Command.Mouse:
                    input.AddMouseDelta(change.Value);
                    break;
                case Command.Wheel:
                    input.AddMouseWheel(change.Value.X);
                    break;
                case Command.Joysticks:
                    input.SetJoysticks(change.Names!);
                    break;
            }
        }
    }

    private static Change ParseLine(string line, string file, int number)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputFileException Error(string problem) => new(file, number, problem);

        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            throw Error($"a line starts with its time in seconds (a number of at least 0) or is 'scene NAME', not '{words[0]}'");
        }
        if (words.Length < 2)
        {
            throw Error("the time is not followed by a command (key, axis, stick, mouse, wheel or joysticks)");
        }
        string command = words[1];
        void Arguments(int count, string usage)
        {
            if (words.Length != count + 2)
            {
                throw Error($"'{command}' is written {usage}");
            }
        }
        float Number(int index)
        {
            string word = words[index];
            return float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
                ? value
                : throw Error($"'{word}' is not a number");
        }
        InputControl Control(string name, InputControlKind kind)
        {
            InputControl control = InputControls.Find(name) ?? throw Error($"there is no input control '{name}'{InputControls.SuggestFor(name)}");
            return control.Kind == kind
                ? control
                : throw Error($"'{name}' is a {control.Kind.ToString().ToLowerInvariant()}, so '{command}' cannot set it");
        }

        switch (command)
        {
            case "key":
                Arguments(2, "'key NAME down|up|press'");
                string name = words[2].Contains('/') ? words[2] : $"Keyboard/{words[2]}";
                InputControl key = Control(name, InputControlKind.Button);
                return words[3] switch
                {
                    "down" => new Change(time, Command.Set, key, Vector2.UnitX),
                    "up" => new Change(time, Command.Set, key, Vector2.Zero),
                    "press" => new Change(time, Command.Press, key, Vector2.UnitX),
                    _ => throw Error($"a key goes 'down', 'up' or 'press', not '{words[3]}'"),
                };
            case "axis":
                Arguments(2, "'axis CONTROL VALUE'");
                return new Change(time, Command.Set, Control(words[2], InputControlKind.Axis), new Vector2(Number(3), 0f));
            case "stick":
                Arguments(3, "'stick CONTROL X Y'");
                return new Change(time, Command.Set, Control(words[2], InputControlKind.Stick), new Vector2(Number(3), Number(4)));
            case "mouse":
                Arguments(2, "'mouse DX DY'");
                return new Change(time, Command.Mouse, null, new Vector2(Number(2), Number(3)));
            case "wheel":
                Arguments(1, "'wheel STEPS'");
                return new Change(time, Command.Wheel, null, new Vector2(Number(2), 0f));
            case "joysticks":
                string rest = line[(line.IndexOf("joysticks", StringComparison.Ordinal) + "joysticks".Length)..];
                string[] names = rest.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                return new Change(time, Command.Joysticks, null, Vector2.Zero, names);
            default:
                throw Error($"unknown command '{command}' (commands: key, axis, stick, mouse, wheel, joysticks)");
        }
    }

    private static string Format(double time) => time.ToString("0.###", CultureInfo.InvariantCulture);

    private enum Command
    {
        Set,
        Press,
        Mouse,
        Wheel,
        Joysticks,
    }

    private readonly record struct Change(double Time, Command Command, InputControl? Control, Vector2 Value, string[]? Names = null, int Section = 0);
}
