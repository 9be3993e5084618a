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
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    public static string GamePath { get; } =
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "DesktopGamePath").Value!;

    /// <summary>
    /// Runs the game to its end. <paramref name="display"/> null starts it with no display at all;
    /// otherwise it is the only display the game can see. <paramref name="environment"/> adds to
    /// the game's environment. A game still running after <paramref name="timeout"/> (a minute
    /// unless told) is killed and the test fails.
    /// </summary>
    public static async Task<GameResult> RunAsync(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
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
        // Keeps the player's own settings file out of reach of the tests.
        DirectoryInfo settings = Directory.CreateTempSubdirectory("hollowmere-settings-");
        start.Environment["XDG_CONFIG_HOME"] = settings.FullName;
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        try
        {
            return await RunToEnd(start, timeout ?? DefaultTimeout);
        }
        finally
        {
            settings.Delete(recursive: true);
        }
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
