namespace Hollowmere.Engine.Runtime;

/// <summary>An engine system (physics, tweens, audio...) that the run steps at a fixed place in each frame.</summary>
public interface IFrameSystem
{
    /// <summary>Where in the frame the system runs.</summary>
    FramePhase Phase { get; }

    /// <summary>Runs the system's part of the frame.</summary>
    void Step(Run run);
}

/// <summary>The places in a frame where engine systems run; see docs/architecture.md.</summary>
public enum FramePhase
{
    /// <summary>First: input notifications are delivered to their handlers.</summary>
    Input,

    /// <summary>After the per-frame steps, before timed sequences: tweens, screen transitions, navigation.</summary>
    AfterFrameSteps,

    /// <summary>After the late steps: trigger volumes and collisions report their moments.</summary>
    Physics,

    /// <summary>
    /// After end-of-frame destruction and any scene load: cameras, model poses for drawing, scene file
    /// watching. The host draws and plays sound from that state after the frame.
    /// </summary>
    EndOfFrame,
}
