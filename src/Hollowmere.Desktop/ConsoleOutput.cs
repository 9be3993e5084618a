using System.Diagnostics;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Desktop;

/// <summary>
/// The game's standard output: the log's lines with bursts of identical ones shown once with a
/// count (<see cref="CollapsedOutput"/>), timed by the wall clock. One console per process, so one
/// instance; everything the game prints goes through it, so a count comes before what follows it,
/// and a control character quoted from a file reaches the terminal escaped.
/// </summary>
internal static class ConsoleOutput
{
    private static readonly Stopwatch WallClock = Stopwatch.StartNew();
    private static Func<double> clock = () => WallClock.Elapsed.TotalSeconds;

    public static CollapsedOutput Lines { get; } = new(line => Console.WriteLine(ControlCharacters.Escape(line)), () => clock());

    /// <summary>
    /// Starts making the console's writer on a pool thread: 5 to 9 ms the first time on a busy
    /// machine, which would otherwise fall on whichever thread writes the first line, the window's
    /// or the one preparing the run; a line written meanwhile waits for it.
    /// </summary>
    public static void OpenAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = Console.Out, null);

    /// <summary>
    /// Times the bursts by <paramref name="seconds"/> instead of the wall clock, before anything
    /// is logged: a scripted run's output then reads the same on every replay, however quickly
    /// the machine plays it.
    /// </summary>
    public static void TimeBy(Func<double> seconds) => clock = seconds;
}
