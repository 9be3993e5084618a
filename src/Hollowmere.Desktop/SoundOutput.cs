using Hollowmere.Engine.Audio;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Makes the speakers follow the engine's model of what is sounding. The engine decides when a
/// sound starts, loops and ends (the audio device here may not keep real time, and a machine may
/// have none); this only starts a clip's sound for a voice it has not seen, restarts it when the
/// model wraps a loop, stops it when the voice is gone, and sets its volume and pitch every frame.
/// One sound per clip: when two voices share a clip, the newest is heard.
/// </summary>
internal sealed class SoundOutput(NativeCache cache)
{
    public const string NoDeviceMessage = "Audio: no sound device; the game runs silent.";
    public const string BottomlessDeviceMessage = "Audio: the sound device plays nowhere (a null device); the game runs silent.";

    private readonly Dictionary<AudioClip, Channel?> channels = [];
    private readonly List<Channel> sounding = [];
    private bool ready;

    /// <summary>Opens the audio device; without one, or with one that plays nowhere, the game runs silent, and says so once.</summary>
    public void Open(Action<string> log)
    {
        if (BottomlessSoundDevice.IsDefault())
        {
            log(BottomlessDeviceMessage);
            return;
        }
        // raylib's own warning would be a second line about the same thing.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietStandardError.During(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log(NoDeviceMessage);
        }
    }

    public void Close()
    {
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
        ReadOnlySpan<AudioVoice> voices = playback.Voices;
        foreach (Channel channel in sounding)
        {
            channel.Wanted = -1;
        }
        // Oldest first, so the newest voice of a clip is the one left wanted.
        for (int i = 0; i < voices.Length; i++)
        {
            Channel? channel = ChannelFor(voices[i].Clip);
            if (channel is not null)
            {
                channel.Wanted = i;
            }
        }
        for (int c = sounding.Count - 1; c >= 0; c--)
        {
            Channel channel = sounding[c];
            if (channel.Wanted < 0)
            {
                Raylib.StopSound(channel.Sound);
                channel.VoiceId = 0;
                channel.Wanted = int.MinValue;
                sounding.RemoveAt(c);
                continue;
            }
            ref readonly AudioVoice voice = ref voices[channel.Wanted];
            Raylib.SetSoundVolume(channel.Sound, AudioPlayback.GainOf(voice));
            float pitch = voice.Pitch;
            if (pitch > 0f)
            {
                Raylib.SetSoundPitch(channel.Sound, pitch);
            }
            // A new voice, or the model went round a loop: the device's sound starts from the top.
            if (voice.Id != channel.VoiceId || voice.Position < channel.Position)
            {
                channel.VoiceId = voice.Id;
                channel.Held = false;
                Raylib.PlaySound(channel.Sound);
            }
            channel.Position = voice.Position;
            // Pitch 0 holds a sound where it is.
            if (pitch <= 0f && !channel.Held)
            {
                channel.Held = true;
                Raylib.PauseSound(channel.Sound);
            }
            else if (pitch > 0f && channel.Held)
            {
                channel.Held = false;
                Raylib.ResumeSound(channel.Sound);
            }
        }
    }

    private Channel? ChannelFor(AudioClip clip)
    {
        if (!channels.TryGetValue(clip, out Channel? channel))
        {
            channel = cache.SoundFor(clip) is { } sound ? new Channel(sound) : null;
            channels[clip] = channel;
        }
        if (channel is not null && channel.Wanted == int.MinValue)
        {
            channel.Wanted = -1;
            sounding.Add(channel);
        }
        return channel;
    }

    private sealed class Channel(Sound sound)
    {
        public readonly Sound Sound = sound;

        /// <summary>Index in this frame's voices of the voice heard, −1 for none; <see cref="int.MinValue"/> while not sounding.</summary>
        public int Wanted = int.MinValue;
        public int VoiceId;
        public float Position;
        public bool Held;
    }
}
