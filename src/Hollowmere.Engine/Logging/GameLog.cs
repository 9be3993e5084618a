namespace Hollowmere.Engine.Logging;

/// <summary>
/// Plain text lines with a level. The desktop prints them and keeps them in a log file; tests read
/// them. Only the latest lines stay in memory (at least <see cref="KeptLines"/>), so a long
/// session's log does not grow without end.
/// </summary>
public sealed class GameLog
{
    /// <summary>How many of the latest lines are always kept in <see cref="Lines"/>.</summary>
    public const int KeptLines = 2000;

    // Sized for the most it holds, so a line written in play (a hit, a hazard) never grows it there.
    private readonly List<string> lines = new(2 * KeptLines);
    private readonly Action<LogLevel, string>? sink;

    /// <summary>Creates a log that also hands every line, with its level, to <paramref name="sink"/>.</summary>
    public GameLog(Action<LogLevel, string>? sink = null)
    {
        this.sink = sink;
    }

    /// <summary>The latest lines written, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes one line of information.</summary>
    public void Write(string line) => Write(LogLevel.Info, line);

    /// <summary>Writes one line at <paramref name="level"/>.</summary>
    public void Write(LogLevel level, string line)
    {
        // Dropping the older half at once keeps the trimming cheap: each line is moved at most once.
        if (lines.Count == 2 * KeptLines)
        {
            lines.RemoveRange(0, KeptLines);
        }
        lines.Add(line);
        sink?.Invoke(level, line);
    }

    /// <summary>How many of the kept lines equal <paramref name="line"/> exactly.</summary>
    public int Count(string line)
    {
        int count = 0;
        foreach (string kept in lines)
        {
            count += kept == line ? 1 : 0;
        }
        return count;
    }
}
