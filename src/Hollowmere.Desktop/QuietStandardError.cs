using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Silences the process's standard error while a native library probes for devices. With no sound
/// card, the system's audio library writes dozens of lines there while the audio device fails to
/// open; players and launch scripts read standard error as the game's own one-line complaints,
/// and the failure is reported in one line of the game's own instead.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardErrorHandle = 2;

    public static void During(Action probe)
    {
        int saved = -1;
        int sink = -1;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                saved = dup(StandardErrorHandle);
                sink = open("/dev/null", 1 /* O_WRONLY */);
                if (saved >= 0 && sink >= 0)
                {
                    _ = dup2(sink, StandardErrorHandle);
                }
            }
            catch (DllNotFoundException)
            {
                saved = -1;
            }
        }
        try
        {
            probe();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = dup2(saved, StandardErrorHandle);
                _ = close(saved);
            }
            if (sink >= 0)
            {
                _ = close(sink);
            }
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int handle);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int handle);
}
