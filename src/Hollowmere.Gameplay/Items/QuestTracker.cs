using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// The names of the quests completed in this run, in order, each once. A singleton kept across
/// scene loads; nothing empties it, so completions last until the program ends (not between runs).
/// </summary>
public sealed class QuestTracker : Component
{
    /// <summary>The live tracker of the run; unset until the first one is created.</summary>
    public static QuestTracker? instance => Run.Current.Registry.SingletonOf<QuestTracker>();

    /// <summary>Completed quest names in order of completion, each at most once.</summary>
    public List<string> completedQuestList { get; private set; } = [];

    /// <summary>Records <paramref name="questName"/> unless it is already recorded.</summary>
    public void CompleteQuest(string questName)
    {
        if (!CheckIfQuestComplete(questName))
        {
            completedQuestList.Add(questName);
        }
    }

    /// <summary>Whether <paramref name="questName"/> is recorded (exact, case-sensitive).</summary>
    // List's own Contains compares strings ordinally and, unlike the enumerable one, allocates
    // nothing: the objective line asks every frame.
    public bool CheckIfQuestComplete(string questName) => completedQuestList.Contains(questName);

    /// <summary>The recorded list itself, not a copy.</summary>
    public List<string> GetCompletedQuests() => completedQuestList;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            SceneObject.Destroy();
        }
        completedQuestList = [];
    }
}
