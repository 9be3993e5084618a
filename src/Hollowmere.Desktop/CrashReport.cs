using System.Globalization;

namespace Hollowmere.Desktop;

/// <summary>
/// The one file a player attaches when the game stops on an internal error: the version and
/// commit, the seed, the fault, the log and the session's record so far, written beside the log
/// file (<see cref="LogFile.Folder"/>). Every
/// line but the record's starts with '#', so the report is itself an input script: given to
/// --input-script it replays the session up to the fault. Nothing of the machine (environment,
/// user names beyond what the log says) is written.
/// </summary>
internal static class CrashReport
{
    // The end of a long session's log is where the fault is; the start is kept out of the way.
    private const int MaxLogLines = 2000;

    /// <summary>Writes the report and returns its path; null when no file could be written.</summary>
    public static string? Write(Exception fault, int seed, IReadOnlyList<string> log, IReadOnlyList<string> record)
    {
        if (LogFile.Folder() is not { } folder)
        {
            return null;
        }
        var lines = new List<string>
        {
            $"# Hollowmere {GameVersion.Text} stopped by an internal error.",
            $"# Replay: Hollowmere.Desktop --input-script THIS_FILE",
            $"# Seed: {seed.ToString(CultureInfo.InvariantCulture)}",
            "# Fault:",
        };
        lines.AddRange(Commented(fault.ToString().Split('\n')));
        lines.Add(log.Count > MaxLogLines ? $"# Log (the last {MaxLogLines} of {log.Count} lines):" : "# Log:");
        lines.AddRange(Commented(log.Skip(Math.Max(0, log.Count - MaxLogLines))));
        lines.Add("# Record:");
        lines.AddRange(record);
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, $"crash-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.txt");
            File.WriteAllLines(path, lines);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static IEnumerable<string> Commented(IEnumerable<string> lines) => lines.Select(l => "#   " + l.TrimEnd('\r').ReplaceLineEndings(" "));
}
