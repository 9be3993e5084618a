using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Transitions;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>An object that, used once, starts a scene transition, optionally fading the music out over 2 seconds.</summary>
public sealed class ChangeSceneOnInteract : Component, IInteractable
{
    private const float MusicFadeSeconds = 2f;

    /// <summary>Fade the music out when used.</summary>
    public bool fadeBGM;

    /// <summary>The scene to load.</summary>
    [SceneRequired]
    public string targetSceneName = "";

    /// <summary>The effect used.</summary>
    public TransitionSettings? transition;

    /// <summary>True until the object has been used.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Fades the music if asked, starts the transition, and is spent.</summary>
    public void Interact()
    {
        if (!canInteract)
        {
            return;
        }
        if (fadeBGM && Run.Scene.FindWithTag(Tags.MusicManager)?.Get<AudioSource>() is { } music)
        {
            Run.Registry.GetOrCreate<TweenRunner>().FadeVolume(music, 0f, MusicFadeSeconds);
        }
        TransitionService.Of(Run).TransitionToScene(targetSceneName, transition, 0f);
        canInteract = false;
    }
}
