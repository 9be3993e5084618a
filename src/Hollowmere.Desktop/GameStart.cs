using System.Runtime.ExceptionServices;
using Hollowmere.Drawing;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.UI;

namespace Hollowmere.Desktop;

/// <summary>
/// The game's preparation (the run, its assets, bindings, input script and first scene) running on
/// a worker thread while the main thread opens the window: opening a window under software GL takes
/// about as long as reading the content, so doing both at once nearly halves the time to the first
/// frame. Once the window is up the host hands over what only a window knows (the display's modes),
/// and the worker steps the first frame while the host makes its meshes and opens the sound device;
/// that step needs nothing else from the window, as no device can have changed before it and
/// raylib's first frame lasts no time. The host then takes the run. A preparation that failed is
/// reported then, and before any display error, so a designer's mistake is named even on a machine
/// without a screen. The worker also starts the UI font's thread (asking fontconfig starts a
/// process), which rasterises the first scene's text sizes once the scene is read, and whatever
/// else <c>prepare</c> does first, so the main thread goes straight to opening the window.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly Func<Exception, int?> report;
    private readonly int windowHeight;
    private readonly Thread worker;
    private readonly ManualResetEventSlim windowAnnounced = new();
    private readonly Lock announcing = new();
    private Action<Run>? beforeFirstFrame;
    private Run? prepared;
    private FontWorker? fonts;
    private ExceptionDispatchInfo? failure;

    private GameStart(Func<Run> prepare, Func<Exception, int?> report, int windowHeight)
    {
        this.report = report;
        this.windowHeight = windowHeight;
        worker = new Thread(() => PrepareAndStep(prepare)) { Name = "Game preparation", IsBackground = true };
        worker.Start();
    }

    /// <summary>
    /// Starts <paramref name="prepare"/> on its own thread. <paramref name="report"/> turns an
    /// exception it threw into an exit code after telling the player, or returns null for an
    /// exception it does not expect, which is then rethrown unchanged. The window is to open
    /// <paramref name="windowHeight"/> pixels high, which sets the size of the first frame's text.
    /// </summary>
    public static GameStart Begin(Func<Run> prepare, Func<Exception, int?> report, int windowHeight) => new(prepare, report, windowHeight);

    /// <summary>
    /// The window is up: <paramref name="beforeFirstFrame"/> gives the run what the window knows,
    /// then the worker steps the first frame. The host's loop must not step that frame again.
    /// </summary>
    public void WindowOpened(Action<Run> beforeFirstFrame) => Announce(beforeFirstFrame);

    /// <summary>
    /// Waits for the preparation: the prepared run, now current on the calling thread (its first
    /// frame stepped when the window was opened); or null, with the exit code, when it failed.
    /// </summary>
    public Run? Finish(out int exitCode)
    {
        // No window is coming when the host finishes without announcing one: the run is not stepped.
        Announce(null);
        worker.Join();
        exitCode = ExitCode.Success;
        try
        {
            failure?.Throw();
            prepared!.MakeCurrent();
            return prepared;
        }
        catch (Exception e) when (report(e) is int code)
        {
            exitCode = code;
            return null;
        }
    }

    /// <summary>The UI font's thread, started by the worker; read after <see cref="Finish"/>.</summary>
    public FontWorker? Fonts => fonts;

    /// <summary>Waits for the preparation to end and releases the run it made, if any.</summary>
    public void Dispose()
    {
        Announce(null);
        worker.Join();
        prepared?.Dispose();
        windowAnnounced.Dispose();
    }

    /// <summary>Tells the worker whether a window came (the first word counts).</summary>
    private void Announce(Action<Run>? withWindow)
    {
        lock (announcing)
        {
            if (windowAnnounced.IsSet)
            {
                return;
            }
            beforeFirstFrame = withWindow;
            windowAnnounced.Set();
        }
    }

    private void PrepareAndStep(Func<Run> prepare)
    {
        try
        {
            fonts = FontWorker.Start();
            Run run = prepare();
            prepared = run;
            fonts.Rasterise(run.TextSizes, UiSystem.ScaleOf(run, windowHeight));
            windowAnnounced.Wait();
            if (beforeFirstFrame is { } withWindow)
            {
                withWindow(run);
                run.Step(0);
            }
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
