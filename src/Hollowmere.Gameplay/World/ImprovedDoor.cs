using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Gameplay.World;

/// <summary>A minimal door: interactable, finds its animator, and does nothing when used.</summary>
public sealed class ImprovedDoor : Component, IInteractable
{
    /// <summary>The door's own animator, found at creation.</summary>
    [NotInScene]
    public Animator? doorAnim;

    /// <summary>Whether interaction is accepted.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Does nothing.</summary>
    public void Interact()
    {
    }

    /// <inheritdoc/>
    protected override void OnCreated() => doorAnim = SceneObject.Get<Animator>();
}
