using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Hollowmere.Bench;

/// <summary>
/// The game against a plain raylib program (bench/Hollowmere.RaylibBaseline) on the same display,
/// started as child processes in turn, game then baseline, so both see the same machine load:
/// median frame time of the meadow and of a meadow tiled four by four, how far their pictures
/// differ, and the time from process start to the first frame on screen against a bare raylib window.
/// </summary>
public static partial class DrawComparison
{
    private const int Frames = 600;
    private const int FrameRounds = 5;
    private const int StartRounds = 9;
    private const int ShotFrame = 120;

    private static readonly string GamePath = ProgramPath("DesktopGamePath");
    private static readonly string BaselinePath = ProgramPath("BaselinePath");

    // The player's cache stays out of reach too; the game keeps its start-up profile there.
    private static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "hollowmere-bench-cache");

    /// <summary>Runs every comparison, or only those named in <paramref name="only"/> (meadow, tiled, frames, start).</summary>
    public static void Run(IReadOnlyCollection<string> only)
    {
        bool Wanted(string name) => only.Count == 0 || only.Contains(name);
        using var screen = Screen.Open();
        string tiled = TiledMeadow.WriteContent();
        try
        {
            Console.WriteLine($"display {screen.Display}, {Frames} frames a run, game and baseline in turn");
            if (Wanted("meadow"))
            {
                Report("meadow frame (median ms)", FrameMedians(screen, []), 1.0);
            }
            if (Wanted("tiled"))
            {
                Report($"meadow x{TiledMeadow.Tiles} frame (median ms)", FrameMedians(screen, ["--content", tiled, "--scene", TiledMeadow.SceneName]), 0.8);
            }
            if (Wanted("frames"))
            {
                Console.WriteLine($"meadow, frame {ShotFrame}, game against baseline: {Pixels(screen, [])}");
                Console.WriteLine($"meadow x{TiledMeadow.Tiles}, frame {ShotFrame}, game against baseline: {Pixels(screen, ["--content", tiled, "--scene", TiledMeadow.SceneName])}");
            }
            if (Wanted("start"))
            {
                Report("start-up to first frame (ms)", StartTimes(screen), 1.3);
            }
        }
        finally
        {
            Directory.Delete(tiled, recursive: true);
        }
    }

    private static bool headerShown;

    private static void Report(string what, (double Game, double Baseline) figures, double target)
    {
        if (!headerShown)
        {
            headerShown = true;
            Console.WriteLine($"{"",-34}{"game",10}{"baseline",10}{"ratio",8}  target");
        }
        double ratio = figures.Game / figures.Baseline;
        string verdict = ratio <= target ? "met" : "NOT met";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-34}{figures.Game,10:F2}{figures.Baseline,10:F2}{ratio,7:F2}x  <= {target:F1}x {verdict}"));
    }

    /// <summary>The median over rounds of each program's median frame time.</summary>
    private static (double Game, double Baseline) FrameMedians(Screen screen, string[] scene)
    {
        var game = new List<double>();
        var baseline = new List<double>();
        string frames = Frames.ToString(CultureInfo.InvariantCulture);
        for (int round = 0; round < FrameRounds; round++)
        {
            game.Add(MedianOf(Start(screen, GamePath, [.. scene, "--frames", frames, "--frame-stats"])));
            baseline.Add(MedianOf(Start(screen, BaselinePath, [.. scene, "--frames", frames])));
        }
        return (Median(game), Median(baseline));
    }

    /// <summary>
    /// Launch after launch, as a player starts the game on most days: the game's start-up profile
    /// (<c>StartupProfile</c>) is cleared first, and the first launch, which has none yet, is told
    /// apart and left out of the median.
    /// </summary>
    private static (double Game, double Baseline) StartTimes(Screen screen)
    {
        // Only the game's own folder: the GL driver keeps its compiled shaders in the cache folder too.
        string profile = Path.Combine(CacheFolder, "hollowmere");
        if (Directory.Exists(profile))
        {
            Directory.Delete(profile, recursive: true);
        }
        double first = TimeToFirstFrame(screen, GamePath, ["--frames", "1", "--frame-stats"]);
        Console.WriteLine(Invariant($"first launch, before the game has a start-up profile: {first:F2} ms"));
        var game = new List<double>();
        var baseline = new List<double>();
        for (int round = 0; round < StartRounds; round++)
        {
            game.Add(TimeToFirstFrame(screen, GamePath, ["--frames", "1", "--frame-stats"]));
            baseline.Add(TimeToFirstFrame(screen, BaselinePath, ["--bare"]));
        }
        return (Median(game), Median(baseline));
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both programs' pictures at the same frame, compared. Each steps with its own real frame
    /// times, so an animated figure may stand a hair apart; the rest must be the same picture.
    /// </summary>
    private static string Pixels(Screen screen, string[] scene)
    {
        string folder = Directory.CreateTempSubdirectory("hollowmere-frames").FullName;
        try
        {
            string game = Path.Combine(folder, "game.png");
            string baseline = Path.Combine(folder, "baseline.png");
            string frame = ShotFrame.ToString(CultureInfo.InvariantCulture);
            Start(screen, GamePath, [.. scene, "--frames", frame, "--screenshot", game]);
            Start(screen, BaselinePath, [.. scene, "--frames", frame, "--screenshot", baseline]);
            return Start(screen, BaselinePath, ["--compare", game, baseline]).Trim();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double MedianOf(string output)
    {
        Match median = MedianPattern().Match(output);
        return median.Success
            ? double.Parse(median.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"No frame figures in:\n{output}");
    }

    private static string Start(Screen screen, string program, string[] args)
    {
        using Process process = Process.Start(StartInfo(screen, program, args))!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException($"{program} failed ({process.ExitCode}):\n{output}\n{error.Result}");
    }

    /// <summary>Wall time from starting the process to reading its first-frame line.</summary>
    private static double TimeToFirstFrame(Screen screen, string program, string[] args)
    {
        var watch = Stopwatch.StartNew();
        using Process process = Process.Start(StartInfo(screen, program, args))!;
        _ = process.StandardError.ReadToEndAsync();
        double shown = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line == "first frame shown" && double.IsNaN(shown))
            {
                shown = watch.Elapsed.TotalMilliseconds;
            }
        }
        process.WaitForExit();
        return double.IsNaN(shown) ? throw new InvalidOperationException($"{program} showed no frame") : shown;
    }

    private static ProcessStartInfo StartInfo(Screen screen, string program, string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = screen.Display;
        // The player's own settings stay out of reach.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "hollowmere-bench-settings");
        start.Environment["XDG_CACHE_HOME"] = CacheFolder;
        return start;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string ProgramPath(string key) =>
        typeof(DrawComparison).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex MedianPattern();

    /// <summary>The display given in DISPLAY, else a private virtual screen of the window's size for this run.</summary>
    private sealed class Screen : IDisposable
    {
        private readonly Process? server;

        private Screen(string display, Process? server)
        {
            Display = display;
            this.server = server;
        }

        public string Display { get; }

        public static Screen Open()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
            {
                return new Screen(given, null);
            }
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: Xvfb picks a free display and prints its number once it takes connections.
            foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(arg);
            }
            Process server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            string number = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb)");
            return new Screen(":" + number.Trim(), server);
        }

        public void Dispose()
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit();
            }
            server?.Dispose();
        }
    }
}
