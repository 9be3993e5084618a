namespace Hollowmere.Engine.Timing;

/// <summary>
/// The run's time. The engine never reads the wall clock: the host (desktop or test) hands each
/// frame's length to the run, which advances this clock.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Longest frame the clock accepts, so a stall does not teleport anyone.</summary>
    public double MaximumFrameTime { get; set; } = 0.1;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds of the current frame, before the time scale.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the run began; waits of timed sequences count this.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the run began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 stops every wait. Negative values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
    }

    internal void Advance(double realSeconds)
    {
        double clamped = Math.Clamp(realSeconds, 0, MaximumFrameTime);
        UnscaledFrameTime = (float)clamped;
        FrameTime = (float)(clamped * timeScale);
        UnscaledTime += clamped;
        Time += clamped * timeScale;
        FrameCount++;
    }
}
