using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Hollowmere.Bench;

/// <summary>
/// The game against two raylib programs (bench/Hollowmere.RaylibBaseline) drawing the same scene on
/// the same display: a naive one and a strong hand-written one. For every shipped scene and the
/// tiled meadow: both programs' pictures of one frame against the game's, then rounds of runs in
/// turn, each round starting with the next program, so all three see the same machine load, which
/// is read before every run and printed with the figures. A ratio is printed only when the
/// pictures match as far as mesh detail explains; otherwise the figure is refused. Apart from that,
/// the time from process start to the first frame on screen against a bare raylib window.
/// </summary>
public static partial class DrawComparison
{
    private const int Frames = 600;
    private const int FrameRounds = 5;
    private const int StartRounds = 9;
    private const int ShotFrame = 120;

    // Visibly differing pixels (more than a few levels in a channel) that the game's lighter meshes
    // for round shapes can account for: their outlines stray from the 14-cornered ones by under a
    // pixel, here and there along the edge (docs/performance.md, "Matching pictures").
    private const double MostDifferingShare = 0.002;

    private const double NaiveTarget = 0.7;
    private const double StrongTarget = 0.9;

    private static readonly string GamePath = ProgramPath("DesktopGamePath");
    private static readonly string BaselinePath = ProgramPath("BaselinePath");

    // The player's cache stays out of reach too; the game keeps its start-up profile there.
    private static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "hollowmere-bench-cache");

    private static readonly string[] ShippedScenes = ["Meadow", "House", "Station", "Train", "Forest", "MainMenu"];

    // Only the forest is held to the strong program's target; elsewhere its figure is shown for reference.
    private const string StrongTargetScene = "Forest";

    /// <summary>Runs every comparison, or only those named in <paramref name="only"/> (scene names, tiled, start).</summary>
    public static void Run(IReadOnlyCollection<string> only)
    {
        bool Wanted(string name) => only.Count == 0 || only.Contains(name, StringComparer.OrdinalIgnoreCase);
        using var screen = Screen.Open();
        string tiled = TiledMeadow.WriteContent();
        string script = Path.GetTempFileName();
        // Under an input script the game steps every frame by one tick, as the baselines do with
        // --fixed-ticks: the same frame is then the same moment in every program.
        File.WriteAllText(script, "# no input: every frame one tick\n");
        try
        {
            Console.WriteLine(Invariant($"display {screen.Display}, {Environment.ProcessorCount} cores, {Frames} frames a run, {FrameRounds} rounds, the first program of each round in turn"));
            foreach (string scene in ShippedScenes)
            {
                if (Wanted(scene))
                {
                    CompareScene(screen, scene, ["--scene", scene], script);
                }
            }
            if (Wanted("tiled"))
            {
                CompareScene(screen, $"Meadow x{TiledMeadow.Tiles}", ["--content", tiled, "--scene", TiledMeadow.SceneName], script);
            }
            if (Wanted("start"))
            {
                Report("start-up to first frame (ms)", StartTimes(screen), 1.3);
            }
        }
        finally
        {
            Directory.Delete(tiled, recursive: true);
            File.Delete(script);
        }
    }

    private static void CompareScene(Screen screen, string name, string[] scene, string script)
    {
        // --frame-stats as in the timed runs: without it the game would tick at the frame rate its scene asks for.
        string[] game = [.. scene, "--input-script", script, "--frame-stats"];
        string[] naive = [.. scene, "--fixed-ticks"];
        string[] strong = [.. scene, "--fixed-ticks", "--strong"];
        Difference againstNaive = Pixels(screen, game, naive);
        Difference againstStrong = Pixels(screen, game, strong);
        var load = new List<double>();
        var runs = new[] { new List<Figures>(), new List<Figures>(), new List<Figures>() };
        string frames = Frames.ToString(CultureInfo.InvariantCulture);
        (string Path, string[] Args)[] programs =
        [
            (GamePath, [.. game, "--frames", frames]),
            (BaselinePath, [.. naive, "--frames", frames]),
            (BaselinePath, [.. strong, "--frames", frames]),
        ];
        for (int round = 0; round < FrameRounds; round++)
        {
            for (int turn = 0; turn < programs.Length; turn++)
            {
                int which = (round + turn) % programs.Length;
                load.Add(LoadAverage());
                runs[which].Add(Figures.Parse(Start(screen, programs[which].Path, programs[which].Args)));
            }
        }
        Figures g = Figures.MedianOf(runs[0]), n = Figures.MedianOf(runs[1]), s = Figures.MedianOf(runs[2]);
        load.Sort();
        Console.WriteLine(Invariant($"{name,-12}frame ms: game {g.Frame:F2}, naive {n.Frame:F2} ({Ratio(g.Frame, n.Frame, againstNaive)}), strong {s.Frame:F2} ({Ratio(g.Frame, s.Frame, againstStrong)}); load {Median(load):F1} ({load[0]:F1} to {load[^1]:F1})"));
        Console.WriteLine(Invariant($"{"",-12}processor ms a frame: game {g.Processor:F2}, naive {n.Processor:F2} ({Ratio(g.Processor, n.Processor, againstNaive)}), strong {s.Processor:F2} ({Ratio(g.Processor, s.Processor, againstStrong)})"));
        Console.WriteLine($"{"",-12}pictures at frame {ShotFrame}: against naive {againstNaive}; against strong {againstStrong}");
        Console.WriteLine($"{"",-12}" + Verdict("naive", g.Frame / n.Frame, NaiveTarget, againstNaive)
            + (name == StrongTargetScene ? "; " + Verdict("strong", g.Frame / s.Frame, StrongTarget, againstStrong) : ""));
    }

    private static string Ratio(double game, double other, Difference pictures) =>
        pictures.Matches ? Invariant($"{game / other:F2}x") : "refused";

    private static string Verdict(string against, double ratio, double target, Difference pictures) => pictures.Matches
        ? Invariant($"against {against}: {ratio:F2}x, target <= {target:F1}x {(ratio <= target ? "met" : "NOT met")}")
        : $"against {against}: refused: pictures differ ({pictures.Visible} of {pictures.Count} pixels)";

    /// <summary>The one-minute load average, as the kernel counts it (runnable and waiting tasks).</summary>
    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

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

    /// <summary>The game's picture and a baseline's at the same frame, compared (the game's and the baseline's arguments given).</summary>
    private static Difference Pixels(Screen screen, string[] game, string[] baseline)
    {
        string folder = Directory.CreateTempSubdirectory("hollowmere-frames").FullName;
        try
        {
            string gameShot = Path.Combine(folder, "game.png");
            string baselineShot = Path.Combine(folder, "baseline.png");
            string frame = ShotFrame.ToString(CultureInfo.InvariantCulture);
            Start(screen, GamePath, [.. game, "--frames", frame, "--screenshot", gameShot]);
            Start(screen, BaselinePath, [.. baseline, "--frames", frame, "--screenshot", baselineShot]);
            return Difference.Parse(Start(screen, BaselinePath, ["--compare", gameShot, baselineShot]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>How two pictures differ, as the baseline's --compare counts it.</summary>
    private readonly partial record struct Difference(int Differing, int Visible, int Count, int Largest)
    {
        public bool Matches => Visible <= MostDifferingShare * Count;

        public static Difference Parse(string output)
        {
            Match m = Pattern().Match(output);
            return m.Success
                ? new Difference(Whole(m.Groups[1]), Whole(m.Groups[3]), Whole(m.Groups[2]), Whole(m.Groups[4]))
                : throw new InvalidOperationException($"No picture difference in:\n{output}");
        }

        public override string ToString() => Invariant($"{Visible} of {Count} pixels differ visibly (largest difference {Largest})");

        private static int Whole(Group group) => int.Parse(group.Value, CultureInfo.InvariantCulture);

        [GeneratedRegex(@"pixels differing: (\d+) of (\d+) \((\d+) by more than \d+ levels\), largest difference (\d+)")]
        private static partial Regex Pattern();
    }

    /// <summary>A run's median frame time and its processor time a frame, as --frame-stats prints them.</summary>
    private readonly partial record struct Figures(double Frame, double Processor)
    {
        public static Figures Parse(string output)
        {
            Match frame = FramePattern().Match(output);
            Match processor = ProcessorPattern().Match(output);
            return frame.Success && processor.Success
                ? new Figures(Number(frame), Number(processor))
                : throw new InvalidOperationException($"No frame figures in:\n{output}");
        }

        /// <summary>The median over runs of each figure.</summary>
        public static Figures MedianOf(List<Figures> runs) =>
            new(Median([.. runs.Select(r => r.Frame)]), Median([.. runs.Select(r => r.Processor)]));

        private static double Number(Match m) => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);

        [GeneratedRegex(@"median ([0-9.]+) ms")]
        private static partial Regex FramePattern();

        [GeneratedRegex(@"processor: ([0-9.]+) ms a frame")]
        private static partial Regex ProcessorPattern();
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
