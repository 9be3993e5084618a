using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// Chooses what the dialogue trigger on its object holds, from the story's state: the first of
/// <see cref="options"/> whose conditions hold gives the trigger's sentences. When none holds the
/// trigger keeps what it has (the scene's words, or what a quest gave it). The trigger's own rules
/// are untouched: this only sets its sentences between conversations, so a quest completed by a
/// press still shows its completion sentences on that press.
/// </summary>
[NeedsInScene(typeof(Inventory))]
[NeedsInScene(typeof(QuestTracker))]
public sealed class DialogueChoice : Component, ICheckedOnLoad
{
    /// <summary>The choices, the first that holds winning.</summary>
    [MinItems(1)]
    public List<DialogueOption> options = [];

    /// <summary>
    /// An inventory ID recorded when the character is first talked to, so "heard" lasts across scene
    /// visits (until a new game empties the inventory); empty: "heard" lasts for this visit only.
    /// </summary>
    public string heardItem = "";

    private DialogueTrigger? trigger;
    private DialogueManager? manager;
    private bool heardThisVisit;

    /// <summary>Whether the character has been talked to before.</summary>
    public bool Heard => heardThisVisit || (heardItem.Length > 0 && Inventory.instance.IfSet()?.HasBeenCollected(heardItem) == true);

    /// <inheritdoc/>
    public string? CheckOnLoad()
    {
        if (SceneObject.Get<DialogueTrigger>() is null)
        {
            return "a dialogue choice sets the sentences of the DialogueTrigger on its own object, and this object has none";
        }
        int silent = options.FindIndex(option => option.sentences.Count == 0);
        return silent < 0 ? null : $"options[{silent}].sentences is empty: each option says at least one sentence";
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        trigger = SceneObject.Get<DialogueTrigger>();
        manager = Run.Scene.FindFirst<DialogueManager>();
        trigger.IfSet()?.dialogueStartedEvent.Add(RecordHeard);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (trigger == null || manager.IfSet() is { dialogueMode: true })
        {
            return;
        }
        // A plain loop: this runs every frame and must not allocate.
        for (int i = 0; i < options.Count; i++)
        {
            if (Holds(options[i]))
            {
                if (!ReferenceEquals(trigger.GetDialogue().sentences, options[i].sentences))
                {
                    trigger.GetDialogue().SetSentences(options[i].sentences);
                }
                return;
            }
        }
    }

    private bool Holds(DialogueOption option)
    {
        Inventory? inventory = Inventory.instance;
        return (option.holding.Length == 0 || inventory?.HasBeenCollected(option.holding) == true)
            && (option.notHolding.Length == 0 || inventory?.HasBeenCollected(option.notHolding) != true)
            && (option.questDone.Length == 0 || QuestTracker.instance.IfSet()?.CheckIfQuestComplete(option.questDone) == true)
            && (!option.heard || Heard);
    }

    private void RecordHeard()
    {
        heardThisVisit = true;
        if (heardItem.Length > 0 && Inventory.instance is { } inventory && !inventory.HasBeenCollected(heardItem))
        {
            inventory.AddToCollectedObjectsList(heardItem);
        }
    }
}
