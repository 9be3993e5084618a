using System.Runtime.ExceptionServices;
using Hollowmere.Engine.Audio;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Makes the speakers follow the engine's model of what is sounding. The engine decides when a
/// sound starts, loops and ends (the audio device here may not keep real time, and a machine may
/// have none); this only starts a sound for a voice it has not seen, restarts it when the model
/// wraps a loop, stops it when the voice is gone, and sets its volume and pitch every frame. Each
/// voice plays on a sound of its own (<see cref="VoiceOutputs{TSound}"/>: the clip's sound or an
/// alias of it, up to <see cref="SoundsPerClip"/> at once), so a clip overlaps itself.
/// </summary>
internal sealed class SoundOutput
{
    public const string NoDeviceMessage = "Audio: no sound device; the game runs silent.";
    public const string BottomlessDeviceMessage = "Audio: the sound device plays nowhere (a null device); the game runs silent.";

    /// <summary>How many voices of one clip sound at once; past that the oldest is cut for the newest.</summary>
    public const int SoundsPerClip = 6;

    private readonly VoiceOutputs<Sound> outputs;
    // Set once the device has been asked for; null while no opening was begun or after it was waited for.
    private ManualResetEventSlim? opening;
    private string? problem;
    private ExceptionDispatchInfo? fault;
    private bool ready;

    public SoundOutput(NativeCache cache)
    {
        outputs = new VoiceOutputs<Sound>(SoundsPerClip, cache.SoundFor, Raylib.LoadSoundAlias);
    }

    /// <summary>
    /// Starts opening the audio device on a pool thread (starting a thread of its own would make
    /// the caller wait for it, several milliseconds on a busy machine): asking the system's device
    /// whether it plays anywhere and opening it take a few milliseconds here (no sound card) and
    /// can take far longer with a sound server, time the calling thread spends on its own work. raylib's own warnings are held
    /// back until <see cref="EndOpening"/>, on every thread, as its failing device would add lines
    /// of its own beside the game's one; standard error is silenced while the device is probed, so
    /// nothing may be reported there before <see cref="EndOpening"/>.
    /// </summary>
    public void BeginOpening()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var opened = new ManualResetEventSlim();
        opening = opened;
        ThreadPool.UnsafeQueueUserWorkItem(sound =>
        {
            try
            {
                sound.Open();
            }
            catch (Exception e)
            {
                // A fault of the game's own: reported as every other, by the thread that waits.
                sound.fault = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                opened.Set();
            }
        }, this, preferLocal: false);
    }

    /// <summary>
    /// Waits for the device: null once it is open, else the one line that says why the game runs
    /// silent (no device, or one that plays nowhere).
    /// </summary>
    public string? EndOpening()
    {
        WaitForOpening();
        fault?.Throw();
        return problem;
    }

    /// <summary>Lets go of the aliases; before the cache unloads the clips' own sounds.</summary>
    public void UnloadAliases() => outputs.Clear(Raylib.UnloadSoundAlias);

    public void Close()
    {
        // Also after a fault elsewhere: the device must not still be opening as it closes.
        WaitForOpening();
        if (ready)
        {
            Raylib.CloseAudioDevice();
            ready = false;
        }
    }

    public void Follow(AudioPlayback playback)
    {
        if (!ready)
        {
            return;
        }
        outputs.Match(playback);
        ReadOnlySpan<AudioVoice> voices = playback.Voices;
        IReadOnlyList<VoiceOutputs<Sound>.Output> sounding = outputs.Sounding;
        for (int c = sounding.Count - 1; c >= 0; c--)
        {
            VoiceOutputs<Sound>.Output output = sounding[c];
            if (output.Voice < 0)
            {
                Raylib.StopSound(output.Sound);
                outputs.Release(c);
                continue;
            }
            ref readonly AudioVoice voice = ref voices[output.Voice];
            Raylib.SetSoundVolume(output.Sound, AudioPlayback.GainOf(voice));
            float pitch = voice.Pitch;
            if (pitch > 0f)
            {
                Raylib.SetSoundPitch(output.Sound, pitch);
            }
            // A new voice, or the model went round a loop: the device's sound starts from the top.
            if (!output.Started || voice.Position < output.Position)
            {
                output.Started = true;
                output.Held = false;
                Raylib.PlaySound(output.Sound);
            }
            output.Position = voice.Position;
            // Pitch 0 holds a sound where it is.
            if (pitch <= 0f && !output.Held)
            {
                output.Held = true;
                Raylib.PauseSound(output.Sound);
            }
            else if (pitch > 0f && output.Held)
            {
                output.Held = false;
                Raylib.ResumeSound(output.Sound);
            }
        }
    }

    private void WaitForOpening()
    {
        if (opening is not null)
        {
            opening.Wait();
            opening.Dispose();
            opening = null;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private void Open()
    {
        if (BottomlessSoundDevice.IsDefault())
        {
            problem = BottomlessDeviceMessage;
            return;
        }
        QuietStandardError.During(Raylib.InitAudioDevice);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            problem = NoDeviceMessage;
        }
    }
}
