using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// The run's model of what is sounding: every voice (a source's clip, or a one-shot) with its place
/// in its clip. Voices advance at the start of each frame by the real frame time times their pitch,
/// because the sound the player hears keeps going through a pause; a voice that does not loop ends
/// when it reaches its clip's end. The host makes its real sounds follow <see cref="Voices"/>: start
/// a sound for a voice id it has not seen, stop the sound of an id that is gone, and each frame set
/// volume to <see cref="GainOf"/> and pitch to <see cref="AudioVoice.Pitch"/>. It never times sounds
/// itself. Obtained with <c>run.System&lt;AudioPlayback&gt;()</c>.
/// </summary>
public sealed class AudioPlayback : IFrameSystem
{
    private AudioVoice[] voices = new AudioVoice[32];
    private int count;
    private int nextId = 1;

    /// <summary>Raised when a voice starts (at once, inside the call that started it).</summary>
    public event Action<AudioVoice>? VoiceStarted;

    /// <summary>Raised when a voice ends: stopped, or reached the end of a clip that does not loop.</summary>
    public event Action<AudioVoice>? VoiceStopped;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Input;

    /// <summary>The voices sounding now, oldest first.</summary>
    public ReadOnlySpan<AudioVoice> Voices => voices.AsSpan(0, count);

    /// <summary>
    /// The linear gain a source's sound gets: its volume times its mixer group's gain. A source names
    /// its group in <see cref="AudioSource.output"/>, in its own mixer or else the run's
    /// <see cref="AudioMixer.MainName"/> mixer; an unknown group plays through the mixer's first group.
    /// Without any mixer the gain is the volume.
    /// </summary>
    public static float EffectiveGain(AudioSource source)
    {
        float volume = MathF.Max(source.volume, 0f);
        AudioMixer? mixer = MixerOf(source);
        MixerGroup? group = mixer is null ? null : GroupOf(mixer, source.output);
        return group is null ? volume : volume * mixer!.GroupGain(group);
    }

    /// <summary>The gain a voice plays at now: its source's <see cref="EffectiveGain"/> times the one-shot volume.</summary>
    public static float GainOf(in AudioVoice voice) => EffectiveGain(voice.Source) * voice.VolumeScale;

    /// <inheritdoc/>
    public void Step(Run run)
    {
        float seconds = run.Clock.UnscaledFrameTime;
        int i = 0;
        while (i < count)
        {
            ref AudioVoice voice = ref voices[i];
            voice.Position += seconds * voice.Pitch;
            float length = voice.Clip.Length;
            if (voice.Position >= length)
            {
                if (voice.Loop && length > 0f)
                {
                    voice.Position %= length;
                }
                else
                {
                    EndAt(i);
                    continue;
                }
            }
            i++;
        }
    }

    internal static AudioMixer? MixerOf(AudioSource source) => source.mixer ?? source.Run.Assets.Find<AudioMixer>(AudioMixer.MainName);

    internal static MixerGroup? GroupOf(AudioMixer mixer, string groupName) =>
        mixer.FindGroup(groupName) ?? (mixer.Groups.Count > 0 ? mixer.Groups[0] : null);

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (count == voices.Length)
        {
            Array.Resize(ref voices, voices.Length * 2);
        }
        int id = nextId++;
        voices[count++] = new AudioVoice
        {
            Id = id,
            Source = source,
            Clip = clip,
            VolumeScale = MathF.Max(volumeScale, 0f),
            IsOneShot = oneShot,
        };
        source.voiceCount++;
        if (!oneShot)
        {
            source.mainVoice = id;
        }
        VoiceStarted?.Invoke(voices[count - 1]);
    }

    internal float PositionOf(int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (voices[i].Id == id)
            {
                return voices[i].Position;
            }
        }
        return 0f;
    }

    internal void Stop(int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (voices[i].Id == id)
            {
                EndAt(i);
                return;
            }
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                EndAt(i);
            }
        }
    }

    private void EndAt(int index)
    {
        AudioVoice ended = voices[index];
        Array.Copy(voices, index + 1, voices, index, count - index - 1);
        voices[--count] = default;
        ended.Source.voiceCount--;
        if (!ended.IsOneShot)
        {
            ended.Source.mainVoice = 0;
        }
        VoiceStopped?.Invoke(ended);
    }
}

/// <summary>One sounding clip: a source's own clip or one of its one-shots.</summary>
public struct AudioVoice
{
    /// <summary>Unique within the run; a restarted source gets a new voice with a new id.</summary>
    public int Id { get; internal set; }

    /// <summary>The source playing it.</summary>
    public AudioSource Source { get; internal set; }

    /// <summary>The clip.</summary>
    public AudioClip Clip { get; internal set; }

    /// <summary>The one-shot's own volume (1 for the source's clip), multiplied into the gain.</summary>
    public float VolumeScale { get; internal set; }

    /// <summary>True for a one-shot, which never loops.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>Seconds into the clip (clip time, so pitch 2 covers two per real second).</summary>
    public float Position { get; internal set; }

    /// <summary>True while the voice starts over at its end: the source's <c>loop</c>, read live; never for a one-shot.</summary>
    public readonly bool Loop => !IsOneShot && Source.loop;

    /// <summary>Playback rate: the source's <c>pitch</c>, read live, never below 0.</summary>
    public readonly float Pitch => MathF.Max(Source.pitch, 0f);
}
