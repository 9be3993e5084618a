using Hollowmere.Engine.Runtime;

namespace Hollowmere.Desktop;

/// <summary>
/// The game's preparation (the run, its assets, bindings, input script, first scene and first
/// frame's step) running on a worker thread while the main thread opens the window: opening a window
/// under software GL takes about as long as reading the content, so doing both at once nearly halves
/// the time to the first frame. The host takes the run once its window is up; a preparation that
/// failed is reported then, and before any display error, so a designer's mistake is named even on
/// a machine without a screen.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly Task<Run> preparing;
    private readonly Func<Exception, int?> report;

    private GameStart(Task<Run> preparing, Func<Exception, int?> report)
    {
        this.preparing = preparing;
        this.report = report;
    }

    /// <summary>
    /// Starts <paramref name="prepare"/> on its own thread. <paramref name="report"/> turns an
    /// exception it threw into an exit code after telling the player, or returns null for an
    /// exception it does not expect, which is then rethrown unchanged.
    /// </summary>
    public static GameStart Begin(Func<Run> prepare, Func<Exception, int?> report) =>
        new(Task.Factory.StartNew(prepare, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default), report);

    /// <summary>Waits for the preparation: the prepared run, now current on the calling thread; or null, with the exit code, when it failed.</summary>
    public Run? Finish(out int exitCode)
    {
        exitCode = ExitCode.Success;
        try
        {
            Run run = preparing.GetAwaiter().GetResult();
            run.MakeCurrent();
            return run;
        }
        catch (Exception e) when (report(e) is int code)
        {
            exitCode = code;
            return null;
        }
    }

    /// <summary>Waits for the preparation to end and releases the run it made, if any.</summary>
    public void Dispose()
    {
        try
        {
            preparing.Wait();
        }
        catch (AggregateException)
        {
            // Already reported by Finish, or about to escape from it.
            return;
        }
        preparing.Result.Dispose();
    }
}
