namespace Hollowmere.Engine.Logging;

/// <summary>
/// What a reader of the console sees of the log: a burst of identical lines (a message a component
/// writes every frame, "Player Damaged!" while the monster bites) is the first line, then one line
/// with the count once the burst ends: when another line comes, when
/// <see cref="QuietSeconds"/> pass without the repeat, or at <see cref="Flush"/>. Only the console
/// is spared; the game's log keeps every line. Safe to use from several threads (the first scene
/// is prepared on a worker while the window opens).
/// </summary>
public sealed class CollapsedOutput(Action<string> output, Func<double> clockSeconds)
{
    /// <summary>How long a repeated line must stay away for its burst to count as over.</summary>
    public const double QuietSeconds = 1.0;

    private readonly Lock gate = new();
    private string? last;
    private int repeats;
    private double lastSeen;

    /// <summary>Passes <paramref name="line"/> on, unless it repeats the line just passed on; then only counts it.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            double now = clockSeconds();
            if (line == last && now - lastSeen < QuietSeconds)
            {
                repeats++;
                lastSeen = now;
                return;
            }
            Summarise();
            output(line);
            last = line;
            lastSeen = now;
        }
    }

    /// <summary>Sums up a burst that has been quiet long enough; call now and then (every frame).</summary>
    public void Tick()
    {
        lock (gate)
        {
            if (repeats > 0 && clockSeconds() - lastSeen >= QuietSeconds)
            {
                Summarise();
                last = null;
            }
        }
    }

    /// <summary>Sums up a burst still being counted (before other output, and as the program ends).</summary>
    public void Flush()
    {
        lock (gate)
        {
            Summarise();
        }
    }

    private void Summarise()
    {
        if (repeats == 0)
        {
            return;
        }
        output($"{last} (repeated {repeats} more {(repeats == 1 ? "time" : "times")})");
        repeats = 0;
    }
}
