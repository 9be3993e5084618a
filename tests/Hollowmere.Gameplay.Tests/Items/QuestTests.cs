/*
 * Follows a quest from the talk that completes it to the quest lines that depend on it. Pressing
 * interact while holding the item swaps in the quest's sentences, runs its hook and only then
 * records the name in QuestTracker. A QuestLineChecker compares its required quests with that
 * record, so the moment of its check matters. QuestTests covers the talk, the order and
 * re-entering a scene, and QuestLineTests covers the checker alone. Hook calls are counted by a
 * probe object in the scene.
 */
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Items;

public sealed class QuestTests
{
    /// <summary>
    /// The flags are raw JSON members and must end with a comma, because questEvent follows them.
    /// The hook also calls the object "Line", so scenes using this quest add it through Line.
    /// </summary>
    private static string Quest(string flags = "") => $$"""
        { "type": "Quest", "questName": "stew", "questItemID": "stewingredients", "questCompleteSentences": ["Thank you, the pot is full!"], {{flags}}
          "questEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "quest" },
                          { "target": "Line", "component": "QuestLineChecker", "call": "CheckQuestLineDelay" } ] }
        """;

    /// <summary>
    /// Notes "line" on the probe when the line counts as complete, which keeps it apart from the
    /// quest's own "quest".
    /// </summary>
    private const string Line = """
        { "name": "Line", "components": [ { "type": "QuestLineChecker", "requiredQuests": ["stew"],
          "questLineCompletionEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "line" } ] } ] }
        """;

    [Fact]
    public void Talking_while_holding_the_item_completes_the_quest_before_the_dialogue_so_the_thanks_are_shown()
    {
        using TestGame game = DialogueScene.Start(Text(Quest(), held: "\"stewingredients\"", more: Line));
        PressInteract(game);
        TypeOut(game);
        Assert.Equal("Thank you, the pot is full!", Shown(game));
        // The record now refers to the quest's own list: shared, not copied.
        Assert.Same(game.Get<Quest>("Cook").questCompleteSentences, game.Get<DialogueTrigger>("Cook").GetDialogue().sentences);
        Assert.Equal(["stew"], QuestTracker.instance!.completedQuestList);
        Assert.Equal(1, Probe(game).Count("quest"));
        // The line's delayed check counts the quest that was recorded after its hook ran.
        game.Advance(0.6);
        Assert.Equal(1, Probe(game).Count("line"));

        Manager(game).EndDialogue();
        game.Advance(SpeakAgainDelay + 0.1);
        PressInteract(game);
        // The item is still held, so the second talk completes the quest again: the hook runs
        // twice while the record keeps one entry. Completing does not take the item; a hook has to
        // do that.
        Assert.Equal(2, Probe(game).Count("quest"));
        Assert.Single(QuestTracker.instance!.completedQuestList);
        Assert.True(Inventory.instance!.HasBeenCollected("stewingredients"));
    }

    [Fact]
    public void A_quest_is_recorded_after_its_hook_so_a_line_checked_from_the_hook_does_not_count_it_yet_and_one_checked_with_the_delay_does()
    {
        // Both lines are started from the same hook and require the same quest; they differ only
        // in checking at once or after the delay.
        const string quest = """
            { "type": "Quest", "questName": "stew", "questItemID": "stewingredients", "questCompleteSentences": ["Thank you!"],
              "questEvent": [ { "target": "Now", "component": "QuestLineChecker", "call": "CheckQuestLineCompletionOnLoad" },
                              { "target": "Later", "component": "QuestLineChecker", "call": "CheckQuestLineDelay" } ] }
            """;
        const string lines = """
            { "name": "Now", "components": [ { "type": "QuestLineChecker", "requiredQuests": ["stew"],
              "questLineCompletionEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "now" } ] } ] },
            { "name": "Later", "components": [ { "type": "QuestLineChecker", "requiredQuests": ["stew"],
              "questLineCompletionEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "later" } ] } ] }
            """;
        using TestGame game = DialogueScene.Start(Text(quest, held: "\"stewingredients\"", more: lines));
        PressInteract(game);
        Assert.Equal(["stew"], QuestTracker.instance!.completedQuestList);
        // The check ran inside the hook, before "stew" was in the list, so it found no match.
        Assert.Equal(0, game.Get<QuestLineChecker>("Now").collisionCount);
        game.Advance(0.6);
        // Still 0 after the wait: an early check is not repeated when the quest is recorded
        // afterwards.
        Assert.Equal(0, Probe(game).Count("now"));
        Assert.Equal(1, Probe(game).Count("later"));
    }

    [Fact]
    public void Talking_without_the_item_shows_the_usual_sentences_and_leaves_the_quest_open()
    {
        using TestGame game = DialogueScene.Start(Text(Quest(), more: Line));
        PressInteract(game);
        TypeOut(game);
        Assert.Equal("Hello there, friend.", Shown(game));
        Assert.Empty(QuestTracker.instance!.completedQuestList);
        Assert.Equal(0, Probe(game).Count("quest"));
    }

    /// <summary>
    /// In the first row both flags are true and disabling wins: no talk, the usual sentence and no
    /// hook. The other rows keep the talk with the quest's thanks, and the flag alone decides
    /// whether the hook runs at start.
    /// </summary>
    [Theory]
    [InlineData("\"disableOnQuestCompletion\": true, \"invokeOnStartWhenCompleted\": true,", false, "Hello there, friend.", 0)]
    [InlineData("\"invokeOnStartWhenCompleted\": false,", true, "Thank you, the pot is full!", 0)]
    [InlineData("\"invokeOnStartWhenCompleted\": true,", true, "Thank you, the pot is full!", 1)]
    public void A_scene_entered_again_after_the_quest_shows_what_the_completion_left(string flags, bool canTalk, string firstSentence, int startEvents)
    {
        using TestGame game = DialogueScene.Start(Text(Quest(flags), more: Line));
        // Completed on the tracker without a talk, so the hook calls counted below come from
        // entering the scene.
        QuestTracker.instance!.CompleteQuest("stew");
        game.LoadText(Text(Quest(flags), more: Line), "Kitchen").Frames(1);

        var trigger = game.Get<DialogueTrigger>("Cook");
        Assert.Equal(canTalk, trigger.canInteract);
        Assert.Equal(firstSentence, trigger.GetDialogue().sentences[0]);
        Assert.Equal(startEvents, Probe(game).Count("quest"));
        Assert.Equal(["stew"], QuestTracker.instance!.completedQuestList);
        PressInteract(game);
        // With the trigger disabled, the press must not open a dialogue.
        Assert.Equal(canTalk, Manager(game).dialogueMode);
    }

    [Fact]
    public void The_tracker_is_kept_across_loads_and_a_second_one_removes_itself()
    {
        using TestGame game = DialogueScene.Start();
        QuestTracker first = QuestTracker.instance!;
        first.CompleteQuest("stew");
        // The repeated call must leave one entry, as the last assertion shows.
        first.CompleteQuest("stew");
        game.LoadText(Text(), "Kitchen").Frames(1);
        Assert.Same(first, QuestTracker.instance);
        Assert.Single(game.Run.Scene.Objects, o => o.IsAlive && o.Get<QuestTracker>() is not null);
        // Callers get the tracker's own list, not a copy, so changing the result changes the
        // record.
        Assert.Same(first.completedQuestList, first.GetCompletedQuests());
        Assert.Equal(["stew"], first.GetCompletedQuests());
    }
}

/// <summary>
/// Tests the checker without a talk: the quests are recorded first, three checks are made, and the
/// probe counts how many of them fire once the delay is over.
/// </summary>
public sealed class QuestLineTests
{
    /// <summary>
    /// Three checks are made in each row, so a complete line fires 3 times, or once with runOnce.
    /// An empty requirement counts as complete, the order of completion does not matter ("b,a"
    /// meets a and b), and a name required twice is not met by its single record.
    /// </summary>
    [Theory]
    [InlineData("[]", "", false, 3)]
    [InlineData("[\"a\", \"a\"]", "a", false, 0)]
    [InlineData("[\"a\", \"b\"]", "a", false, 0)]
    [InlineData("[\"a\", \"b\"]", "b,a", false, 3)]
    [InlineData("[\"a\", \"b\"]", "a,b", true, 1)]
    public void A_line_fires_after_its_delay_at_each_check_that_finds_every_quest_once_unless_it_runs_once(string required, string completed, bool runOnce, int fires)
    {
        using TestGame game = TestGame.Start().LoadText(Text(more: $$"""
            { "name": "Line", "components": [ { "type": "QuestLineChecker", "requiredQuests": {{required}}, "invokeDelay": 1, "runOnce": {{(runOnce ? "true" : "false")}},
              "questLineCompletionEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "line" } ] } ] }
            """));
        // Recorded before the first frame, so that the check at start already sees them. Dropping
        // empty entries keeps a row without quests from recording a nameless one.
        foreach (string quest in completed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            QuestTracker.instance!.CompleteQuest(quest);
        }
        // The check at start, then two asked for by hooks.
        game.Frames(1);
        var line = game.Get<QuestLineChecker>("Line");
        line.CheckQuestLineCompletionOnLoad();
        line.CheckQuestLineCompletionOnLoad();
        // With a delay of 1, nothing may have fired after 0.95, not even from the check at start
        // one frame earlier. The next 0.1 brings the time to 1.05, past the delay for all three
        // checks.
        game.Advance(0.95);
        Assert.Equal(0, Probe(game).Count("line"));
        game.Advance(0.1);
        Assert.Equal(fires, Probe(game).Count("line"));
    }
}
