using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// One short line telling the player what to do next in this scene. The steps are the scene's
/// story in order; the line shows the step after the last one done, so a player who does things
/// out of order, or comes back later, is told the next thing that is still ahead. Once the last
/// step is done the line is hidden. Quests count as open in a scene started without the run's quest
/// tracker (a scene tried on its own).
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class ObjectiveLine : Component, ICheckedOnLoad
{
    /// <summary>The text widget of the line.</summary>
    [SceneRequired]
    public UiText? line;

    /// <summary>The scene's steps, in story order.</summary>
    [MinItems(1)]
    public List<ObjectiveStep> steps = [];

    private readonly HashSet<string> marks = new(StringComparer.Ordinal);

    /// <summary>The words shown now, or empty once every step is done.</summary>
    public string Current => CurrentStep()?.text ?? "";

    /// <summary>Records that something of the story has happened in this scene (wired from event hooks).</summary>
    [HookEntryPoint]
    public void Mark(string name) => marks.Add(name);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // Room for every step's mark, so a mark made in play (a growth felled) does not grow the set then.
        marks.EnsureCapacity(steps.Count);
    }

    /// <inheritdoc/>
    public string? CheckOnLoad()
    {
        int blank = steps.FindIndex(step => step.text.Trim().Length == 0);
        return blank < 0 ? null : $"steps[{blank}].text is empty: every step needs words to show";
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (line.IfSet() is not { } text)
        {
            return;
        }
        ObjectiveStep? step = CurrentStep();
        text.SceneObject.SetActive(step is not null);
        if (step is not null)
        {
            text.text = step.text;
        }
    }

    // Plain loops rather than LINQ and method groups: this runs every frame and must not allocate.
    private ObjectiveStep? CurrentStep()
    {
        int lastDone = steps.Count - 1;
        while (lastDone >= 0 && !IsDone(steps[lastDone]))
        {
            lastDone--;
        }
        return lastDone + 1 < steps.Count ? steps[lastDone + 1] : null;
    }

    private bool IsDone(ObjectiveStep step)
    {
        if (!step.HasConditions)
        {
            return false;
        }
        Inventory? inventory = Inventory.instance;
        for (int i = 0; i < step.holding.Count; i++)
        {
            if (inventory?.HasBeenCollected(step.holding[i]) != true)
            {
                return false;
            }
        }
        return (step.quest.Length == 0 || QuestTracker.instance.IfSet()?.CheckIfQuestComplete(step.quest) == true)
            && (step.mark.Length == 0 || marks.Contains(step.mark))
            && (step.carrots == 0 || (inventory?.carrotsCollected ?? 0) >= step.carrots);
    }
}
