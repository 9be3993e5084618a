/*
 * Keeps a list of waiting entries, each a routine to step or a single call to make, and moves them
 * on against the game clock. Start runs a routine's first step at once and lists it only if it
 * yields a wait, while Schedule lists its call without running it. RunDue then makes one pass over
 * the list, running what is due and compacting out what has ended. Entries come from a pool and go
 * back to it once they are finished.
 */
using Hollowmere.Engine.Pools;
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
    // Entries of finished sequences, used again: starting a sequence in play then costs no entry.
    private readonly BatchPool<Pending> spare = new(32);

    internal SequenceRunner(Run run, GameClock clock)
    {
        this.run = run;
        this.clock = clock;
    }

    /// <summary>Sequences and scheduled calls still waiting.</summary>
    public int Count => pending.Count;

    internal void Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Pending entry = Take(owner, routine, null);
        if (Step(entry))
        {
            pending.Add(entry);
        }
        else
        {
            Release(entry);
        }
    }

    internal void Schedule(Component owner, Action operation, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(operation);
        Pending entry = Take(owner, null, operation);
        SetWait(entry, Wait.Seconds(delaySeconds));
        pending.Add(entry);
    }

    internal void RunDue()
    {
        // The count is fixed before the loop, so entries that a step or call adds during this pass
        // are first looked at in the next one.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            Pending entry = pending[i];
            if (entry.Finished)
            {
                continue;
            }
            // Checked as each entry is reached, so an owner destroyed by an earlier step in this
            // same pass gets no further step.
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
                // Marked before the call, so the entry is spent even if the operation throws.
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
        // Survivors slide down in start order: with A, B (finished), C, kept ends at 2 and the
        // tail is cut. Entries are released only here, because one released during the first loop
        // could be taken by a nested Start and stand in the list twice.
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            Pending entry = pending[i];
            if (entry.Finished)
            {
                Release(entry);
            }
            else
            {
                pending[kept++] = entry;
            }
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    private Pending Take(Component owner, IEnumerator<Wait>? routine, Action? call)
    {
        Pending entry = spare.Take();
        pending.EnsureCapacity(spare.Made);
        entry.Owner = owner;
        entry.Routine = routine;
        entry.Call = call;
        // A reused entry comes back with this still true. Its old wait values stay until SetWait
        // overwrites them, which happens before it is listed.
        entry.Finished = false;
        return entry;
    }

    /// <summary>Keeps the entry for a later start, holding on to nothing of the finished one.</summary>
    private void Release(Pending entry)
    {
        entry.Owner = null!;
        entry.Routine = null;
        entry.Call = null;
        spare.Give(entry);
    }

    /// <summary>
    /// False means the routine ended or threw; either way the caller retires the entry.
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

    private void SetWait(Pending entry, Wait wait)
    {
        entry.Kind = wait.Kind;
        entry.YieldFrame = clock.FrameCount;
        // Counted from the current time, not the previous due time: a 0.5 s wait yielded at 2.51
        // is due at 3.01.
        entry.Due = wait.Kind switch
        {
            WaitKind.Scaled => clock.Time + wait.Duration,
            WaitKind.Unscaled => clock.UnscaledTime + wait.Duration,
            _ => 0,
        };
    }

    private bool IsDue(Pending entry)
    {
        // Holds back even a zero or negative delay, already due by time, until a later frame.
        if (clock.FrameCount <= entry.YieldFrame)
        {
            return false;
        }
        return entry.Kind switch
        {
            WaitKind.Scaled => clock.Time + DueTolerance >= entry.Due,
            WaitKind.Unscaled => clock.UnscaledTime + DueTolerance >= entry.Due,
            _ => true,
        };
    }

    private sealed class Pending
    {
        public Component Owner { get; set; } = null!;
        public IEnumerator<Wait>? Routine { get; set; }
        public Action? Call { get; set; }
        public WaitKind Kind { get; set; }
        public double Due { get; set; }
        public long YieldFrame { get; set; }
        public bool Finished { get; set; }
    }
}
