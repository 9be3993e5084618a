namespace Hollowmere.Engine.Logging;

/// <summary>Plain text lines, one level. The desktop prints them; tests read them.</summary>
public sealed class GameLog
{
    private readonly List<string> lines = [];
    private readonly Action<string>? sink;

    /// <summary>Creates a log that also hands every line to <paramref name="sink"/>.</summary>
    public GameLog(Action<string>? sink = null)
    {
        this.sink = sink;
    }

    /// <summary>Every line written so far.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes one line.</summary>
    public void Write(string line)
    {
        lines.Add(line);
        sink?.Invoke(line);
    }

    /// <summary>How many lines equal <paramref name="line"/> exactly.</summary>
    public int Count(string line) => lines.Count(l => l == line);
}
