using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// Watches a set of quest names; once the tracker holds all of them, invokes
/// <see cref="questLineCompletionEvent"/> after <see cref="invokeDelay"/> seconds. Checks at its
/// start (so a scene entered again fires at once) and whenever a hook asks.
/// </summary>
[NeedsInScene(typeof(QuestTracker))]
public sealed class QuestLineChecker : Component
{
    /// <summary>Seconds between finding the line complete and invoking the hook.</summary>
    [ValueRange(0, 600)]
    public float invokeDelay;

    /// <summary>Start the completion at most once in this component's life.</summary>
    public bool runOnce;

    /// <summary>How many times the completion has been started in this component's life; starts with the scene's value.</summary>
    public int runCount;

    /// <summary>The quest names that make up the line.</summary>
    public List<string> requiredQuests = [];

    /// <summary>Invoked when the line is complete.</summary>
    public EventHook questLineCompletionEvent = new();

    /// <summary>Working count of the last check: recorded quests found in <see cref="requiredQuests"/>.</summary>
    public int collisionCount { get; private set; }

    /// <summary>Checks the line now.</summary>
    [HookEntryPoint]
    public void CheckQuestLineCompletionOnLoad()
    {
        collisionCount = 0;
        foreach (string completed in QuestTracker.instance!.completedQuestList)
        {
            if (requiredQuests.Contains(completed, StringComparer.Ordinal))
            {
                collisionCount++;
            }
        }
        // Each recorded name counts once, so a line naming one quest twice never completes.
        if (collisionCount == requiredQuests.Count && (!runOnce || runCount <= 0))
        {
            StartSequence(DelayInvoke());
            runCount++;
        }
    }

    /// <summary>Checks the line 0.5 s from now, so a check from a quest's own hook counts that quest.</summary>
    [HookEntryPoint]
    public void CheckQuestLineDelay() => StartSequence(DelayCheck());

    /// <inheritdoc/>
    protected override void OnStarted() => CheckQuestLineCompletionOnLoad();

    private IEnumerator<Wait> DelayInvoke()
    {
        yield return Wait.Seconds(invokeDelay);
        questLineCompletionEvent.Invoke();
    }

    private IEnumerator<Wait> DelayCheck()
    {
        yield return Wait.Seconds(0.5f);
        CheckQuestLineCompletionOnLoad();
    }
}
