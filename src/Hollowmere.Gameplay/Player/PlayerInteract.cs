using Hollowmere.Engine.Input;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// How the player acts on the world: a ray from a point that moves with the player finds the
/// object in front; an interactable one gets the prompt, and the interact input uses it. Doors,
/// dig spots and things to stab or chop also start a short tool sequence in the player controller.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class PlayerInteract : Component
{
    private static readonly Color DebugRayColor = new(1f, 0f, 0f);

    /// <summary>Draw the interaction ray as a debug line.</summary>
    public bool debugMode;

    /// <summary>The prompt shown over the target.</summary>
    public SceneObject? interactPrompt;

    /// <summary>Origin of the ray; its forward direction is the ray's direction.</summary>
    public Transform? interactRayCastPoint;

    /// <summary>Length of the ray in world units.</summary>
    [ValueRange(0, 1000)]
    public float interactDistance;

    /// <summary>Shovel model in the player's hand.</summary>
    public SceneObject? shovel;

    /// <summary>Knife model in the player's hand (optional).</summary>
    public SceneObject? knife;

    /// <summary>Axe model in the player's hand (optional).</summary>
    public SceneObject? axe;

    private DialogueManager? dialogueManager;

    private PlayerController? playerController;

    /// <summary>A dialogue is running.</summary>
    public bool dialogueMode { get; private set; }

    /// <summary>A knife sequence is running.</summary>
    public bool attackMode { get; private set; }

    /// <summary>An axe sequence is running.</summary>
    public bool axeMode { get; private set; }

    /// <summary>The interact press may advance a dialogue; withheld for 0.3 s after a fast-forward.</summary>
    public bool canDisplayNextSentence { get; private set; } = true;

    /// <summary>Stores whether a dialogue is running; the dialogue manager calls it with the controller's.</summary>
    public void ToggleDialogueMode(bool toggle) => dialogueMode = toggle;

    /// <summary>
    /// Interact input; acts on every notification it gets, whatever its phase. While a dialogue runs
    /// the press shows the next sentence once the current one is typed, or fast-forwards one that
    /// has been typing for 0.3 s; otherwise (or in a scene without a dialogue manager) it acts on the world.
    /// </summary>
    public void OnInteract(InputNotification notification)
    {
        if (dialogueManager.IfSet() is { dialogueMode: true } manager)
        {
            if (!manager.isTyping && canDisplayNextSentence)
            {
                manager.DisplayNextSentence();
                return;
            }
            if (manager.canSkipDialogue)
            {
                StartSequence(DisplayNextDelay());
                manager.SkipTypewriter();
                return;
            }
        }
        InteractWith();
    }

    /// <summary>
    /// One pass of the prompt logic: shown while an interactable is in reach and its tool (if it
    /// needs one) is held. The prompt is switched only when that changes, so its enabled and
    /// disabled moments mark real appearances.
    /// </summary>
    public void DetectInteractable()
    {
        bool show = TryFindInteractable(out SceneObject? target, out _) && !MissesTool(target!);
        ShowPrompt(show);
    }

    private static bool MissesTool(SceneObject target) =>
        (target.Get<DiggableObject>() is not null && Inventory.instance.IfSet()?.HasBeenCollected("shovel") != true)
        || (target.HasTag(Tags.AxePoint) && Inventory.instance.IfSet()?.HasBeenCollected("axe") != true);

    private void ShowPrompt(bool show)
    {
        if (interactPrompt.IfSet() is { } prompt && prompt.OwnActive != show)
        {
            prompt.SetActive(show);
        }
    }

    /// <summary>One interaction attempt: a tool sequence for tagged targets, then the target's own Interact.</summary>
    public void InteractWith()
    {
        if (!TryFindInteractable(out SceneObject? target, out IInteractable? interactable))
        {
            return;
        }
        if (target!.HasTag(Tags.Door))
        {
            StartSequence(DoorMode());
        }
        else if (target.HasTag(Tags.DigPoint) && Inventory.instance!.HasBeenCollected("shovel"))
        {
            StartSequence(DigMode());
        }
        else if (target.HasTag(Tags.AttackPoint) && !attackMode && Inventory.instance!.HasBeenCollected("knife"))
        {
            StartSequence(AttackMode());
        }
        else if (target.HasTag(Tags.AxePoint) && !axeMode && Inventory.instance!.HasBeenCollected("axe"))
        {
            StartSequence(AxeMode());
        }
        interactable!.Interact();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        playerController = SceneObject.Get<PlayerController>();
        dialogueManager = Run.Scene.FindFirst<DialogueManager>();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (debugMode && interactRayCastPoint != null)
        {
            Transform point = interactRayCastPoint!;
            Run.Registry.GetOrCreate<DebugLines>().Add(point.Position, point.Position + point.Forward * interactDistance, DebugRayColor);
        }
        if (dialogueMode)
        {
            ShowPrompt(false);
            return;
        }
        DetectInteractable();
        if (interactPrompt.IfSet() is { OwnActive: true } prompt && MainCamera.Find(Run) is { } camera)
        {
            prompt.Transform.Rotation = camera.Rotation;
        }
    }

    private bool TryFindInteractable(out SceneObject? target, out IInteractable? interactable)
    {
        target = null;
        interactable = null;
        if (interactRayCastPoint == null)
        {
            return false;
        }
        Transform point = interactRayCastPoint!;
        if (!Run.Registry.GetOrCreate<PhysicsWorld>().RayCast(point.Position, point.Forward, interactDistance, out RayHit hit))
        {
            return false;
        }
        target = hit.SceneObject;
        interactable = target.Get<IInteractable>();
        return interactable is { canInteract: true };
    }

    private IEnumerator<Wait> DisplayNextDelay()
    {
        canDisplayNextSentence = false;
        yield return Wait.Seconds(0.3f);
        canDisplayNextSentence = true;
    }

    private IEnumerator<Wait> DoorMode()
    {
        playerController.IfSet()?.ToggleDoorMode(true);
        yield return Wait.Seconds(1.0f);
        playerController.IfSet()?.ToggleDoorMode(false);
    }

    private IEnumerator<Wait> DigMode()
    {
        playerController.IfSet()?.ToggleDigMode(true);
        shovel.IfSet()?.SetActive(true);
        yield return Wait.Seconds(1.8f);
        playerController.IfSet()?.ToggleDigMode(false);
        shovel.IfSet()?.SetActive(false);
    }

    private IEnumerator<Wait> AttackMode()
    {
        attackMode = true;
        playerController.IfSet()?.ToggleAttackMode(true);
        knife.IfSet()?.SetActive(true);
        yield return Wait.Seconds(0.6f);
        playerController.IfSet()?.ToggleAttackMode(false);
        knife.IfSet()?.SetActive(false);
        attackMode = false;
    }

    private IEnumerator<Wait> AxeMode()
    {
        axeMode = true;
        playerController.IfSet()?.ToggleAxeMode(true);
        axe.IfSet()?.SetActive(true);
        yield return Wait.Seconds(0.8f);
        playerController.IfSet()?.ToggleAxeMode(false);
        axe.IfSet()?.SetActive(false);
        axeMode = false;
    }
}

/// <summary>Holds the prompt object for scenes that point at it; no behaviour of its own.</summary>
public sealed class InteractPrompt : Component
{
    /// <summary>The prompt object.</summary>
    public SceneObject? promptObject;
}
