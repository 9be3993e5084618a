/*
 * Checks what a DialogueTrigger does around the dialogue it starts: which companions on the same
 * object run first, when a press is refused, and how speaker and player turn. The tests put a
 * quest, an item giver and an event trigger on the cook, then read the order of events from the
 * notes HookProbe takes. A press goes through the player and meets the trigger's checks, while
 * TriggerDialogue starts the dialogue directly and passes them by.
 */
using System.Numerics;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Dialogue;

public sealed class DialogueTriggerTests
{
    // A quest for the stew, an item giver and an interact-event trigger, all on the cook.
    private const string Companions = """
        { "type": "Quest", "questName": "stew", "questItemID": "stewingredients", "questCompleteSentences": ["Thank you!"],
          "questEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "quest" } ] },
        { "type": "ItemGiver", "itemID": "gift" },
        { "type": "TriggerEventOnInteract", "interactEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "event" } ] }
        """;

    /// <summary>
    /// Runs one whole dialogue and returns once the manager has left dialogue mode. Typing each
    /// sentence out first makes the press advance rather than fast-forward; the default two
    /// sentences take two passes. If the first press is refused, the loop does not run at all.
    /// </summary>
    private static void Converse(TestGame game)
    {
        PressInteract(game);
        while (Manager(game).dialogueMode)
        {
            TypeOut(game);
            PressInteract(game);
        }
    }

    [Fact]
    public void The_quest_then_the_item_giver_then_the_event_trigger_run_before_the_dialogue_starts()
    {
        using TestGame game = DialogueScene.Start(Text(Companions, held: "\"stewingredients\""));
        PressInteract(game);
        // The item giver writes no note of its own. Its place shows in the gift flag, which is
        // False at the quest and True at the event; only the started note sees the dialogue
        // running.
        Assert.Equal(
            ["quest talking=False held=False gift=False", "event talking=False held=False gift=True", "started talking=True held=True gift=True"],
            Probe(game).Notes);
    }

    [Fact]
    public void A_press_during_the_speak_again_delay_is_refused_as_a_whole_and_one_after_it_runs_everything_again()
    {
        using TestGame game = DialogueScene.Start(Text(Companions, held: "\"stewingredients\""));
        HookProbe probe = Probe(game);
        Converse(game);
        Assert.Equal((1, 1, 1), (probe.Count("quest"), probe.Count("event"), probe.Count("started")));

        // 1.5 s into the 2 s delay the press is refused; 0.6 s later, at 2.1 s, one is accepted,
        // so a refused press does not restart the delay.
        game.Advance(SpeakAgainDelay - 0.5);
        PressInteract(game);
        Assert.False(Manager(game).dialogueMode);
        Assert.Equal((1, 1, 1), (probe.Count("quest"), probe.Count("event"), probe.Count("started")));

        game.Advance(0.6);
        PressInteract(game);
        Assert.True(Manager(game).dialogueMode);
        Assert.Equal((2, 2, 2), (probe.Count("quest"), probe.Count("event"), probe.Count("started")));
        // The quest's hook has run twice by now, yet its name is listed once.
        Assert.Equal(["stew"], QuestTracker.instance!.completedQuestList);
    }

    [Fact]
    public void A_refused_trigger_ignores_the_player_but_a_direct_start_runs_without_checks_or_companions()
    {
        using TestGame game = DialogueScene.Start(Text(Companions, held: "\"stewingredients\""));
        var trigger = game.Get<DialogueTrigger>("Cook");
        trigger.canInteract = false;
        PressInteract(game);
        Assert.False(Manager(game).dialogueMode);

        trigger.TriggerDialogue();
        Assert.True(Manager(game).dialogueMode);
        // Busy now, and still refused: a second direct start restarts the dialogue anyway.
        trigger.TriggerDialogue();
        Assert.Equal(2, Probe(game).Count("started"));
        // Neither direct start touched the companions: no quest or event note, and no gift in the
        // inventory.
        Assert.Equal(0, Probe(game).Count("quest") + Probe(game).Count("event"));
        Assert.False(Inventory.instance!.HasBeenCollected("gift"));
    }

    [Fact]
    public void With_both_turns_set_the_speaker_and_the_player_end_up_facing_each_other()
    {
        using TestGame game = DialogueScene.Start(Text(more: """
            { "name": "Tall", "position": [3, 1, -4], "components": [ { "type": "DialogueTrigger", "facePlayer": true, "rotatePlayer": true, "dialogue": { "sentences": ["Up here."] } } ] }
            """));
        game.Get<DialogueTrigger>("Tall").TriggerDialogue();
        Vector3 tall = game.Find("Tall").Transform.Position;
        Vector3 player = game.Find("Player").Transform.Position;
        Vector3 toPlayer = Vector3.Normalize(player - tall);
        // The speaker stands 1 higher than the player, so the line between them slopes. A turn
        // kept level would reach a dot product of only about 0.98 here; passing 0.999 takes a tilt
        // as well. No frame is stepped, so the turn must be complete when TriggerDialogue returns.
        Assert.True(Vector3.Dot(game.Find("Tall").Transform.Forward, toPlayer) > 0.999f);
        Assert.True(Vector3.Dot(game.Find("Player").Transform.Forward, -toPlayer) > 0.999f);
    }
}
