using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Audio;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// Changes scene after a delay, at start or when a hook calls it, through a transition or directly,
/// and offers the music calls designers chain around a scene change.
/// </summary>
public sealed class ChangeSceneTimer : Component
{
    private const float MusicFadeSeconds = 2f;

    /// <summary>Load the scene directly instead of through a transition.</summary>
    public bool changeSceneNoTransition;

    /// <summary>Start the change at start.</summary>
    public bool runOnStart;

    /// <summary>Seconds before the change and before the music fade.</summary>
    [ValueRange(0, 3600)]
    public float delayTime;

    /// <summary>Fade the music out.</summary>
    public bool fadeBGM;

    /// <summary>The scene to load.</summary>
    [SceneRequired]
    public string targetSceneName = "";

    /// <summary>The effect used.</summary>
    public TransitionSettings? transition;

    /// <summary>Any music manager among the loaded objects at creation.</summary>
    [NotInScene]
    public MusicManager? musicManager;

    private Action? fadeMusic;
    private Action? changeScene;

    /// <summary>Shows the start-of-game advert, starts the music fade if asked, and starts the change.</summary>
    [HookEntryPoint]
    public void TransitionToSceneOnDelay()
    {
        AppServices.Of(Run).Advertising.StartAdvert();
        if (fadeBGM)
        {
            ScheduleCall(fadeMusic ??= FadeBGM, delayTime);
        }
        if (changeSceneNoTransition)
        {
            ScheduleCall(changeScene ??= ChangeSceneDelayed, delayTime);
        }
        else
        {
            TransitionService.Of(Run).TransitionToScene(targetSceneName, transition, delayTime);
        }
    }

    /// <summary>Gives the music manager found at creation a new track.</summary>
    [HookEntryPoint]
    public void ChangeBGMForNextScene(AudioClip clip) => musicManager.IfSet()?.ChangeMusicTrack(clip);

    /// <summary>Sets the volume of the music manager found at creation.</summary>
    [HookEntryPoint]
    public void SetMusicManagerVolume(float volume) => musicManager.IfSet()?.SetMusicVolume(volume);

    /// <summary>Starts the music of the manager found at creation.</summary>
    [HookEntryPoint]
    public void PlayMusicManager() => musicManager.IfSet()?.PlayMusic();

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        musicManager = Run.Scene.FindFirst<MusicManager>();
        // The waits' ends as calls made once: a change often starts in play (the player's death).
        fadeMusic = FadeBGM;
        changeScene = ChangeSceneDelayed;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (runOnStart)
        {
            TransitionToSceneOnDelay();
        }
    }

    private void FadeBGM()
    {
        if (!musicManager.IsSet())
        {
            musicManager = Run.Scene.FindFirst<MusicManager>();
        }
        if (musicManager.IfSet()?.musicAudioSource is { } source)
        {
            Run.Registry.GetOrCreate<TweenRunner>().FadeVolume(source, 0f, MusicFadeSeconds);
        }
    }

    private void ChangeSceneDelayed() => Run.RequestSceneLoad(targetSceneName);
}
