using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Keeps the C library's allocator from handing memory back to the system after every frame.
/// Software GL (the renderer on machines without a graphics driver, and under a virtual screen)
/// allocates and frees a few megabytes per frame; glibc's default trim threshold returns that free
/// top of the heap to the system each time and takes it back, page fault by page fault, the next
/// frame, which cost about a third of the meadow's frame. The managed heap is not involved: frames
/// allocate no managed memory. The settings are made in the program, not through MALLOC_*
/// environment variables, so they serve every player on every Linux machine, however the game is
/// started.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter numbers (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // Free memory at the top of the heap is kept up to this size: more than a large window's
    // frame of software rendering, so the steady state never trims.
    private const int KeptFreeBytes = 64 << 20;

    // Setting the trim threshold fixes glibc's otherwise self-adjusting thresholds, so the one for
    // serving blocks from their own mappings is set too, to the highest value glibc would reach by
    // itself: large per-frame buffers come from the heap and are reused, not mapped and unmapped.
    private const int OwnMappingBytes = 32 << 20;

    /// <summary>Applies the settings when the C library is glibc; elsewhere (musl, other systems) leaves the allocator as it is.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallOpt(TrimThreshold, KeptFreeBytes);
            _ = MallOpt(MmapThreshold, OwnMappingBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has settings of its own, and none is needed to run.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
