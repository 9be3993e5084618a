using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Plays clips through a mixer group. Its own clip plays with <see cref="Play"/> (a second Play
/// starts it over); <see cref="PlayOnce(AudioClip, float)"/> adds a clip that plays once beside
/// it. Timing comes from <see cref="AudioPlayback"/>, so a clip that does not loop stops after its
/// length divided by the pitch. A source that is disabled or inactive plays nothing, and stops what
/// it was playing when it becomes so.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own clip.</summary>
    public AudioClip? clip;

    /// <summary>Linear volume, 0 to 1 (more amplifies).</summary>
    [ValueRange(0, 1)]
    public float volume = 1f;

    /// <summary>Playback rate: 2 plays an octave up in half the time; 0 holds the sound where it is.</summary>
    [ValueRange(0.01, 10)]
    public float pitch = 1f;

    /// <summary>The own clip starts over at its end (read live: clearing it lets the clip finish).</summary>
    public bool loop;

    /// <summary>Play the own clip when the component starts.</summary>
    public bool playOnStart;

    /// <summary>Mixer group to play through ("Master", "Music", "SFX").</summary>
    public string output = "SFX";

    /// <summary>The mixer whose group is used; empty: the run's "mixers/Main".</summary>
    public AudioMixer? mixer;

    internal int mainVoice;
    internal int voiceCount;

    private AudioPlayback? playback;
    private bool reportedNoClip;
    private bool reportedOutput;

    /// <summary>True while the own clip or any one-shot is sounding.</summary>
    public bool IsPlaying => voiceCount > 0;

    /// <summary>Seconds into the own clip; 0 when it is not playing.</summary>
    public float Time => mainVoice == 0 ? 0f : Playback.PositionOf(mainVoice);

    private AudioPlayback Playback => playback ??= Run.Registry.GetOrCreate<AudioPlayback>();

    /// <summary>Plays the own clip from its start (over again if it was playing). Without a clip it logs once and does nothing.</summary>
    [HookEntryPoint]
    public void Play()
    {
        if (!IsOperating)
        {
            return;
        }
        if (clip is null)
        {
            if (!reportedNoClip)
            {
                reportedNoClip = true;
                Run.Log.Write(LogLevel.Warning, $"AudioSource on '{SceneObject.Name}' has no clip to play.");
            }
            return;
        }
        if (mainVoice != 0)
        {
            Playback.Stop(mainVoice);
        }
        CheckOutput();
        Playback.Start(this, clip, 1f, oneShot: false);
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    [HookEntryPoint]
    public void Stop()
    {
        if (voiceCount > 0)
        {
            Playback.StopAll(this);
        }
    }

    /// <summary>Plays a clip once at full volume, beside anything already playing.</summary>
    [HookEntryPoint]
    public void PlayOnce(AudioClip oneShot) => PlayOnce(oneShot, 1f);

    /// <summary>Plays a clip once at <paramref name="volumeScale"/> times the source's volume, beside anything already playing.</summary>
    public void PlayOnce(AudioClip oneShot, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsOperating)
        {
            return;
        }
        CheckOutput();
        Playback.Start(this, oneShot, volumeScale, oneShot: true);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Stop();

    private void CheckOutput()
    {
        if (reportedOutput || AudioPlayback.MixerOf(this) is not { } used || used.FindGroup(output) is not null)
        {
            return;
        }
        reportedOutput = true;
        string fallback = used.Groups.Count > 0 ? $"it plays through '{used.Groups[0].Name}'" : "the mixer has no groups";
        Run.Log.Write(LogLevel.Warning, $"AudioSource on '{SceneObject.Name}': mixer '{used.Name}' has no group '{output}' (groups: {string.Join(", ", used.Groups.Select(g => g.Name))}); {fallback}.");
    }
}
