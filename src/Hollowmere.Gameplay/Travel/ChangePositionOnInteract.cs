using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// An object that plays an in-place transition and moves the player to a point 0.4 s later,
/// keeping the player's rotation; the player is released, and the object usable again, 0.6 s after use.
/// </summary>
public sealed class ChangePositionOnInteract : Component, IInteractable
{
    /// <summary>Where the player is put.</summary>
    [SceneRequired]
    public Transform? transportLocation;

    /// <summary>The in-place effect played on use.</summary>
    public TransitionSettings? transition;

    private SceneObject? player;
    private AudioSource? audioSource;
    private bool holdingPlayer;

    /// <summary>False while a relocation runs.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Plays the sound and the transition, then moves the player.</summary>
    public void Interact()
    {
        if (!canInteract)
        {
            return;
        }
        audioSource.IfSet()?.Play();
        TransitionService.Of(Run).TransitionInPlace(transition, 0f);
        canInteract = false;
        StartSequence(TeleportPlayer());
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        player = Run.Scene.FindWithTag(Tags.Player);
        audioSource = SceneObject.Get<AudioSource>();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A relocation cut short by the object's end must not leave the player frozen for good.
        if (holdingPlayer)
        {
            Release();
        }
    }

    private IEnumerator<Wait> TeleportPlayer()
    {
        PlayerBody.Controller(player)?.ToggleTransitionMode(true);
        PlayerBody.SetMoverEnabled(player, false);
        holdingPlayer = true;
        yield return Wait.Seconds(0.4f);
        player!.Transform.Position = transportLocation!.Position;
        yield return Wait.Seconds(0.2f);
        Release();
        canInteract = true;
    }

    private void Release()
    {
        holdingPlayer = false;
        PlayerBody.Controller(player)?.ToggleTransitionMode(false);
        PlayerBody.SetMoverEnabled(player, true);
    }
}
