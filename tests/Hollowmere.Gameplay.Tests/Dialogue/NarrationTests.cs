/*
 * Checks a NarrationController that plays a row of dialogues one after another. The scene is
 * DialogueScene's with an "Opening" object added, and the manager's TriggerNarration hook is wired
 * back to ProgressNarration, so ending a dialogue moves the series on. The tests end dialogues by
 * calling EndDialogue, skipping the typing, and tell the dialogues apart by the speaker name on
 * screen.
 */
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Dialogue;

public sealed class NarrationTests
{
    /// <summary>
    /// Builds the scene with as many one-sentence dialogues as asked, named Line1, Line2 and so on.
    /// Their canInteract is false, so the player cannot start them. The Replace puts
    /// ProgressNarration ahead of the probe's note in the manager's hook list. It matches the text
    /// in DialogueScene exactly, and if that spelling changes, nothing is replaced and the series
    /// never advances.
    /// </summary>
    private static string Series(string settings, int dialogues = 3) => Text(more: $$"""
        { "name": "Opening",
          "components": [ { "type": "NarrationController", {{settings}}, "dialogueContainer": "Opening/Lines",
            "endNarrationEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "end" } ] } ],
          "children": [ { "name": "Lines", "components": [
            {{string.Join(",", Enumerable.Range(1, dialogues).Select(i => $$"""{ "type": "DialogueTrigger", "canInteract": false, "dialogue": { "characterName": "Line{{i}}", "sentences": ["Once."] } }"""))}}
          ] } ] }
        """).Replace(
            "\"TriggerNarration\": [",
            "\"TriggerNarration\": [ { \"target\": \"Opening\", \"component\": \"NarrationController\", \"call\": \"ProgressNarration\" },");

    private static string Speaker(TestGame game) => game.Get<Hollowmere.Engine.UI.UiText>("Name").text;

    [Fact]
    public void A_series_of_three_starts_by_itself_advances_on_each_end_and_switches_itself_off_after_the_third()
    {
        using TestGame game = DialogueScene.Start(Series("\"triggerOnEnabled\": true"));
        DialogueManager manager = Manager(game);
        var speakers = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(manager.dialogueMode);
            speakers.Add(Speaker(game));
            // No frame is stepped between rounds: without a timer, the next dialogue has already
            // started when EndDialogue returns.
            manager.EndDialogue();
        }
        Assert.Equal(["Line1", "Line2", "Line3"], speakers);
        Assert.False(manager.dialogueMode);
        Assert.False(game.Find("Opening").OwnActive);
        Assert.Equal(1, Probe(game).Count("end"));

        manager.EndDialogue();
        Assert.Equal(1, Probe(game).Count("end"));
        Assert.False(manager.dialogueMode);

        // Started again by a hook once used up: there is no dialogue past the end, so nothing starts.
        var narration = game.Get<NarrationController>("Opening");
        narration.StartNarration();
        Assert.False(manager.dialogueMode);
        Assert.Equal(3, narration.index);
    }

    [Fact]
    public void In_timed_mode_each_step_waits_and_a_foreign_dialogue_end_during_a_wait_starts_the_next_dialogue_twice()
    {
        using TestGame game = DialogueScene.Start(Series("\"timed\": true, \"startTimer\": 1"));
        DialogueManager manager = Manager(game);
        // Start has already stepped one frame, so 0.95 s more stays just short of the 1 s timer
        // and the next 0.1 s crosses it.
        game.Advance(0.95);
        Assert.False(manager.dialogueMode);
        game.Advance(0.1);
        Assert.Equal("Line1", Speaker(game));

        manager.EndDialogue();
        game.Advance(0.5);
        // Someone else's dialogue ends during the wait: the series moves on and a second wait begins.
        manager.EndDialogue();
        Assert.Equal(2, game.Get<NarrationController>("Opening").index);
        // Counted from the end of Line1, the first wait is over at 1 s and the clock now stands at
        // 1.05 s. The index has already moved to 2, so Line3 starts and Line2 is never shown. The
        // second wait began at 0.5 s and ends at 1.5 s, inside the next advance.
        game.Advance(0.55);
        Assert.Equal("Line3", Speaker(game));
        int startsBefore = Probe(game).Count("narration");
        game.Advance(0.5);
        // The second wait ends and starts the dialogue at the current index again, restarting it.
        Assert.True(manager.dialogueMode);
        Assert.Equal("Line3", Speaker(game));
        // These notes come from the hook that fires when a dialogue ends. An unchanged count shows
        // that the restart did not pass through an end, which would have moved the series on.
        Assert.Equal(startsBefore, Probe(game).Count("narration"));
    }

    [Fact]
    public void Without_a_start_mode_nothing_runs_until_asked_and_an_empty_series_starts_nothing()
    {
        using TestGame game = DialogueScene.Start(Series("\"timed\": false"));
        game.Advance(1);
        Assert.False(Manager(game).dialogueMode);
        game.Get<NarrationController>("Opening").StartNarration();
        Assert.Equal("Line1", Speaker(game));

        using TestGame empty = DialogueScene.Start(Series("\"triggerOnEnabled\": true", dialogues: 0));
        empty.Get<NarrationController>("Opening").StartNarration();
        Assert.False(Manager(empty).dialogueMode);
    }
}
