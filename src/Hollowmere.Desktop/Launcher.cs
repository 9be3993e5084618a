using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;

namespace Hollowmere.Desktop;

/// <summary>
/// From command line to exit code. Every failure becomes one line on standard error and exit code
/// 1 (2 for a wrong command line), never a stack trace: players and launch scripts read these. A
/// fault of the game itself also writes its full trace to the log (standard output and the log file).
/// </summary>
internal static class Launcher
{
    private static LogFile? logFile;

    public static int Launch(string[] args)
    {
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            return Fail(error!, ExitCode.Usage);
        }
        if (options.HelpRequested)
        {
            Console.WriteLine(LaunchOptions.Help());
            return ExitCode.Success;
        }
        if (options.VersionRequested)
        {
            Console.WriteLine($"Hollowmere {GameVersion.Text}");
            return ExitCode.Success;
        }

        string contentRoot;
        try
        {
            contentRoot = options.ContentRoot ?? ContentLocator.Find();
        }
        catch (DirectoryNotFoundException notFound)
        {
            return Fail($"Hollowmere: {notFound.Message} (pass --content DIR)", ExitCode.Failure);
        }

        if (options.Check)
        {
            return ContentCheckCommand.Run(contentRoot);
        }


        RecordedSession session;
        try
        {
            session = RecordedSession.For(options);
        }
        catch (ContentFileException broken)
        {
            return Fail($"Hollowmere: {broken.Message}", ExitCode.Failure);
        }
        // The content is read while the window opens (see GameStart); a designer's mistake is still
        // reported before the first frame, and even on a machine without a screen.
        Run? prepared = null;
        int exitCode;
        try
        {
            using var start = GameStart.Begin(() =>
            {
                // On the worker, so the main thread goes straight to the window; the log's first
                // line can only come from the run this prepares.
                StartupProfile.MakeFolder();
                ConsoleOutput.OpenAhead();
                OpenLogFile();
                return Prepare(options, contentRoot, session, made => prepared = made);
            }, e => ReportPreparationFailure(e, session, prepared), session.WindowHeight);
            exitCode = DesktopHost.Play(start, options, session);
        }
        catch (Exception unexpected)
        {
            exitCode = ReportFault(unexpected, session, prepared);
        }
        finally
        {
            ConsoleOutput.Lines.Flush();
            logFile?.Dispose();
        }
        using (session)
        {
            return session.Save() ? exitCode : ExitCode.Failure;
        }
    }

    /// <summary>
    /// The run with its assets, bindings, the session's script and record, and the first scene
    /// loaded; <paramref name="made"/> hears of the run at once, so a fault while preparing it can
    /// still report its log.
    /// </summary>
    private static Run Prepare(LaunchOptions options, string contentRoot, RecordedSession session, Action<Run> made)
    {
        // Painting the UI's pictures takes about as long as making the run: both at once.
        SpriteGenerator.PaintAhead();
        var run = new Run(new RunOptions
        {
            ContentRoot = contentRoot,
            Seed = session.Seed,
            SettingsFolder = session.SettingsFolder,
            LogSink = WriteLog,
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        made(run);
        if (options.InputScriptPath is not null)
        {
            ConsoleOutput.TimeBy(() => run.Clock.UnscaledTime);
        }
        try
        {
            GameContent.Prepare(run);
            UseBindings(run, contentRoot);
            session.Attach(run);
            run.LoadScene(session.StartScene);
            if (options.Watch)
            {
                run.Registry.GetOrCreate<SceneWatcher>();
            }
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    private static void OpenLogFile()
    {
        logFile = LogFile.Open(out string? noLogFile);
        if (noLogFile is not null)
        {
            ConsoleOutput.Lines.Write(noLogFile);
        }
    }

    /// <summary>One line on standard error and the exit code for whatever stopped the preparation: a content file that cannot be used, or a fault.</summary>
    private static int? ReportPreparationFailure(Exception exception, RecordedSession session, Run? run) => exception is ContentFileException
        ? Fail($"Hollowmere: {exception.Message}", ExitCode.Failure)
        : ReportFault(exception, session, run);

    /// <summary>A log line to standard output and the log file.</summary>
    private static void WriteLog(LogLevel level, string line)
    {
        ConsoleOutput.Lines.Write(line);
        logFile?.Write(level, line);
    }

    /// <summary>
    /// A fault of the game itself: the player gets one line and an exit code, the log the whole
    /// story, and the crash report beside the log file the log, the record and the rest, to attach
    /// to a bug report.
    /// </summary>
    private static int ReportFault(Exception fault, RecordedSession session, Run? run)
    {
        WriteLog(LogLevel.Error, $"Hollowmere stopped: {fault}");
        string? report = CrashReport.Write(fault, session.Seed, run?.Log.Lines ?? [], session.Lines());
        string where = report is null ? "the log has the details" : $"the report is {report}";
        return Fail($"Hollowmere: stopped by an internal error: {fault.GetType().Name}: {fault.Message} ({where})", ExitCode.Failure);
    }

    /// <summary>
    /// Reads the bindings before the scene's input receivers look for them. A content folder
    /// without a bindings file still runs (a scene viewed with no input); a broken one does not.
    /// </summary>
    private static void UseBindings(Run run, string contentRoot) =>
        run.Registry.GetOrCreate<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(contentRoot, run.Log));

    public static int Fail(string message, int exitCode)
    {
        ConsoleOutput.Lines.Flush();
        Console.Error.WriteLine(ControlCharacters.Escape(message.ReplaceLineEndings(" ")));
        return exitCode;
    }
}
