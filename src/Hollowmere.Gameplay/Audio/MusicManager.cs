using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Gameplay.Audio;

/// <summary>
/// The music of the run: a singleton on the music's audio source, kept across scene loads, so a
/// track goes on, fades or changes while scenes are replaced. The music manager a later scene brings
/// removes itself. Volumes here are the source's own (0 to 1); the settings act on the mixer.
/// </summary>
public sealed class MusicManager : Component, ICheckedOnLoad
{
    private bool reportedNoClip;

    /// <summary>The music manager of the run; unset until the first one is created.</summary>
    public static MusicManager? instance => Run.Current.Registry.SingletonOf<MusicManager>();

    /// <summary>The audio source on the manager's own object.</summary>
    [NotInScene]
    public AudioSource? musicAudioSource;

    /// <summary>
    /// Sets the clip and, if the source is not playing, starts it. Another clip than the current one
    /// stops the source first: a source still playing would go on sounding its old clip, and the
    /// new track would never start. The same clip again goes on playing. An unset clip changes
    /// nothing (one log line).
    /// </summary>
    [HookEntryPoint]
    public void ChangeMusicTrack(AudioClip? clip)
    {
        if (clip is null)
        {
            ReportNoClip();
            return;
        }
        if (!ReferenceEquals(musicAudioSource!.clip, clip))
        {
            musicAudioSource.Stop();
        }
        musicAudioSource.clip = clip;
        if (!musicAudioSource.IsPlaying)
        {
            musicAudioSource.Play();
        }
    }

    /// <summary>Stops playback.</summary>
    [HookEntryPoint]
    public void StopMusic() => musicAudioSource!.Stop();

    /// <summary>Fades the volume to 0 over <paramref name="fadeTime"/> seconds; playback goes on, silent.</summary>
    [HookEntryPoint]
    public void FadeMusicOut(float fadeTime) => Run.Registry.GetOrCreate<TweenRunner>().FadeVolume(musicAudioSource!, 0f, fadeTime);

    /// <summary>Fades the volume to <paramref name="volume"/> (clamped to 0..1) over <paramref name="fadeTime"/> seconds; does not start playback.</summary>
    [HookEntryPoint]
    public void FadeMusicin(float fadeTime, float volume) => Run.Registry.GetOrCreate<TweenRunner>().FadeVolume(musicAudioSource!, volume, fadeTime);

    /// <summary>Starts the current clip from its start.</summary>
    [HookEntryPoint]
    public void PlayMusic()
    {
        if (musicAudioSource!.clip is null)
        {
            ReportNoClip();
            return;
        }
        musicAudioSource.Play();
    }

    /// <summary>Sets the volume at once.</summary>
    [HookEntryPoint]
    public void SetMusicVolume(float value) => musicAudioSource!.volume = value;

    /// <summary>Sets the pitch.</summary>
    [HookEntryPoint]
    public void SetMusicPitch(float value) => musicAudioSource!.pitch = value;

    /// <inheritdoc/>
    public string? CheckOnLoad() => SceneObject.Get<AudioSource>() is null ? "the music plays through the AudioSource on its own object, and this object has none" : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            SceneObject.Destroy();
        }
        musicAudioSource = SceneObject.Get<AudioSource>();
    }

    private void ReportNoClip()
    {
        if (!reportedNoClip)
        {
            reportedNoClip = true;
            Run.Log.Write(LogLevel.Warning, $"MusicManager on '{SceneObject.Name}': no music clip to play; the music is left as it was.");
        }
    }
}
