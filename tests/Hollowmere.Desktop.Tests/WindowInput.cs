using System.Diagnostics;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// Presses keys and the mouse on the game's window through the X server with xdotool, so the input
/// travels the whole way a player's does: X, the window library, the desktop's device reading.
/// Each waits for the window to appear and then for <paramref name="delaySeconds"/> of its frames.
/// Presses are held for a few frames: one shorter than a frame can be missed.
/// </summary>
public static class WindowInput
{
    /// <summary>Presses the keys one after another.</summary>
    public static Task PressKeys(string display, double delaySeconds, params string[] keys) =>
        OnceWindowIsUp(display, ["sleep", Seconds(delaySeconds), .. keys.SelectMany(key => new[] { "keydown", key, "sleep", "0.12", "keyup", key, "sleep", "0.1" })]);

    /// <summary>Presses the left button at (<paramref name="x"/>, <paramref name="y"/>) in the window's pixels.</summary>
    public static Task Click(string display, double delaySeconds, int x, int y) =>
        OnceWindowIsUp(display, "sleep", Seconds(delaySeconds), "mousemove", "--window", "%1", $"{x}", $"{y}",
            "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>
    /// Moves the keyboard focus from the game's window to the screen's root window, as clicking
    /// another program would, and after <paramref name="awaySeconds"/> gives it back.
    /// </summary>
    public static Task FocusAwayAndBack(string display, double delaySeconds, double awaySeconds) =>
        OnceWindowIsUp(display, "sleep", Seconds(delaySeconds),
            // A search no deeper than the root finds the root itself.
            "search", "--maxdepth", "0", "--name", "", "windowfocus", "--sync", "%1", "sleep", Seconds(awaySeconds),
            "search", "--name", "^Hollowmere$", "windowfocus", "--sync", "%1");

    private static Task OnceWindowIsUp(string display, params string[] then) =>
        Xdotool(display, ["search", "--sync", "--name", "^Hollowmere$", .. then]);

    private static string Seconds(double seconds) => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static async Task Xdotool(string display, params string[] args)
    {
        string program = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xdotool"))
            .FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("This window test presses real keys with xdotool: install it (apt-get install -y xdotool).");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        // The window may take as long to come up as the game may take to start, and the presses
        // add their own sleeps.
        TimeSpan limit = GameProcess.StartAllowance + TimeSpan.FromSeconds(args.Where((_, i) => i > 0 && args[i - 1] == "sleep").Sum(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)));
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {limit.TotalSeconds} s.");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {await errors}");
    }
}
