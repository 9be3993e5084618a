namespace Hollowmere.Engine.Sequences;

/// <summary>What a timed sequence waits for before its next step; yielded from the sequence's routine.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    /// <summary>Wait this many seconds of scaled game time (a time scale of 0 stops the wait).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Wait this many real seconds, whatever the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.Unscaled, seconds);

    /// <summary>Continue in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0);
}

internal enum WaitKind
{
    Frame,
    Scaled,
    Unscaled,
}
