/*
 * Keeps waiting sequences and delayed calls in one list and resumes those that are due each time
 * RunDue is called. Start runs a sequence at once up to its first yield, while Schedule only
 * queues its call. SetWait turns a wait into a due time and notes the current frame, and IsDue
 * tests both. An exception from a sequence or call is reported to the run and ends that entry
 * alone.
 */
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Timing;

namespace Hollowmere.Engine.Sequences;

/// <summary>
/// Runs the timed sequences and scheduled calls of one run. A step never resumes in the frame it
/// yielded in; due steps run in the order their sequences were started.
/// </summary>
public sealed class SequenceRunner
{
    // Small slack so waits summed from fixed float steps end on the frame a person would expect.
    private const double DueTolerance = 1e-7;

    private readonly Run run;
    private readonly GameClock clock;
    private readonly List<Pending> pending = [];

    internal SequenceRunner(Run run, GameClock clock)
    {
        this.run = run;
        this.clock = clock;
    }

    /// <summary>Sequences and scheduled calls still waiting.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// A sequence that finishes or throws in its first step never enters the list.
    /// </summary>
    internal void Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var entry = new Pending(owner, routine, null);
        if (Step(entry))
        {
            pending.Add(entry);
        }
    }

    /// <summary>
    /// Even a delay of zero or less does not run the call here; IsDue holds it back until the frame
    /// count has moved on.
    /// </summary>
    internal void Schedule(Component owner, Action operation, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(operation);
        var entry = new Pending(owner, null, operation);
        SetWait(entry, Wait.Seconds(delaySeconds));
        pending.Add(entry);
    }

    internal void RunDue()
    {
        // Entries added by the code run below land beyond this count and wait for the next pass.
        // Removal is left to the end so that indices stay valid during the loop.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            Pending entry = pending[i];
            if (entry.Finished)
            {
                continue;
            }
            // Tested before the due time, so work of a destroyed owner is dropped without running,
            // even if the owner was destroyed earlier in this same pass.
            if (entry.Owner.destroyed || !entry.Owner.SceneObject.IsAlive)
            {
                entry.Finished = true;
                continue;
            }
            if (!IsDue(entry))
            {
                continue;
            }
            if (entry.Call is not null)
            {
                // Set before the call so that one that throws is still finished and does not run
                // again.
                entry.Finished = true;
                try
                {
                    entry.Call();
                }
                catch (Exception exception)
                {
                    run.ReportException(exception, entry.Owner, "scheduled call");
                }
            }
            else if (!Step(entry))
            {
                entry.Finished = true;
            }
        }
        pending.RemoveAll(static entry => entry.Finished);
    }

    /// <summary>
    /// Returns true when the routine yielded and has a new wait, false when it ended or threw.
    /// </summary>
    private bool Step(Pending entry)
    {
        try
        {
            if (!entry.Routine!.MoveNext())
            {
                return false;
            }
        }
        catch (Exception exception)
        {
            run.ReportException(exception, entry.Owner, "timed sequence");
            return false;
        }
        SetWait(entry, entry.Routine.Current);
        return true;
    }

    /// <summary>
    /// Counts from the time now, not from the previous due time: a step due at 1.00 but resumed at
    /// 1.02 that waits 0.5 is next due at 1.52. Other kinds of wait need no due time, as IsDue
    /// looks only at their frame.
    /// </summary>
    private void SetWait(Pending entry, Wait wait)
    {
        entry.Kind = wait.Kind;
        entry.YieldFrame = clock.FrameCount;
        entry.Due = wait.Kind switch
        {
            WaitKind.Scaled => clock.Time + wait.Duration,
            WaitKind.Unscaled => clock.UnscaledTime + wait.Duration,
            _ => 0,
        };
    }

    private bool IsDue(Pending entry)
    {
        if (clock.FrameCount <= entry.YieldFrame)
        {
            return false;
        }
        // With a due time of 1.0, a clock at 0.99999995 already counts as due.
        return entry.Kind switch
        {
            WaitKind.Scaled => clock.Time + DueTolerance >= entry.Due,
            WaitKind.Unscaled => clock.UnscaledTime + DueTolerance >= entry.Due,
            _ => true,
        };
    }

    /// <summary>
    /// Holds either a Routine or a Call, never both; RunDue tells them apart by whether Call is
    /// null.
    /// </summary>
    private sealed class Pending(Component owner, IEnumerator<Wait>? routine, Action? call)
    {
        public Component Owner { get; } = owner;
        public IEnumerator<Wait>? Routine { get; } = routine;
        public Action? Call { get; } = call;
        public WaitKind Kind { get; set; }
        public double Due { get; set; }
        public long YieldFrame { get; set; }
        public bool Finished { get; set; }
    }
}
