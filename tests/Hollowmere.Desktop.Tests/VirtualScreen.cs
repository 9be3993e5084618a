using System.Diagnostics;

namespace Hollowmere.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one the tests were given, else a private Xvfb
/// started for this test run and stopped after it.
/// </summary>
public class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? server;

    public VirtualScreen()
        : this(ownServer: false)
    {
    }

    /// <summary><paramref name="ownServer"/>: start a private Xvfb even when a display is given, if Xvfb is installed.</summary>
    protected VirtualScreen(bool ownServer)
    {
        string? given = Environment.GetEnvironmentVariable("DISPLAY");
        string? xvfb = FindOnPath("Xvfb");
        if (!string.IsNullOrEmpty(given) && (!ownServer || xvfb is null))
        {
            Display = given;
            return;
        }
        if (xvfb is null)
        {
            throw new InvalidOperationException("The window tests need a display: set DISPLAY, or install xvfb (apt-get install -y xvfb) so they can start a virtual screen.");
        }

        // -displayfd makes Xvfb pick a free display itself and print its number once it accepts
        // connections: no race with other servers, no polling for the socket.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: an X server resets whenever its last client leaves and refuses connections
        // meanwhile, so a game started right after the previous one ended could find no display.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }
        server = Process.Start(start)!;
        var messages = new List<string>();
        server.ErrorDataReceived += (_, line) =>
        {
            lock (messages)
            {
                if (line.Data is not null)
                {
                    messages.Add(line.Data);
                }
            }
        };
        server.BeginErrorReadLine();

        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            lock (messages)
            {
                throw new InvalidOperationException($"Xvfb did not start within {StartTimeout.TotalSeconds} s:\n{string.Join('\n', messages)}");
            }
        }
        Display = ":" + number.Result.Trim();
    }

    /// <summary>The DISPLAY value to give the game.</summary>
    public string Display { get; }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (server is null)
        {
            return;
        }
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}

/// <summary>
/// A screen of its own for scripted games: they may run beside the tests that press real keys,
/// whose windows must not lose the focus to theirs. A scripted game hears only its script, so
/// several at once on this screen still play exactly.
/// </summary>
public sealed class PrivateScreen : VirtualScreen
{
    public PrivateScreen()
        : base(ownServer: true)
    {
    }
}

/// <summary>Window tests share one screen and one playable content folder, and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualScreen>, ICollectionFixture<PlayableContent>
{
    public const string Name = "Window";
}

/// <summary>The whole play-through, on a screen of its own beside the other window tests.</summary>
[CollectionDefinition(Name)]
public sealed class WholeGameCollection : ICollectionFixture<PrivateScreen>
{
    public const string Name = "Whole game";
}

/// <summary>The forest chase replays, on a screen of their own beside the other window tests.</summary>
[CollectionDefinition(Name)]
public sealed class ForestChaseCollection : ICollectionFixture<PrivateScreen>
{
    public const string Name = "Forest chase";
}
