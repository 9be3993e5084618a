using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Dialogue;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// A fetch errand given by the character whose dialogue trigger sits on the same object. Talking
/// to it while holding <see cref="questItemID"/> completes the quest: the character switches to
/// <see cref="questCompleteSentences"/>, <see cref="questEvent"/> runs, and the quest tracker
/// records <see cref="questName"/>. At every scene start a recorded quest is applied again.
/// </summary>
[NeedsInScene(typeof(Inventory))]
[NeedsInScene(typeof(QuestTracker))]
public sealed class Quest : Component
{
    /// <summary>If the quest is already recorded at start (and not disabling), invoke <see cref="questEvent"/> then as well.</summary>
    public bool invokeOnStartWhenCompleted;

    /// <summary>If the quest is already recorded at start, the character cannot be talked to instead of switching its sentences.</summary>
    public bool disableOnQuestCompletion;

    /// <summary>Invoked when the quest completes, and at start as <see cref="invokeOnStartWhenCompleted"/> says.</summary>
    public EventHook questEvent = new();

    /// <summary>The name recorded in the tracker.</summary>
    [SceneField]
    public string questName { get; private set; } = "";

    /// <summary>The inventory item that completes the quest.</summary>
    [SceneField]
    public string questItemID { get; private set; } = "";

    /// <summary>What the character says once the quest is complete.</summary>
    [SceneField]
    public List<string> questCompleteSentences { get; private set; } = [];

    /// <summary>Completes the quest if its item is held; runs again (hook and sentences) at every talk while it is.</summary>
    public void CheckQuestCompletion()
    {
        if (!Inventory.instance!.HasBeenCollected(questItemID) || SceneObject.Get<DialogueTrigger>() is not { } trigger)
        {
            return;
        }
        trigger.GetDialogue().SetSentences(questCompleteSentences);
        questEvent.Invoke();
        QuestTracker.instance!.CompleteQuest(questName);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (!QuestTracker.instance!.CheckIfQuestComplete(questName) || SceneObject.Get<DialogueTrigger>() is not { } trigger)
        {
            return;
        }
        if (disableOnQuestCompletion)
        {
            trigger.canInteract = false;
            return;
        }
        trigger.GetDialogue().SetSentences(questCompleteSentences);
        if (invokeOnStartWhenCompleted)
        {
            questEvent.Invoke();
        }
    }
}
