namespace Hollowmere.Engine.Sequences;

/// <summary>
/// A timed sequence written as numbered steps, for one started in play again and again (a hit's
/// flash, an attack): <see cref="Next"/> hands out a kept runner instead of a new object per start,
/// so a start in a frame with no event of its own allocates nothing. Starts may overlap; each
/// runs the steps from the first, and a runner is made only when more run at once than ever before.
/// </summary>
/// <param name="step">
/// Runs step number n (0 first) and returns the wait before the next one, or null after the last.
/// </param>
public sealed class StepSequence(Func<int, Wait?> step)
{
    private readonly Func<int, Wait?> step = step;
    private readonly Stack<Runner> idle = new([new Runner()]);

    /// <summary>A run of the steps from the first, for <c>StartSequence</c>.</summary>
    public IEnumerator<Wait> Next()
    {
        Runner runner = idle.Count > 0 ? idle.Pop() : new Runner();
        runner.Begin(this);
        return runner;
    }

    /// <summary>
    /// One run. It goes back to the idle ones after its last step; a run dropped earlier (its owner
    /// destroyed, a step that threw) is left to the collector.
    /// </summary>
    private sealed class Runner : IEnumerator<Wait>
    {
        private StepSequence? sequence;
        private int next;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(StepSequence owner)
        {
            sequence = owner;
            next = 0;
        }

        public bool MoveNext()
        {
            if (sequence is not { } owner)
            {
                return false;
            }
            if (owner.step(next++) is { } wait)
            {
                Current = wait;
                return true;
            }
            sequence = null;
            owner.idle.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A step sequence starts again through StepSequence.Next.");

        public void Dispose()
        {
        }
    }
}
