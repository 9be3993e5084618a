using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// Stages a blackout: the lights go out with a sound, one hook fires a set time after, another a
/// set time after the fade-in is asked for, and a delayed transition leads into the train scene.
/// The order of the three steps is chosen in the scene.
/// </summary>
public sealed class LightsOutTrain : Component
{
    /// <summary>The scene's global light object, switched off by <see cref="FadeOut"/>.</summary>
    public SceneObject? globalLight;

    /// <summary>Seconds between <see cref="FadeOut"/> and <see cref="fadeOutEvent"/>.</summary>
    [ValueRange(0, 3600)]
    public float fadeOutTime;

    /// <summary>Seconds between <see cref="FadeIn"/> and <see cref="fadeInEvent"/>.</summary>
    [ValueRange(0, 3600)]
    public float fadeInTime;

    /// <summary>The scene the transition loads (the train).</summary>
    [SceneRequired]
    public string sceneName = "";

    /// <summary>Seconds between <see cref="DelayTransitionToScene"/> and the start of the transition.</summary>
    [ValueRange(0, 3600)]
    public float sceneChangeTime;

    /// <summary>Invoked when the fade-out wait ends.</summary>
    public EventHook fadeOutEvent = new();

    /// <summary>Invoked when the fade-in wait ends.</summary>
    public EventHook fadeInEvent = new();

    private AudioSource? audioSource;
    private bool reportedNoSound;

    /// <summary>The sounds; only the first (the lights-out sound) is played.</summary>
    [MinItems(1)]
    public AudioClip[] clips = [];

    /// <summary>The effect of the transition to the train.</summary>
    public TransitionSettings? transition;

    /// <summary>The lights-out sound once, the light off, then <see cref="fadeOutEvent"/> after <see cref="fadeOutTime"/>.</summary>
    [HookEntryPoint]
    public void FadeOut()
    {
        PlayLightsOutSound();
        globalLight.IfSet()?.SetActive(false);
        StartSequence(EventOnFadeOut());
    }

    /// <summary><see cref="fadeInEvent"/> after <see cref="fadeInTime"/>; the light is not touched.</summary>
    [HookEntryPoint]
    public void FadeIn() => StartSequence(EventOnFadeIn());

    /// <summary>The scene transition to <see cref="sceneName"/> after <see cref="sceneChangeTime"/>.</summary>
    [HookEntryPoint]
    public void DelayTransitionToScene() => StartSequence(LoadIntoTrainScene());

    /// <inheritdoc/>
    protected override void OnCreated() => audioSource = SceneObject.Get<AudioSource>();

    private void PlayLightsOutSound()
    {
        // Without a sound or a source to play it on, the blackout still happens, silently, with one log line.
        if (clips is { Length: > 0 } && clips[0] is { } sound && audioSource != null)
        {
            audioSource.PlayOnce(sound);
            return;
        }
        if (!reportedNoSound)
        {
            reportedNoSound = true;
            Run.Log.Write(LogLevel.Warning, $"LightsOutTrain on '{SceneObject.Name}' has no lights-out sound (the first of its clips) or no audio source; the lights go out silently.");
        }
    }

    private IEnumerator<Wait> EventOnFadeOut()
    {
        yield return Wait.Seconds(fadeOutTime);
        fadeOutEvent.Invoke();
    }

    private IEnumerator<Wait> EventOnFadeIn()
    {
        yield return Wait.Seconds(fadeInTime);
        fadeInEvent.Invoke();
    }

    private IEnumerator<Wait> LoadIntoTrainScene()
    {
        yield return Wait.Seconds(sceneChangeTime);
        TransitionService.Of(Run).TransitionToScene(sceneName, transition, 0f);
    }
}
