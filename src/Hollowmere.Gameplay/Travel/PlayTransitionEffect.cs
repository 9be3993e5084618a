using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.Travel;

/// <summary>Plays an in-place transition, holds the player still, and invokes a hook a set time after the call.</summary>
public sealed class PlayTransitionEffect : Component
{
    /// <summary>The in-place effect.</summary>
    public TransitionSettings? transition;

    /// <summary>Start delay handed to the transition service.</summary>
    [ValueRange(0, 3600)]
    public float transitionDelay;

    /// <summary>Seconds, counted from the call, before the hook is invoked and the player released.</summary>
    [ValueRange(0, 3600)]
    public float eventDelay;

    /// <summary>Invoked after <see cref="eventDelay"/>.</summary>
    public EventHook postTransitionEvent = new();

    private AudioSource? audioSource;
    private PlayerController? playerController;
    private int holds;

    /// <summary>Starts the effect and holds the player until the hook has run.</summary>
    [HookEntryPoint]
    public void PlayTransition()
    {
        TransitionService.Of(Run).TransitionInPlace(transition, transitionDelay);
        playerController.IfSet()?.ToggleTransitionMode(true);
        holds++;
        StartSequence(TransitionEventCall());
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        audioSource = SceneObject.Get<AudioSource>();
        playerController = Run.Scene.FindFirst<PlayerController>();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A hold cut short by the object's end must not leave the player frozen for good.
        if (holds > 0)
        {
            holds = 0;
            if (playerController is { SceneObject.IsAlive: true })
            {
                playerController.ToggleTransitionMode(false);
            }
        }
    }

    private IEnumerator<Wait> TransitionEventCall()
    {
        yield return Wait.Seconds(eventDelay);
        audioSource.IfSet()?.Play();
        postTransitionEvent.Invoke();
        holds = Math.Max(holds - 1, 0);
        playerController.IfSet()?.ToggleTransitionMode(false);
    }
}
