using System.Numerics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Settings;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Writes down a session as it is played, as an input script its replay reads back (see
/// <see cref="InputScript"/>): at the top the seed, the scene it opened on, the window's size and the settings in force,
/// then every control change with the time of the frame it fell on, in sections per scene, each
/// frame's step that differs from a tick, and the menus' pointer and the window's focus by frame. The
/// <see cref="InputRouter"/> shows it the readings at the start of each Input phase, after the
/// devices (or a script) set them for that frame.
/// </summary>
/// <remarks>
/// Changes are kept as plain entries and turned into text only when the lines are asked for, so
/// a long session costs no text per frame.
/// </remarks>
public sealed class InputRecorder
{
    private readonly List<string> header = [];
    private readonly List<Entry> entries = [];
    private readonly Vector2[] last = new Vector2[InputControls.All.Count];
    private readonly List<string> joysticks = [];
    private int sectionLoads = -1;
    private double sectionStart;

    /// <summary>Starts a record of a run with <paramref name="seed"/> opening on <paramref name="startScene"/>, a window of the given size and <paramref name="settings"/> as they are now.</summary>
    public InputRecorder(int seed, string startScene, int windowWidth, int windowHeight, SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        header.Add(InputScriptLines.Seed(seed));
        header.Add(InputScriptLines.Start(startScene));
        header.Add(InputScriptLines.Window(windowWidth, windowHeight));
        foreach ((string key, object value) in settings.Values())
        {
            header.Add(InputScriptLines.Setting(RecordedSetting.Of(key, value)));
        }
    }

    /// <summary>Notes that frame <paramref name="frame"/> (the first is 1) lasts <paramref name="seconds"/> rather than one tick.</summary>
    public void FrameStep(long frame, double seconds) => entries.Add(new Entry(EntryKind.Step, seconds, frame, null, default));

    /// <summary>Notes a change of the menus' pointer given to the UI before frame <paramref name="frame"/>.</summary>
    public void Pointer(long frame, PointerChange change, Vector2 at) => entries.Add(new Entry(EntryKind.Pointer, (int)change, frame, null, at));

    /// <summary>Notes that before frame <paramref name="frame"/> the window gained or lost the focus.</summary>
    public void Focus(long frame, bool focused) => entries.Add(new Entry(EntryKind.Focus, focused ? 1 : 0, frame, null, default));

    /// <summary>The record so far as input script lines.</summary>
    public IReadOnlyList<string> Lines()
    {
        var lines = new List<string>(header.Count + entries.Count);
        lines.AddRange(header);
        foreach (Entry entry in entries)
        {
            lines.Add(entry.Kind switch
            {
                EntryKind.Step => InputScriptLines.FrameStep(entry.Number, entry.Time),
                EntryKind.Scene => InputScriptLines.Scene(entry.Text!),
                EntryKind.Focus => InputScriptLines.Focus(entry.Number, entry.Time != 0),
                EntryKind.Pointer => InputScriptLines.Pointer(new RecordedPointer(entry.Number, (PointerChange)(int)entry.Time, entry.Value)),
                EntryKind.Joysticks => InputScriptLines.Joysticks(entry.Time, entry.Text!.Split('\n', StringSplitOptions.RemoveEmptyEntries)),
                _ => Change(entry),
            });
        }
        return lines;
    }

    /// <summary>Writes the record to <paramref name="path"/>, replacing what was there.</summary>
    public void WriteTo(string path) => File.WriteAllLines(path, Lines());

    /// <summary>Notes this frame's changes: a new section when a scene was loaded since the last, then each control that moved.</summary>
    internal void Observe(Vector2[] readings, IReadOnlyList<string> connected, Run run)
    {
        double now = run.Clock.UnscaledTime;
        if (sectionLoads < 0)
        {
            sectionLoads = run.ScenesLoaded;
        }
        else if (run.ScenesLoaded > sectionLoads)
        {
            // As a replay starts its sections: on the first frame of the newly loaded scene.
            sectionLoads = run.ScenesLoaded;
            sectionStart = now;
            entries.Add(new Entry(EntryKind.Scene, 0, 0, run.Scene.Name, default));
        }
        double time = now - sectionStart;
        if (!SameJoysticks(connected))
        {
            joysticks.Clear();
            joysticks.AddRange(connected);
            entries.Add(new Entry(EntryKind.Joysticks, time, 0, string.Join('\n', connected), default));
        }
        IReadOnlyList<InputControl> controls = InputControls.All;
        for (int i = 0; i < readings.Length; i++)
        {
            Vector2 value = readings[i];
            InputControl control = controls[i];
            if (control.ResetsEachFrame ? value != Vector2.Zero : value != last[i])
            {
                entries.Add(new Entry(EntryKind.Control, time, i, null, value));
            }
            last[i] = control.ResetsEachFrame ? Vector2.Zero : value;
        }
    }

    private bool SameJoysticks(IReadOnlyList<string> connected)
    {
        if (connected.Count != joysticks.Count)
        {
            return false;
        }
        for (int i = 0; i < connected.Count; i++)
        {
            if (connected[i] != joysticks[i])
            {
                return false;
            }
        }
        return true;
    }

    private static string Change(Entry entry)
    {
        InputControl control = InputControls.All[(int)entry.Number];
        return control.Name switch
        {
            "Mouse/Delta" => InputScriptLines.Mouse(entry.Time, entry.Value),
            "Mouse/Wheel" => InputScriptLines.Wheel(entry.Time, entry.Value.X),
            _ => control.Kind switch
            {
                InputControlKind.Button => InputScriptLines.Key(entry.Time, control.Name, entry.Value.X >= InputNotification.PressPoint ? "down" : "up"),
                InputControlKind.Axis => InputScriptLines.Axis(entry.Time, control.Name, entry.Value.X),
                _ => InputScriptLines.Stick(entry.Time, control.Name, entry.Value),
            },
        };
    }

    private enum EntryKind
    {
        Step,
        Scene,
        Joysticks,
        Control,
        Pointer,
        Focus,
    }

    /// <summary>
    /// One thing noted: a frame's step (Number the frame), a section, the joysticks, a control's
    /// new reading (Number its index), the pointer (Number the frame, Time the change), or the
    /// window's focus (Number the frame, Time 1 for in).
    /// </summary>
    private readonly record struct Entry(EntryKind Kind, double Time, long Number, string? Text, Vector2 Value);
}
