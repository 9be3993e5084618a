using Hollowmere.Engine.Content;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Desktop;

/// <summary>
/// From command line to exit code. Every failure becomes one line on standard error and exit code
/// 1 (2 for a wrong command line), never a stack trace: players and launch scripts read these. A
/// fault of the game itself also writes its full trace to the log (standard output).
/// </summary>
internal static class Launcher
{
    public static int Launch(string[] args)
    {
        LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            return Fail(error!, ExitCode.Usage);
        }
        if (options.HelpRequested)
        {
            Console.WriteLine(LaunchOptions.Usage);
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

        Run? run = null;
        try
        {
            run = new Run(new RunOptions
            {
                ContentRoot = contentRoot,
                // Fixed, so that a scripted window test sees the same run on every launch.
                Seed = 1,
                LogSink = Console.WriteLine,
                ComponentAssemblies = [GameplayComponents.Assembly],
            });

            // The scene, the bindings and the input script are read before the window opens, so a
            // designer's mistake is reported even on a machine without a screen, and no window flashes
            // up for a game that cannot run.
            GameContent.Prepare(run);
            UseBindings(run, contentRoot);
            if (options.InputScriptPath is { } script)
            {
                run.System<InputRouter>().Play(InputScript.Load(script));
            }
            run.LoadScene(options.Scene);
            return DesktopHost.Play(run, options);
        }
        catch (ContentFileException broken)
        {
            return Fail($"Hollowmere: {broken.Message}", ExitCode.Failure);
        }
        catch (Exception unexpected)
        {
            // A fault of the game itself: the player gets one line and an exit code, the log the whole story.
            Action<string> log = run is null ? Console.WriteLine : run.Log.Write;
            log($"Hollowmere stopped: {unexpected}");
            return Fail($"Hollowmere: stopped by an internal error: {unexpected.GetType().Name}: {unexpected.Message} (the log has the details)", ExitCode.Failure);
        }
        finally
        {
            run?.Dispose();
        }
    }

    /// <summary>
    /// Reads the bindings before the scene's input receivers look for them. A content folder
    /// without a bindings file still runs (a scene viewed with no input); a broken one does not.
    /// </summary>
    private static void UseBindings(Run run, string contentRoot) =>
        run.System<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(contentRoot, run.Log));

    public static int Fail(string message, int exitCode)
    {
        Console.Error.WriteLine(message.ReplaceLineEndings(" "));
        return exitCode;
    }
}
