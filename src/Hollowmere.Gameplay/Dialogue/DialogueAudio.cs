using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// The voice of the dialogue box: plays the current speaker's blip on the audio source beside it,
/// each time at a pitch drawn anew within the speaker's range. The dialogue manager loads clip and
/// range at every dialogue start; they stay until the next start.
/// </summary>
public sealed class DialogueAudio : Component, ICheckedOnLoad
{
    private AudioSource? dialogueAudio;

    /// <summary>Lowest pitch for the next blips.</summary>
    [SceneField]
    [ValueRange(0.05, 4)]
    public float pitchmin { get; private set; } = 1f;

    /// <summary>Highest pitch for the next blips.</summary>
    [SceneField]
    [ValueRange(0.05, 4)]
    public float pitchmax { get; private set; } = 1f;

    /// <summary>Makes <paramref name="clip"/> the audio source's clip.</summary>
    public void SetVoiceClip(AudioClip? clip) => dialogueAudio!.clip = clip;

    /// <summary>Stores the pitch range of the next blips.</summary>
    public void SetPitchRange(float min, float max)
    {
        pitchmin = min;
        pitchmax = max;
    }

    /// <summary>One blip: a pitch drawn uniformly from the closed range, then the clip from its start.</summary>
    [HookEntryPoint]
    public void PlayDialogueAudio()
    {
        dialogueAudio!.pitch = Run.Random.Range(pitchmin, pitchmax);
        dialogueAudio.Play();
    }

    /// <inheritdoc/>
    public string? CheckOnLoad() => SceneObject.Get<AudioSource>() is null ? "a dialogue voice plays through the AudioSource on its own object, and this object has none" : null;

    /// <inheritdoc/>
    protected override void OnCreated() => dialogueAudio = SceneObject.Get<AudioSource>();
}
