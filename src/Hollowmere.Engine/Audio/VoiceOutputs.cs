namespace Hollowmere.Engine.Audio;

/// <summary>
/// Which of the host's real sounds plays which voice. Each voice gets an output of its own: its
/// clip's own sound, or one more copy of it (an alias sharing the samples) while earlier voices of
/// the clip still sound, up to <c>perClip</c>; past that the clip's oldest voice is cut for the
/// newest and stays cut. So a clip overlaps itself (footsteps, voice blips, blows) instead of the
/// newest play cutting off the last. <typeparamref name="TSound"/> is the host's sound handle;
/// the host calls <see cref="Match"/> each frame, then plays, stops and tunes <see cref="Sounding"/>.
/// </summary>
public sealed class VoiceOutputs<TSound>(int perClip, Func<AudioClip, TSound?> soundOf, Func<TSound, TSound> copyOf)
    where TSound : struct
{
    private readonly Dictionary<AudioClip, List<Output>?> clips = [];
    private readonly Dictionary<int, Output> byVoice = [];
    private readonly List<Output> sounding = [];
    private AudioPlayback? followed;
    private int newestVoiceSeen;

    /// <summary>The outputs holding a voice after the last <see cref="Match"/> (<see cref="Output.Voice"/> −1: its voice is gone, stop it).</summary>
    public IReadOnlyList<Output> Sounding => sounding;

    /// <summary>Gives this frame's voices their outputs; a voice new to an output has <see cref="Output.Started"/> false.</summary>
    public void Match(AudioPlayback playback)
    {
        if (!ReferenceEquals(playback, followed))
        {
            // Another run's voices count their ids from 1 again.
            followed = playback;
            newestVoiceSeen = 0;
        }
        ReadOnlySpan<AudioVoice> voices = playback.Voices;
        foreach (Output output in sounding)
        {
            output.Voice = -1;
        }
        // Oldest first: a new voice comes after every voice older than it, so by its turn an output
        // still without a voice has truly lost it and may be given to the new one.
        for (int i = 0; i < voices.Length; i++)
        {
            int id = voices[i].Id;
            if (byVoice.TryGetValue(id, out Output? known))
            {
                known.Voice = i;
                continue;
            }
            // Ids only grow: an unknown voice at or below the newest seen was cut and stays cut.
            if (id <= newestVoiceSeen)
            {
                continue;
            }
            newestVoiceSeen = id;
            if (OutputFor(voices[i].Clip) is not { } output)
            {
                continue;
            }
            if (output.VoiceId != 0)
            {
                byVoice.Remove(output.VoiceId);
            }
            output.VoiceId = id;
            output.Voice = i;
            output.Started = false;
            byVoice[id] = output;
        }
    }

    /// <summary>The host stopped <see cref="Sounding"/>[<paramref name="index"/>], whose voice is gone.</summary>
    public void Release(int index)
    {
        Output output = sounding[index];
        byVoice.Remove(output.VoiceId);
        output.VoiceId = 0;
        output.Voice = Output.NotSounding;
        sounding.RemoveAt(index);
    }

    /// <summary>Forgets every output, handing each copy to <paramref name="unloadCopy"/> (the clips' own sounds are not this type's).</summary>
    public void Clear(Action<TSound> unloadCopy)
    {
        foreach (List<Output>? outputs in clips.Values)
        {
            for (int i = 1; i < (outputs?.Count ?? 0); i++)
            {
                unloadCopy(outputs![i].Sound);
            }
        }
        clips.Clear();
        byVoice.Clear();
        sounding.Clear();
    }

    /// <summary>An output of the clip for a new voice: an idle one, a new copy, or the one its oldest voice holds.</summary>
    private Output? OutputFor(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out List<Output>? outputs))
        {
            outputs = soundOf(clip) is { } sound ? [new Output(sound)] : null;
            clips[clip] = outputs;
        }
        if (outputs is null)
        {
            return null;
        }
        Output? chosen = null;
        foreach (Output output in outputs)
        {
            if (output.Voice < 0)
            {
                chosen = output;
                break;
            }
        }
        if (chosen is null && outputs.Count < perClip)
        {
            chosen = new Output(copyOf(outputs[0].Sound));
            outputs.Add(chosen);
        }
        if (chosen is null)
        {
            chosen = outputs[0];
            foreach (Output output in outputs)
            {
                chosen = output.Voice < chosen.Voice ? output : chosen;
            }
        }
        if (chosen.Voice == Output.NotSounding)
        {
            sounding.Add(chosen);
        }
        return chosen;
    }

    /// <summary>One real sound and the voice it plays.</summary>
    public sealed class Output(TSound sound)
    {
        internal const int NotSounding = int.MinValue;

        /// <summary>The host's sound.</summary>
        public TSound Sound { get; } = sound;

        /// <summary>Index of its voice in this frame's voices; −1 once the voice is gone.</summary>
        public int Voice { get; internal set; } = NotSounding;

        /// <summary>Id of the voice it plays.</summary>
        public int VoiceId { get; internal set; }

        /// <summary>False until the host has started the sound for this voice.</summary>
        public bool Started { get; set; }

        /// <summary>The voice's place in its clip at the last frame, so a loop's wrap can be seen.</summary>
        public float Position { get; set; }

        /// <summary>True while held at pitch 0.</summary>
        public bool Held { get; set; }
    }
}
