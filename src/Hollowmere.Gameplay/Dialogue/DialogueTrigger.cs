using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.World;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// Makes a scene object (as a rule a character) something the player can talk to. A press while no
/// conversation runs or has just ended first lets the quest, the item giver and the interact-event
/// trigger on the same object do their work, in that order, then starts the object's dialogue.
/// Narration starts the dialogue directly through <see cref="TriggerDialogue"/>, without any check.
/// </summary>
[NeedsInScene(typeof(DialogueManager))]
public sealed class DialogueTrigger : Component, IInteractable
{
    /// <summary>When the dialogue starts, this object turns to look at the player.</summary>
    public bool facePlayer;

    /// <summary>When the dialogue starts, the player turns to look at this object.</summary>
    public bool rotatePlayer;

    /// <summary>What is said; a focus camera on this object replaces its camera at creation.</summary>
    public Dialogue dialogue = new();

    private DialogueManager? dialogueManager;

    /// <summary>Carried for designers; nothing reads it (the started hook runs at every start).</summary>
    public bool repeatedEvent;

    /// <summary>Invoked right after each start of this trigger's dialogue.</summary>
    public EventHook dialogueStartedEvent = new();

    /// <summary>Set true at creation; carried beside <see cref="repeatedEvent"/>, read by nothing.</summary>
    public bool runEventAgain { get; private set; }

    /// <summary>Whether the player may talk to it.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>The guarded start: ignored as a whole while refused, while a conversation runs or in the speak-again delay.</summary>
    public void Interact()
    {
        if (!canInteract)
        {
            return;
        }
        DialogueManager manager = dialogueManager!;
        if (manager.dialogueMode || manager.recentlySpokeTo || manager.isTyping)
        {
            return;
        }
        SceneObject.Get<Quest>()?.CheckQuestCompletion();
        SceneObject.Get<ItemGiver>()?.GiveItemToPlayer();
        SceneObject.Get<TriggerEventOnInteract>()?.Interact();
        TriggerDialogue();
    }

    /// <summary>The unguarded start: turns as set, starts the dialogue and invokes <see cref="dialogueStartedEvent"/>.</summary>
    public void TriggerDialogue()
    {
        SceneObject? player = Run.Scene.FindWithTag(Tags.Player);
        if (player is not null)
        {
            if (facePlayer)
            {
                Transform.LookAt(player.Transform.Position);
            }
            if (rotatePlayer)
            {
                player.Transform.LookAt(Transform.Position, System.Numerics.Vector3.UnitY);
            }
        }
        dialogueManager!.StartDialogue(dialogue);
        dialogueStartedEvent.Invoke();
    }

    /// <summary>The owned dialogue record.</summary>
    public Dialogue GetDialogue() => dialogue;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        runEventAgain = true;
        dialogueManager = Run.Scene.FindFirst<DialogueManager>();
        if (SceneObject.Get<FocusCameraObject>() is { } focus)
        {
            dialogue.focusCamera = focus;
        }
    }
}
