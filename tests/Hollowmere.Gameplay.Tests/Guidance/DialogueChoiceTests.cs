/*
 * Plays whole talks with the character "Cook" and checks which sentence is shown for a given state
 * of the inventory and the quest tracker. Each test starts a dialogue scene with the options in
 * Choice, changes the items or quests through the static instances, and reads the next talk
 * through Said. Talks build on each other within a test, because having talked is itself one of
 * the conditions.
 */
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Guidance;

/// <summary>What a character says follows the story: items held, talks had, quests done.</summary>
public sealed class DialogueChoiceTests
{
    /// <summary>
    /// The order decides: with the shovel held after a first talk, the second and third options
    /// both hold and the second is said. With nothing held, heard or done, no option holds and the
    /// trigger's own "Hello there, friend." remains.
    /// </summary>
    private const string Choice = """
        { "type": "DialogueChoice", "heardItem": "heard_cook", "options": [
          { "questDone": "stew", "sentences": [ "Thank you for the carrots." ] },
          { "holding": "shovel", "heard": true, "sentences": [ "Dig where the soil is soft." ] },
          { "holding": "shovel", "sentences": [ "Hello. I see you have the shovel." ] },
          { "heard": true, "notHolding": "shovel", "sentences": [ "The shovel is on the path." ] } ] }
        """;

    private static string Said(TestGame game)
    {
        PressInteract(game);
        TypeOut(game);
        // Read before the loop below, which steps through the remaining sentences until the
        // dialogue closes.
        string said = Shown(game);
        while (Manager(game).dialogueMode)
        {
            Manager(game).DisplayNextSentence();
        }
        // Waits just past the delay, so that the next call's press can open a dialogue again.
        game.Advance(SpeakAgainDelay + 0.1);
        return said;
    }

    [Fact]
    public void The_first_option_that_holds_is_said_and_a_talk_once_had_gives_the_short_word_even_after_coming_back()
    {
        using TestGame game = DialogueScene.Start(Text(Choice));
        Assert.Equal("Hello there, friend.", Said(game));
        Assert.Equal("The shovel is on the path.", Said(game));

        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Frames(1);
        Assert.Equal("Dig where the soil is soft.", Said(game));

        QuestTracker.instance!.CompleteQuest("stew");
        game.Frames(1);
        Assert.Equal("Thank you for the carrots.", Said(game));

        // Back in the scene later: the talk is remembered through the inventory.
        Inventory.instance!.RemoveItem("shovel");
        game.LoadText(Text(Choice), "Kitchen").Frames(1);
        // The tracker outlives the load, so "stew" would still be listed and its thanks, as the
        // first option, would win.
        QuestTracker.instance!.completedQuestList.Clear();
        game.Frames(1);
        Assert.True(game.Get<DialogueChoice>("Cook").Heard);
        Assert.Equal("The shovel is on the path.", Said(game));
    }

    [Fact]
    public void Holding_the_shovel_before_the_first_talk_gives_the_greeting_that_does_not_ask_for_it()
    {
        using TestGame game = DialogueScene.Start(Text(Choice, held: "\"shovel\""));
        Assert.Equal("Hello. I see you have the shovel.", Said(game));
        Assert.Equal("Dig where the soil is soft.", Said(game));
    }

    [Fact]
    public void A_quest_completed_by_the_press_still_shows_its_thanks_on_that_press()
    {
        // Ends with a comma because Choice follows it in the same component list.
        const string quest = """
            { "type": "Quest", "questName": "stew", "questItemID": "stewingredients", "questCompleteSentences": [ "Five carrots! Bless you." ] },
            """;
        using TestGame game = DialogueScene.Start(Text(quest + Choice, held: "\"stewingredients\""));
        Assert.Equal("Five carrots! Bless you.", Said(game));
        // Handed over (the meadow's quest hook takes them): from now on the short thanks.
        Inventory.instance!.RemoveItem("stewingredients");
        Assert.Equal("Thank you for the carrots.", Said(game));
    }
}
