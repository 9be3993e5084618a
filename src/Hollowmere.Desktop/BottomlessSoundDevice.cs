using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Tells whether the system's default sound device takes sound without ever playing it (a null
/// device, as machines without a sound card are given). Such a device is always ready for more,
/// so the audio thread feeding it never waits and burns a core for nothing: the game then runs
/// silent instead. A real device holds a short buffer and refuses more until it has played it,
/// so a second of sound offered at once tells the two apart without measuring any time.
/// </summary>
internal static partial class BottomlessSoundDevice
{
    private const string Library = "libasound.so.2";
    private const int Playback = 0;
    private const int NonBlocking = 1;
    private const int SignedShortLittleEndian = 2;
    private const int Interleaved = 3;
    private const int Channels = 2;
    private const int Rate = 48_000;
    private const int BufferMicroseconds = 50_000;

    // Frames offered per write, and the second of sound no real device can take at once.
    private const int ChunkFrames = 4_800;
    private const int OfferedFrames = Rate;

    /// <summary>True when the default device accepts a second of sound at once; false for a real device, none, or no ALSA.</summary>
    public static bool IsDefault()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        bool bottomless = false;
        try
        {
            // A failing open writes the audio library's complaints to standard error.
            QuietStandardError.During(() => bottomless = Probe());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without ALSA the game's own audio device decides alone.
        }
        return bottomless;
    }

    private static unsafe bool Probe()
    {
        if (snd_pcm_open(out nint pcm, "default", Playback, NonBlocking) < 0)
        {
            return false;
        }
        try
        {
            if (snd_pcm_set_params(pcm, SignedShortLittleEndian, Interleaved, Channels, Rate, 1, BufferMicroseconds) < 0)
            {
                return false;
            }
            short* silence = stackalloc short[ChunkFrames * Channels];
            new Span<short>(silence, ChunkFrames * Channels).Clear();
            int taken = 0;
            while (taken < OfferedFrames)
            {
                long written = snd_pcm_writei(pcm, silence, ChunkFrames);
                if (written <= 0)
                {
                    return false;
                }
                taken += (int)written;
            }
            return true;
        }
        finally
        {
            _ = snd_pcm_drop(pcm);
            _ = snd_pcm_close(pcm);
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Library)]
    private static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);

    [LibraryImport(Library)]
    private static unsafe partial long snd_pcm_writei(nint pcm, void* buffer, ulong frames);

    [LibraryImport(Library)]
    private static partial int snd_pcm_drop(nint pcm);

    [LibraryImport(Library)]
    private static partial int snd_pcm_close(nint pcm);
}
