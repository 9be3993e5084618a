using System.Diagnostics;
using System.Globalization;

namespace Hollowmere.Drawing;

/// <summary>
/// Wall time of each whole frame (devices, step, drawing, presenting), the processor time the
/// process spends on them (every thread, the renderer's among them: on a loaded machine a steadier
/// measure of the work than the wall time), and the managed memory the frames allocate, for --frame-stats. The first frames pay for compiling the shader, warming the
/// runtime and filling caches, so they are left out of the figures. The first frame is announced
/// on standard output as it is shown, so start-up time can be taken from outside the process.
/// A scene change is judged apart, on its worst frame: the frame that loads the scene and the few
/// after it, which start it and draw it first; a median over the whole run would hide the hitch.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 10;

    /// <summary>The line printed once the first frame is on screen.</summary>
    public const string FirstFrameLine = "first frame shown";

    // The frame that loads a scene and the frames after it that still pay for the change.
    private const int ChangeFrames = 3;

    private readonly List<(string Scene, double Worst)> changes = [];
    private double[] seconds = new double[1024];
    private int count;
    private int changeFramesLeft;
    private int seen;
    private long frameStart = Stopwatch.GetTimestamp();
    private long allocatedAtWarmUp;
    private TimeSpan processorAtWarmUp;

    /// <summary>
    /// Ends the frame that began at the last call (or at construction); <paramref name="loadedScene"/>
    /// names the scene this frame loaded, if it loaded one.
    /// </summary>
    public void FrameEnded(string? loadedScene = null)
    {
        long now = Stopwatch.GetTimestamp();
        double elapsed = Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
        if (++seen == 1)
        {
            Console.WriteLine(FirstFrameLine);
        }
        if (seen <= WarmUpFrames)
        {
            processorAtWarmUp = Environment.CpuUsage.TotalTime;
            allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        if (count == seconds.Length)
        {
            Array.Resize(ref seconds, seconds.Length * 2);
        }
        seconds[count++] = elapsed;
        if (loadedScene is not null)
        {
            changes.Add((loadedScene, elapsed));
            changeFramesLeft = ChangeFrames - 1;
        }
        else if (changeFramesLeft > 0)
        {
            changeFramesLeft--;
            changes[^1] = changes[^1] with { Worst = Math.Max(changes[^1].Worst, elapsed) };
        }
    }

    /// <summary>
    /// "frames: N, median X ms, p99 Y ms", the bytes allocated and the processor time per frame,
    /// over the frames after the warm-up; then, when scenes changed, the worst frame of each change
    /// against the median.
    /// </summary>
    public string Summary()
    {
        if (count == 0)
        {
            return $"frames: 0 (the first {WarmUpFrames} frames are not counted)";
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
        double processor = (Environment.CpuUsage.TotalTime - processorAtWarmUp).TotalMilliseconds / count;
        double[] sorted = seconds[..count];
        Array.Sort(sorted);
        double median = Milliseconds(sorted, 0.5);
        string summary = string.Create(CultureInfo.InvariantCulture,
            $"frames: {count}, median {median:F2} ms, p99 {Milliseconds(sorted, 0.99):F2} ms\nallocated: {allocated} bytes in those frames ({allocated / (double)count:F1} per frame)\nprocessor: {processor:F2} ms a frame, all threads");
        if (changes.Count == 0)
        {
            return summary;
        }
        (string scene, double worst) = changes.MaxBy(c => c.Worst);
        string each = string.Join(", ", changes.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Scene} {1000.0 * c.Worst:F1}")));
        return summary + string.Create(CultureInfo.InvariantCulture,
            $"\nscene changes: {changes.Count}, worst frame {1000.0 * worst:F2} ms (into {scene}), {1000.0 * worst / median:F2} times the median; each change's worst frame, ms: {each}");
    }

    // Nearest rank: the smallest time that at least this share of frames did not exceed.
    private static double Milliseconds(double[] sorted, double share) =>
        1000.0 * sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
