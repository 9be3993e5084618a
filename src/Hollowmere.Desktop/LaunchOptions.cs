using Hollowmere.Drawing;
namespace Hollowmere.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const string Usage = "usage: Hollowmere.Desktop [--scene NAME] [--frames N] [--screenshot FILE.png] [--screenshot-at [SCENE+]SECONDS:FILE.png]... [--content DIR] [--input-script FILE] [--record FILE] [--check] [--uncapped] [--draw-every N] [--frame-stats] [--watch] [--help] [--version]";

    /// <summary>Every option with its value's name and what it does: the help's lines, one per option.</summary>
    private static readonly (string Option, string Value, string Meaning)[] Options =
    [
        ("--scene", "NAME", $"open the scene content/scenes/NAME.json instead of {new LaunchOptions().Scene}"),
        ("--frames", "N", "quit after N frames"),
        ("--screenshot", "FILE.png", "save the last frame to FILE.png"),
        ("--screenshot-at", "[SCENE+]SECONDS:FILE.png", "save the frame when the run (or, with SCENE+, that scene's showing) has lasted SECONDS to FILE.png (repeatable, in order)"),
        ("--content", "DIR", "read the game's content from DIR instead of the repository's content/"),
        ("--input-script", "FILE", "play the timed input in FILE from the first frame (as in content/scripts/, or a recorded session with its seed, settings, window size and frame steps), each frame counting its recorded step or one tick of the frame cap; until its last line the real devices are not read"),
        ("--record", "FILE", "write what is played (each input change, each frame's step, the seed, settings and window size) to FILE as an input script, which replays the session exactly"),
        ("--check", "", "read every scene and everything it uses without a window, print every mistake found (one line each) and what nothing uses or reaches, and exit (1 when anything was found)"),
        ("--uncapped", "", "draw frames as fast as the machine can instead of waiting for the frame cap; a scripted run still counts one tick a frame, so it plays the same, only sooner"),
        ("--draw-every", "N", "in a scripted run, draw one frame in N (and every frame a screenshot saves); the others are stepped without drawing or waiting"),
        ("--frame-stats", "", "run without the frame cap, say when the first frame is shown, and print frame-time figures at exit"),
        ("--watch", "", "reload the scene in place when its file or a template it uses is saved; a broken save is shown on screen"),
        ("--help, -h", "", "print this help and exit"),
        ("--version", "", "print the game's version and exit"),
    ];

    public string Scene { get; private init; } = "MainMenu";

    /// <summary>True when --scene was given (a recorded session otherwise opens on its own first scene).</summary>
    public bool SceneChosen { get; private init; }

    /// <summary>Quit after this many frames; null: run until the window is closed.</summary>
    public int? Frames { get; private init; }

    /// <summary>Where to save the last frame as PNG; null: no screenshot.</summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>Frames to save as PNG when the run's unscaled time first reaches each one's seconds, in the order given.</summary>
    public IReadOnlyList<TimedScreenshot> TimedScreenshots { get; private init; } = [];

    /// <summary>The content folder; null: find it beside the repository.</summary>
    public string? ContentRoot { get; private init; }

    /// <summary>Timed device changes to play from the first frame; null: none.</summary>
    public string? InputScriptPath { get; private init; }

    /// <summary>Draw without waiting for the frame cap (a scripted run's ticks stay the same).</summary>
    public bool Uncapped { get; private init; }

    /// <summary>Draw one frame in this many, and every frame a screenshot saves; 1: every frame.</summary>
    public int DrawEvery { get; private init; } = 1;

    /// <summary>Where to write the session's record as an input script; null: no record is written (one is still kept for a crash report).</summary>
    public string? RecordPath { get; private init; }

    /// <summary>Check the content folder instead of playing.</summary>
    public bool Check { get; private init; }

    /// <summary>Run without the frame cap and print the median and 99th-percentile frame times at exit.</summary>
    public bool FrameStats { get; private init; }

    /// <summary>Reload the running scene when its files are saved (for people building scenes).</summary>
    public bool Watch { get; private init; }

    public bool HelpRequested { get; private init; }

    public bool VersionRequested { get; private init; }

    /// <summary>What --help prints: the usage, then one line for each option.</summary>
    public static string Help()
    {
        int width = Options.Max(o => Label(o).Length);
        var lines = new List<string> { "usage: Hollowmere.Desktop [options]" };
        lines.AddRange(Options.Select(o => $"  {Label(o).PadRight(width)}  {o.Meaning}"));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Reads the arguments. On a mistake returns null and a one-line message that ends with the
    /// usage, so a typo in a launch script is never silently ignored.
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (option is "--help" or "-h")
            {
                return options with { HelpRequested = true };
            }
            if (option == "--version")
            {
                return options with { VersionRequested = true };
            }
            if (option == "--frame-stats")
            {
                options = options with { FrameStats = true };
                continue;
            }
            if (option == "--uncapped")
            {
                options = options with { Uncapped = true };
                continue;
            }
            if (option == "--watch")
            {
                options = options with { Watch = true };
                continue;
            }
            if (option == "--check")
            {
                options = options with { Check = true };
                continue;
            }
            // Only what the help lists is accepted, so the help cannot fall behind the parser.
            if (!TakesValue(option))
            {
                error = Fail($"unknown option '{option}'");
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = Fail($"{option} needs a value");
                return null;
            }
            string value = args[++i];
            string? problem = option switch
            {
                "--scene" when !IsSceneName(value) => $"--scene expects a scene name made of letters, digits and '_', not '{value}'",
                "--frames" or "--draw-every" when !int.TryParse(value, out int n) || n < 1 => $"{option} expects a whole number of at least 1, not '{value}'",
                "--screenshot" when !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) => $"--screenshot expects a file name ending in .png, not '{value}'",
                "--screenshot-at" when TimedScreenshot.Parse(value) is null => $"--screenshot-at expects SECONDS:FILE.png or SCENE+SECONDS:FILE.png (seconds of at least 0), not '{value}'",
                "--content" when !Directory.Exists(value) => $"--content folder '{value}' does not exist",
                "--input-script" when !File.Exists(value) => $"--input-script file '{value}' does not exist",
                "--record" when !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(value))) => $"--record file '{value}' is in a folder that does not exist",
                _ => null,
            };
            if (problem is not null)
            {
                error = Fail(problem);
                return null;
            }
            options = option switch
            {
                "--scene" => options with { Scene = value, SceneChosen = true },
                "--frames" => options with { Frames = int.Parse(value) },
                "--draw-every" => options with { DrawEvery = int.Parse(value) },
                "--screenshot" => options with { ScreenshotPath = Path.GetFullPath(value) },
                "--screenshot-at" => options with { TimedScreenshots = [.. options.TimedScreenshots, TimedScreenshot.Parse(value)!] },
                "--input-script" => options with { InputScriptPath = Path.GetFullPath(value) },
                "--record" => options with { RecordPath = Path.GetFullPath(value) },
                _ => options with { ContentRoot = Path.GetFullPath(value) },
            };
        }
        // An unscripted frame counts the time since the last drawn one, so skipping draws would hurry the world.
        if (options.DrawEvery > 1 && options.InputScriptPath is null)
        {
            error = Fail("--draw-every needs --input-script: only a scripted frame counts a fixed tick");
            return null;
        }
        return options;
    }

    // A plain loop: a query over the tuples would be compiled at start, on the way to the window.
    private static bool TakesValue(string option)
    {
        foreach ((string name, string value, _) in Options)
        {
            if (name == option && value.Length > 0)
            {
                return true;
            }
        }
        return false;
    }

    // Refused here, before any file is touched, so the player gets a usage line rather than a scene error.
    private static bool IsSceneName(string value) => Hollowmere.Engine.ContentFiles.SceneNames.IsValid(value);

    private static string Fail(string problem) => $"Hollowmere: {problem}. {Usage}";

    private static string Label((string Option, string Value, string Meaning) entry) =>
        entry.Value.Length == 0 ? entry.Option : $"{entry.Option} {entry.Value}";
}

/// <summary>A frame to save once the run's unscaled time reaches <see cref="Seconds"/>.</summary>
/// <summary>
/// A screenshot at a moment: SECONDS of the run, or with a scene, SECONDS after that scene was
/// shown: the showing it is taken in is the current one, or a later one, of the showing the shot
/// before was taken in, so several shots can fall in one visit and a later visit is waited for.
/// </summary>
internal sealed record TimedScreenshot(string? Scene, double Seconds, string Path)
{
    /// <summary>Reads "SECONDS:FILE.png" or "SCENE+SECONDS:FILE.png"; null when it is neither.</summary>
    public static TimedScreenshot? Parse(string value)
    {
        int colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string moment = value[..colon];
        int plus = moment.LastIndexOf('+');
        string? scene = plus > 0 ? moment[..plus] : null;
        if (!double.TryParse(moment[(plus + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            || seconds < 0 || !double.IsFinite(seconds) || plus == 0 || (scene is not null && !Hollowmere.Engine.ContentFiles.SceneNames.IsValid(scene)))
        {
            return null;
        }
        return new TimedScreenshot(scene, seconds, System.IO.Path.GetFullPath(value[(colon + 1)..]));
    }

    /// <summary>How the moment reads in a message.</summary>
    public string Moment => Scene is null ? $"{Seconds} s" : $"{Seconds} s into {Scene}";
}
