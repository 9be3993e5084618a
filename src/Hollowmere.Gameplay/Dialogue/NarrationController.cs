using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// Plays a fixed series of dialogues one after another without the player talking to anyone: the
/// dialogue triggers on <see cref="dialogueContainer"/>, in component order, started through
/// <see cref="DialogueTrigger.TriggerDialogue"/>. The end of any dialogue while this object is
/// active moves the series on (the dialogue manager's narration hook calls
/// <see cref="ProgressNarration"/>); after the last one it invokes <see cref="endNarrationEvent"/>
/// and switches its own object off.
/// </summary>
public sealed class NarrationController : Component
{
    /// <summary>Every dialogue of the series waits <see cref="startTimer"/> seconds before it starts, the first one too.</summary>
    public bool timed;

    /// <summary>When not timed: the series starts by itself at the controller's start.</summary>
    public bool triggerOnEnabled;

    /// <summary>The wait of the timed mode.</summary>
    [ValueRange(0, 600)]
    public float startTimer;

    /// <summary>Carries the series' dialogue triggers.</summary>
    public SceneObject? dialogueContainer;

    /// <summary>Invoked once the last dialogue of the series has ended.</summary>
    public EventHook endNarrationEvent = new();

    private readonly List<DialogueTrigger> dialogueTriggers = [];

    /// <summary>Position in the series of the dialogue that runs or is due; 0 is the first.</summary>
    public int index { get; private set; }

    /// <summary>Starts the dialogue at <see cref="index"/>, at once or after the wait. A series that is used up or empty starts nothing.</summary>
    [HookEntryPoint]
    public void StartNarration()
    {
        if (timed)
        {
            StartSequence(TimedStartNarration());
        }
        else
        {
            TriggerCurrent();
        }
    }

    /// <summary>Moves to the next dialogue, or ends the series; does nothing while this object is inactive.</summary>
    [HookEntryPoint]
    public void ProgressNarration()
    {
        if (!SceneObject.ActiveInTree)
        {
            return;
        }
        index++;
        if (index <= dialogueTriggers.Count - 1)
        {
            StartNarration();
        }
        else
        {
            endNarrationEvent.Invoke();
            SceneObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        index = 0;
        dialogueTriggers.Clear();
        dialogueContainer.IfSet()?.GetAll(dialogueTriggers);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => index = 0;

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (timed)
        {
            index = 0;
            StartSequence(TimedStartNarration());
        }
        else if (triggerOnEnabled)
        {
            index = 0;
            StartNarration();
        }
    }

    /// <summary>
    /// Starts the trigger at the current index. A used-up series (index past its end, as when a
    /// hook starts it again after it finished) or an empty one has no trigger there: nothing starts.
    /// </summary>
    private void TriggerCurrent()
    {
        if (index >= 0 && index < dialogueTriggers.Count)
        {
            dialogueTriggers[index].TriggerDialogue();
        }
    }

    private IEnumerator<Wait> TimedStartNarration()
    {
        yield return Wait.Seconds(startTimer);
        // The index is read now: dialogues that ended during the wait have moved it on.
        TriggerCurrent();
    }
}
