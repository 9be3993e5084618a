using System.Diagnostics;
using System.Reflection;

namespace Hollowmere.Desktop.Tests;

/// <summary>What a finished game process left behind.</summary>
public sealed record GameResult(int ExitCode, string StandardOutput, string StandardError)
{
    public IReadOnlyList<string> ErrorLines =>
        StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() =>
        $"exit code {ExitCode}\n--- stdout ---\n{StandardOutput}\n--- stderr ---\n{StandardError}";
}

/// <summary>Starts the built game as a child process: raylib allows one window per process.</summary>
public static class GameProcess
{
    /// <summary>
    /// Plays a script as quickly as the machine can: without the frame cap, drawing one frame in
    /// ten (and every one a screenshot saves). A scripted frame counts the same tick either way.
    /// </summary>
    public static readonly string[] Quick = ["--uncapped", "--draw-every", "10"];

    // What a game gets to start (the runtime, the content, the window) and the frames a second a
    // slow machine busy with other work still draws, drawing every frame: the time limit follows
    // from the frames a run asks for, so a loaded machine is slower but never fails a test.
    public static readonly TimeSpan StartAllowance = TimeSpan.FromSeconds(60);
    private const double SlowFramesPerSecond = 15;

    public static string GamePath { get; } =
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DesktopGamePath").Value!;

    /// <summary>
    /// Runs the game to its end. <paramref name="display"/> null starts it with no display at all;
    /// otherwise it is the only display the game can see. <paramref name="environment"/> adds to
    /// the game's environment. A game still running after <see cref="TimeLimitFor"/> its
    /// arguments is killed and the test fails.
    /// </summary>
    public static async Task<GameResult> RunAsync(IReadOnlyList<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null)
    {
        Assert.True(File.Exists(GamePath), $"The game is not built at {GamePath}; run 'dotnet build Hollowmere.sln' first.");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GamePath);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        // Keeps the player's own settings and log files out of reach of the tests, and games run at
        // once out of each other's.
        DirectoryInfo settings = Directory.CreateTempSubdirectory("hollowmere-settings-");
        start.Environment["XDG_CONFIG_HOME"] = settings.FullName;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(settings.FullName, "state");
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        try
        {
            return await RunToEnd(start, TimeLimitFor(args));
        }
        finally
        {
            settings.Delete(recursive: true);
        }
    }

    /// <summary>The start allowance, and for a run of --frames N, N frames at a slow machine's rate.</summary>
    public static TimeSpan TimeLimitFor(IReadOnlyList<string> args)
    {
        int at = args.ToList().IndexOf("--frames");
        int frames = at >= 0 && at + 1 < args.Count && int.TryParse(args[at + 1], out int n) ? n : 0;
        return StartAllowance + TimeSpan.FromSeconds(frames / SlowFramesPerSecond);
    }

    private static async Task<GameResult> RunToEnd(ProcessStartInfo start, TimeSpan limit)
    {
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"The game did not finish within {limit.TotalSeconds} s and was killed.\n{new GameResult(-1, await stdout, await stderr)}");
        }
        return new GameResult(process.ExitCode, await stdout, await stderr);
    }
}
