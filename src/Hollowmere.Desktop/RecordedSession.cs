using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Desktop;

/// <summary>
/// What makes a launch replayable, both ways. Replaying (--input-script): the script's seed, first
/// scene (unless --scene names one), window size, settings, frame steps, pointer and focus are
/// used, the settings in a folder of the replay's own so the player's choices are neither used nor
/// overwritten. Recording: every session is written down as it is played (for --record FILE, and
/// for the crash report), the steps that differ from a tick included.
/// </summary>
internal sealed class RecordedSession : IDisposable
{
    /// <summary>The seed of a run the script does not give one: fixed, so scripted launches see the same run.</summary>
    public const int DefaultSeed = 1;

    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    private readonly string? recordPath;
    private readonly string? replaySettings;
    private InputRecorder? recorder;
    private bool? focused;

    private RecordedSession(InputScript? script, LaunchOptions options)
    {
        Script = script;
        recordPath = options.RecordPath;
        RecordedConditions? conditions = script?.Conditions;
        Seed = conditions?.Seed ?? DefaultSeed;
        StartScene = options.SceneChosen ? options.Scene : conditions?.StartScene ?? options.Scene;
        (WindowWidth, WindowHeight) = conditions?.Window ?? (DefaultWindowWidth, DefaultWindowHeight);
        if (conditions is { HasSettings: true })
        {
            replaySettings = Path.Combine(Path.GetTempPath(), "hollowmere-replay", Guid.NewGuid().ToString("N"));
        }
    }

    /// <summary>The script to play, or null.</summary>
    public InputScript? Script { get; }

    /// <summary>The run's random seed: the script's, else <see cref="DefaultSeed"/>.</summary>
    public int Seed { get; }

    /// <summary>The scene to open: the one asked for, else the one a recorded session opened on, else the title.</summary>
    public string StartScene { get; }

    /// <summary>The window's size to open with: the script's, else 1280 x 720.</summary>
    public int WindowWidth { get; }

    /// <summary>See <see cref="WindowWidth"/>.</summary>
    public int WindowHeight { get; }

    /// <summary>Where the run keeps its settings: the replay's own folder, or null for the player's.</summary>
    public string? SettingsFolder => replaySettings;

    /// <summary>Reads the script the options name (a broken one throws its <see cref="InputFileException"/>).</summary>
    public static RecordedSession For(LaunchOptions options) =>
        new(options.InputScriptPath is { } path ? InputScript.Load(path) : null, options);

    /// <summary>Gives the prepared run the recorded settings and script, and starts writing it down; before its first frame.</summary>
    public void Attach(Run run)
    {
        if (Script is not null)
        {
            Script.Conditions.ApplySettings(run.Settings);
            run.Registry.GetOrCreate<InputRouter>().Play(Script);
        }
        recorder = new InputRecorder(Seed, StartScene, WindowWidth, WindowHeight, run.Settings);
        run.Registry.GetOrCreate<InputRouter>().Record(recorder);
    }

    /// <summary>
    /// The step of frame <paramref name="frame"/>: the script's (a recorded step, else one
    /// <paramref name="tick"/>), or without a script the real frame time; noted when it is not a tick.
    /// </summary>
    public double Step(long frame, double tick, double realSeconds)
    {
        double seconds = Script is null ? realSeconds : Script.Conditions.StepOf(frame) ?? tick;
        if (seconds != tick)
        {
            recorder?.FrameStep(frame, seconds);
        }
        return seconds;
    }

    /// <summary>True while a record replays: the menus get its pointer and the pause its focus, not the machine's.</summary>
    public bool ReplaysRecord => Script?.Conditions.IsRecording == true;

    /// <summary>The record's pointer changes before frame <paramref name="frame"/>.</summary>
    public IReadOnlyList<RecordedPointer> PointerBefore(long frame) => Script?.Conditions.PointerBefore(frame) ?? [];

    /// <summary>Notes a change of the pointer given to the menus before frame <paramref name="frame"/>.</summary>
    public void NotePointer(long frame, PointerChange change, System.Numerics.Vector2 at) => recorder?.Pointer(frame, change, at);

    /// <summary>
    /// Whether the window has the focus before frame <paramref name="frame"/>, for the pause on a
    /// lost focus: while a record replays, as recorded (the replaying window's own focus would
    /// pause it where the player never paused); otherwise <paramref name="real"/>, noted when it changes.
    /// </summary>
    public bool Focus(long frame, bool real)
    {
        bool now = ReplaysRecord ? Script!.Conditions.FocusBefore(frame) ?? focused ?? true : real;
        if (now != focused)
        {
            recorder?.Focus(frame, now);
            focused = now;
        }
        return now;
    }

    /// <summary>The record so far, as input script lines (empty before the run was attached).</summary>
    public IReadOnlyList<string> Lines() => recorder?.Lines() ?? [];

    /// <summary>Writes the record to the --record file, if one was asked for; false with a line on standard error when it cannot be written.</summary>
    public bool Save()
    {
        if (recordPath is null || recorder is null)
        {
            return true;
        }
        try
        {
            recorder.WriteTo(recordPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Launcher.Fail($"Hollowmere: could not write the record '{recordPath}': {e.Message}", ExitCode.Failure);
            return false;
        }
    }

    public void Dispose()
    {
        if (replaySettings is not null && Directory.Exists(replaySettings))
        {
            Directory.Delete(replaySettings, recursive: true);
        }
    }
}
