using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Content;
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

        using var run = new Run(new RunOptions
        {
            ContentRoot = contentRoot,
            // Fixed, so that a scripted window test sees the same run on every launch.
            Seed = 1,
            LogSink = Console.WriteLine,
            ComponentAssemblies = [GameplayComponents.Assembly],
        });

        // The scene is read before the window opens, so a designer's mistake is reported even on a
        // machine without a screen, and no window flashes up for a scene that cannot run.
        try
        {
            GameContent.Prepare(run);
            run.LoadScene(options.Scene);
        }
        catch (SceneFileException broken)
        {
            return Fail($"Hollowmere: {broken.Message}", ExitCode.Failure);
        }
        catch (ModelFileException broken)
        {
            return Fail($"Hollowmere: {broken.Message}", ExitCode.Failure);
        }

        return DesktopHost.Play(run, options);
    }

    public static int Fail(string message, int exitCode)
    {
        Console.Error.WriteLine(message.ReplaceLineEndings(" "));
        return exitCode;
    }
}
