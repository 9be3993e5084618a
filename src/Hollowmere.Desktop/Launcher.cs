using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Content;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Desktop;

/// <summary>
/// From command line to exit code. Every expected failure becomes one line on standard error and
/// an exit code, never a stack trace: players and launch scripts read these.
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

        // The content is read while the window opens (see GameStart); a designer's mistake is still
        // reported before the first frame, and even on a machine without a screen.
        using var start = GameStart.Begin(() => Prepare(options, contentRoot), ReportPreparationFailure);
        return DesktopHost.Play(start, options);
    }

    /// <summary>The run with its assets, bindings and input script, and the first scene loaded.</summary>
    private static Run Prepare(LaunchOptions options, string contentRoot)
    {
        var run = new Run(new RunOptions
        {
            ContentRoot = contentRoot,
            // Fixed, so that a scripted window test sees the same run on every launch.
            Seed = 1,
            LogSink = Console.WriteLine,
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        try
        {
            GameContent.Prepare(run);
            UseBindings(run, contentRoot);
            if (options.InputScriptPath is { } script)
            {
                run.System<InputRouter>().Play(InputScript.Load(script));
            }
            run.LoadScene(options.Scene);
            if (options.Watch)
            {
                run.System<SceneWatcher>();
            }
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>One line on standard error and the exit code for a content file that cannot be used; null for anything else.</summary>
    private static int? ReportPreparationFailure(Exception exception) => exception switch
    {
        InputFileException or SceneFileException or ModelFileException => Fail($"Hollowmere: {exception.Message}", ExitCode.Failure),
        _ => null,
    };

    /// <summary>
    /// Reads the bindings before the scene's input receivers look for them. A content folder
    /// without a bindings file still runs (a scene viewed with no input); a broken one does not.
    /// </summary>
    private static void UseBindings(Run run, string contentRoot)
    {
        bool present = File.Exists(Path.Combine(contentRoot, InputBindings.ContentFile));
        if (!present)
        {
            run.Log.Write($"Input: {contentRoot} has no {InputBindings.ContentFile}; keys and gamepads reach no action.");
        }
        run.System<InputRouter>().UseBindings(present ? InputBindings.LoadFromContent(contentRoot) : InputBindings.Empty);
    }

    public static int Fail(string message, int exitCode)
    {
        Console.Error.WriteLine(message.ReplaceLineEndings(" "));
        return exitCode;
    }
}
