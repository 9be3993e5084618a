namespace Hollowmere.Engine.Logging;

/// <summary>
/// Logs a line that repeats (the same exception from the same place every frame) once, then counts
/// the repeats: the count is logged when the place reports something else, when a frame passes
/// without the repeat, and when the run ends. A content mistake that throws each frame must not
/// fill the log with thousands of copies.
/// </summary>
internal sealed class RepeatedLines(GameLog log)
{
    private readonly Dictionary<string, Entry> bySource = new(StringComparer.Ordinal);
    private int pending;

    /// <summary>
    /// Writes <paramref name="line"/> (and <paramref name="detail"/> after it) unless it is what
    /// <paramref name="source"/> reported last; then only counts it. True when the line was written.
    /// </summary>
    public bool Write(string source, string line, string detail)
    {
        if (bySource.TryGetValue(source, out Entry? entry) && entry.Line == line)
        {
            if (entry.Repeats++ == 0)
            {
                pending++;
            }
            entry.SeenThisFrame = true;
            return false;
        }
        if (entry is not null)
        {
            Summarise(entry);
        }
        bySource[source] = new Entry(line) { SeenThisFrame = true };
        log.Write(LogLevel.Error, line);
        log.Write(LogLevel.Error, detail);
        return true;
    }

    /// <summary>At the end of a frame: repeats that did not come again this frame are summed up in the log.</summary>
    public void EndFrame()
    {
        if (pending == 0)
        {
            // Nothing is counting, so there is nothing to sum up; only the marks need clearing when a line came this frame.
            ClearMarks();
            return;
        }
        foreach (Entry entry in bySource.Values)
        {
            if (!entry.SeenThisFrame)
            {
                Summarise(entry);
            }
            entry.SeenThisFrame = false;
        }
    }

    /// <summary>Sums up every repeat still being counted (the run is ending).</summary>
    public void Flush()
    {
        foreach (Entry entry in bySource.Values)
        {
            Summarise(entry);
        }
    }

    private void ClearMarks()
    {
        if (bySource.Count == 0)
        {
            return;
        }
        foreach (Entry entry in bySource.Values)
        {
            entry.SeenThisFrame = false;
        }
    }

    private void Summarise(Entry entry)
    {
        if (entry.Repeats == 0)
        {
            return;
        }
        log.Write(LogLevel.Error, $"{entry.Line} (repeated {entry.Repeats} more {(entry.Repeats == 1 ? "time" : "times")})");
        entry.Repeats = 0;
        pending--;
    }

    private sealed class Entry(string line)
    {
        public string Line { get; } = line;

        public int Repeats { get; set; }

        public bool SeenThisFrame { get; set; }
    }
}
