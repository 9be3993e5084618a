using System.Diagnostics;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Desktop;

/// <summary>
/// The game's standard output: the log's lines with bursts of identical ones shown once with a
/// count (<see cref="CollapsedOutput"/>), timed by the wall clock. One console per process, so one
/// instance; everything the game prints goes through it, so a count comes before what follows it.
/// </summary>
internal static class ConsoleOutput
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static CollapsedOutput Lines { get; } = new(Console.WriteLine, () => Clock.Elapsed.TotalSeconds);
}
