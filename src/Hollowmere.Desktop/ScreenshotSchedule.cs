using Hollowmere.Engine.Runtime;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The screenshots a launch asked for (<c>--screenshot-at</c>), and the showings of
/// scenes they are timed from: each scene coming on screen (the same scene entered again too) is
/// a new showing, logged as <c>Scene 'NAME' shown.</c> so a scripted run can be followed from its output.
/// </summary>
internal sealed class ScreenshotSchedule(IReadOnlyList<TimedScreenshot> timed)
{
    private string? shownScene;
    private int next;
    private int showing = -1;
    private double showingSince;
    private int lastShotShowing;

    /// <summary>Notes a new showing and logs a scene that came on screen; before drawing, so a shot timed from it is drawn.</summary>
    public void SceneShown(Run run)
    {
        if (run.ScenesLoaded != showing)
        {
            showing = run.ScenesLoaded;
            showingSince = run.Clock.UnscaledTime;
        }
        if (run.Scene.Name != shownScene)
        {
            shownScene = run.Scene.Name;
            run.Log.Write($"Scene '{shownScene}' shown.");
        }
    }

    /// <summary>True when a timed screenshot is due in this frame (so the frame must be drawn).</summary>
    public bool Due(Run run) => next < timed.Count && IsDue(timed[next], run);

    /// <summary>Saves the timed screenshots whose time has come; false when one could not be written.</summary>
    public bool SaveDue(Run run)
    {
        while (Due(run))
        {
            if (Save(timed[next++].Path) != ExitCode.Success)
            {
                return false;
            }
            lastShotShowing = showing;
        }
        return true;
    }

    /// <summary>The first timed screenshot the run ended before, if any.</summary>
    public TimedScreenshot? Missed => next < timed.Count ? timed[next] : null;

    /// <summary>Saves the window's present picture; the exit code, with one line on standard error when it cannot be written.</summary>
    public static int Save(string path)
    {
        bool saved;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Image image = Raylib.LoadImageFromScreen();
            saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        return saved ? ExitCode.Success : Launcher.Fail($"Hollowmere: could not write the screenshot '{path}'", ExitCode.Failure);
    }

    /// <summary>A run time has come, or the scene's showing (this one or a later one than the last shot's) has lasted long enough.</summary>
    private bool IsDue(TimedScreenshot shot, Run run) => shot.Scene is null
        ? run.Clock.UnscaledTime >= shot.Seconds
        : shot.Scene == shownScene && showing >= lastShotShowing && run.Clock.UnscaledTime >= showingSince + shot.Seconds;
}
