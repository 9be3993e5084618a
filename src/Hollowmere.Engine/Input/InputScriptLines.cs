using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Writes the lines of an input script (see <see cref="InputScript"/>): what the route recorder
/// and a recorded session both write, so the two cannot drift from what the reader accepts.
/// Numbers are written so that reading them back gives the very same value.
/// </summary>
public static class InputScriptLines
{
    /// <summary>"scene NAME": the lines after it count from the first frame of that scene.</summary>
    public static string Scene(string name) => $"scene {name}";

    /// <summary>"TIME key NAME down|up|press"; a keyboard control is written by its key alone ("W").</summary>
    public static string Key(double time, string control, string state) => $"{Time(time)} key {KeyName(control)} {state}";

    /// <summary>"TIME axis CONTROL VALUE".</summary>
    public static string Axis(double time, string control, float value) => $"{Time(time)} axis {control} {Number(value)}";

    /// <summary>"TIME stick CONTROL X Y".</summary>
    public static string Stick(double time, string control, Vector2 value) => $"{Time(time)} stick {control} {Number(value.X)} {Number(value.Y)}";

    /// <summary>"TIME mouse DX DY": the mouse's movement during that frame.</summary>
    public static string Mouse(double time, Vector2 pixels) => $"{Time(time)} mouse {Number(pixels.X)} {Number(pixels.Y)}";

    /// <summary>"TIME wheel STEPS".</summary>
    public static string Wheel(double time, float steps) => $"{Time(time)} wheel {Number(steps)}";

    /// <summary>"TIME joysticks NAME, NAME..."</summary>
    public static string Joysticks(double time, IEnumerable<string> names) => $"{Time(time)} joysticks {string.Join(", ", names)}".TrimEnd();

    /// <summary>"seed N": the run's random seed.</summary>
    public static string Seed(int seed) => $"seed {seed.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>"start SCENE": the scene the run opened on.</summary>
    public static string Start(string scene) => $"start {scene}";

    /// <summary>"window WIDTH HEIGHT": the window's size when the run began.</summary>
    public static string Window(int width, int height) => $"window {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// "setting float|int|text KEY VALUE": one of the player's settings in force when the run
    /// began; a text is escaped as in a web address, so a space or a '#' in it survives.
    /// </summary>
    public static string Setting(RecordedSetting setting) =>
        $"setting {setting.Kind} {Uri.EscapeDataString(setting.Key)} {(setting.Kind == RecordedSetting.Text ? Uri.EscapeDataString(setting.Value) : setting.Value)}";

    /// <summary>"frame N SECONDS": frame N of the run (the first is 1) lasted SECONDS rather than one tick of the frame cap.</summary>
    public static string FrameStep(long frame, double seconds) => $"frame {frame.ToString(CultureInfo.InvariantCulture)} {seconds.ToString("R", CultureInfo.InvariantCulture)}";

    /// <summary>"pointer N move|press|release X Y": the menus' pointer, before frame N.</summary>
    public static string Pointer(RecordedPointer change) =>
        $"pointer {change.Frame.ToString(CultureInfo.InvariantCulture)} {PointerWords[(int)change.Change]} {Number(change.At.X)} {Number(change.At.Y)}";

    /// <summary>"focus N in|out": before frame N the window gained or lost the focus.</summary>
    public static string Focus(long frame, bool focused) => $"focus {frame.ToString(CultureInfo.InvariantCulture)} {(focused ? "in" : "out")}";

    /// <summary>
    /// A time in seconds, with at least three decimals (the route recorder's times land on
    /// milliseconds) and as many more as reading it back exactly needs.
    /// </summary>
    public static string Time(double seconds)
    {
        string text = seconds.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('E', StringComparison.Ordinal))
        {
            return seconds.ToString("0.000###################", CultureInfo.InvariantCulture);
        }
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        int decimals = dot < 0 ? 0 : text.Length - dot - 1;
        return decimals >= 3 ? text : (dot < 0 ? text + "." : text) + new string('0', 3 - decimals);
    }

    private static readonly string[] PointerWords = ["move", "press", "release"];

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string KeyName(string control) => control.StartsWith("Keyboard/", StringComparison.Ordinal) ? control["Keyboard/".Length..] : control;
}

/// <summary>One setting as a recorded session wrote it: its kind ("float", "int" or "text"), key and value as text.</summary>
public sealed record RecordedSetting(string Kind, string Key, string Value)
{
    /// <summary>The kind of a float setting.</summary>
    public const string Float = "float";

    /// <summary>The kind of a whole-number setting.</summary>
    public const string Int = "int";

    /// <summary>The kind of a text setting.</summary>
    public const string Text = "text";

    /// <summary>A stored value as a recorded setting; floats keep every digit.</summary>
    public static RecordedSetting Of(string key, object value) => value switch
    {
        float f => new(Float, key, f.ToString("R", CultureInfo.InvariantCulture)),
        int i => new(Int, key, i.ToString(CultureInfo.InvariantCulture)),
        _ => new(Text, key, value.ToString() ?? ""),
    };
}
