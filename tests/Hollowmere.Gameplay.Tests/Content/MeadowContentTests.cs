/*
 * Checks the shipped meadow in three ways: its buried items as data, its talks and quest as
 * events, and its interactive objects as places the player can reach. Every test loads the scene
 * afresh and works on the shared Inventory and QuestTracker. Many add heardopening before the
 * first frame, because the opening dialogue would otherwise run and block what they test. Some
 * call Interact directly, while others place the player and go through PlayerInteract or the
 * prompt, which also tests distance and facing.
 */
using Hollowmere.Engine.Rendering;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>Mistakes in the meadow's data that a player would find: holes that remember each other, a trinket that counts as a carrot.</summary>
public sealed class MeadowContentTests
{
    [Fact]
    public void Every_buried_item_has_its_own_id_and_only_carrots_are_tagged_as_carrots()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        // Get yields null for an object without the component, and OfType drops those nulls,
        // leaving the buried items alone.
        var buried = game.Run.Scene.Objects.Select(o => o.Get<HoleCollectable>()).OfType<HoleCollectable>().ToList();
        Assert.Equal(7, buried.Count);
        // Two holes with the same id would leave fewer distinct values than items, for example 6
        // against 7.
        Assert.Equal(buried.Count, buried.Select(b => b.collectableID).Distinct().Count());
        // Six carrots and the locket make up the seven items; a new buried item means changing
        // these counts.
        Assert.Equal(6, buried.Count(b => b.SceneObject.HasTag("Carrot")));
        Assert.False(buried.Single(b => b.collectableID == "rusted_locket").SceneObject.HasTag("Carrot"));
    }

    [Fact]
    public void Digging_the_trinket_mound_stores_the_trinket_and_counts_no_carrot()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        // Without the shovel the mound would refuse to be dug and the checks below would fail.
        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Get<DiggableObject>("Mound7").Interact();
        game.Advance(1);
        Assert.True(Inventory.instance!.HasBeenCollected("rusted_locket"));
        Assert.Equal(0, Inventory.instance!.carrotsCollected);
    }
}

/// <summary>The meadow's people: the opening, the cook's stew and the forager's basket, as a player meets them.</summary>
public sealed class MeadowTalkTests
{
    /// <summary>
    /// Steps through sentences until dialogueMode goes off. No frame runs in between, so the text
    /// need not finish typing, and a call made while no dialogue is open does nothing.
    /// </summary>
    private static void EndDialogues(TestGame game)
    {
        var manager = game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!;
        while (manager.dialogueMode)
        {
            manager.DisplayNextSentence();
        }
    }

    [Fact]
    public void The_opening_plays_once_and_is_skipped_when_the_meadow_is_entered_again()
    {
        using TestGame game = TestGame.Start().Load("Meadow").Frames(1);
        var manager = game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!;
        Assert.True(manager.dialogueMode);
        Assert.Equal("Hollowmere", game.Get<Hollowmere.Engine.UI.UiText>("SpeakerName").text);
        for (int dialogue = 0; dialogue < 3; dialogue++)
        {
            // One round for each of up to three dialogues in a row; a round that finds none open
            // is harmless.
            EndDialogues(game);
        }
        Assert.False(manager.dialogueMode);
        Assert.True(Inventory.instance!.HasBeenCollected("heardopening"));

        // Loading again within the same game keeps the inventory, so the heardopening item
        // collected above is what holds the opening back.
        game.Load("Meadow").Frames(2);
        Assert.False(game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!.dialogueMode);
        Assert.False(game.Find("Opening").OwnActive);
    }

    [Fact]
    public void Five_carrots_complete_the_cooks_quest_she_thanks_the_player_and_the_fire_is_lit_now_and_on_return()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(1);
        var cook = game.Get<Gameplay.Dialogue.DialogueTrigger>("Cook");
        cook.Interact();
        Assert.Equal("Odile", game.Get<Hollowmere.Engine.UI.UiText>("SpeakerName").text);
        Assert.Equal(3, cook.GetDialogue().sentences.Count);
        EndDialogues(game);
        // Waits just past the manager's own delay, so the next Interact starts a new talk; reading
        // the delay from the manager keeps the test right when it is tuned.
        game.Advance(game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!.speakAgainDelay + 0.1);

        for (int carrot = 0; carrot < 5; carrot++)
        {
            // Counts carrots without digging. The fifth also produces the stew ingredients, which
            // the cook takes during the next Interact.
            Inventory.instance!.AddToCarrotCount();
        }
        cook.Interact();
        Assert.StartsWith("Five carrots!", game.Get<Hollowmere.Engine.UI.UiTypewriter>("DialogueText").Text);
        Assert.Equal(["stew"], QuestTracker.instance!.completedQuestList);
        Assert.False(Inventory.instance!.HasBeenCollected("stewingredients"));
        // The quest is complete at once, but the fire comes later: it must still be out here and
        // burning after 1.6 s.
        Assert.False(game.Find("StewFire").OwnActive);
        Assert.False(game.Get<PointLight>("Firelight").IsShining, "no fire, no firelight");
        game.Advance(1.6);
        Assert.True(game.Find("StewFire").OwnActive);
        Assert.True(game.Get<PointLight>("Firelight").IsShining);

        // Thanked once: from then on, and on return, she has a short word for the way on.
        game.Load("Meadow").Frames(1);
        // Assert.Single also requires that the return talk has exactly one sentence, against three
        // on the first meeting.
        Assert.StartsWith("The stew will keep.", Assert.Single(game.Get<Gameplay.Dialogue.DialogueTrigger>("Cook").GetDialogue().sentences));
        game.Advance(1.1);
        Assert.True(game.Find("StewFire").OwnActive);
    }

    [Fact]
    public void A_player_who_takes_the_shovel_digs_five_mounds_and_brings_them_to_the_cook_completes_her_quest()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(1);
        var interact = game.Get<Gameplay.Player.PlayerInteract>("Player");
        var press = new Hollowmere.Engine.Input.InputNotification("Interact", Hollowmere.Engine.Input.InputPhase.Performed,
            Hollowmere.Engine.Input.InputValueKind.Button, new(1, 0), Hollowmere.Engine.Input.InputDeviceKind.KeyboardMouse);
        // Stands the player 1.3 units from the target on the given side, facing it, and presses
        // the button. With side (0, 0, 1) and a target at Z 5, the player stands at Z 6.3.
        void UseFrom(string target, System.Numerics.Vector3 side)
        {
            var goal = game.Find(target).Transform.Position with { Y = 0 };
            var player = game.Find("Player").Transform;
            player.Position = goal + side * 1.3f;
            player.LookAt(goal);
            // One frame lets the interaction notice what is in front of the player before the
            // press arrives.
            game.Frames(1);
            interact.OnInteract(press);
            // Long enough for a pick-up or a dig to finish before the player is moved to the next
            // target.
            game.Advance(3);
        }

        // The shovel has to come first, since the mounds cannot be dug without it.
        UseFrom("Shovel", new(0, 0, 1));
        foreach (string mound in new[] { "Mound1", "Mound2", "Mound3", "Mound4", "Mound5" })
        {
            UseFrom(mound, new(0, 0, 1));
        }
        Assert.Equal(5, Inventory.instance!.carrotsCollected);
        Assert.True(Inventory.instance!.HasBeenCollected("stewingredients"));

        UseFrom("Cook", new(1, 0, 0));
        var manager = game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!;
        Assert.True(manager.dialogueMode);
        Assert.StartsWith("Five carrots!", game.Get<Hollowmere.Engine.UI.UiTypewriter>("DialogueText").Text);
        // The 3 s at the end of UseFrom already cover the delay before the fire is lit.
        Assert.True(game.Find("StewFire").OwnActive);
    }

    [Fact]
    public void The_forager_sets_his_basket_down_before_he_speaks()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(1);
        Assert.False(game.Find("MushroomBasket").OwnActive);
        game.Get<Gameplay.Dialogue.DialogueTrigger>("Forager").Interact();
        // No frame runs after Interact, so the basket must be set down within that call.
        Assert.True(game.Find("MushroomBasket").OwnActive);
        Assert.Equal("Bram", game.Get<Hollowmere.Engine.UI.UiText>("SpeakerName").text);
        Assert.Equal(11, game.Get<Gameplay.Cameras.FocusCameraObject>("Forager").focusCamera!.priority);
    }
}

/// <summary>Everything the meadow offers to the interaction can be aimed at from a place the player can stand.</summary>
public sealed class MeadowReachTests
{
    /// <summary>
    /// Each name becomes a test case of its own, so a failure tells which object cannot be reached.
    /// An object newly added to the meadow is covered once its name is listed here.
    /// </summary>
    public static TheoryData<string> Interactables()
    {
        var data = new TheoryData<string>();
        foreach (string name in new[] { "Shovel", "Knife", "Axe", "Scarecrow", "DeadTree", "Mound1", "Mound2", "Mound3", "Mound4", "Mound5", "Mound6", "Mound7", "Cook", "Forager" })
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Interactables))]
    public void The_prompt_shows_when_the_player_stands_before_it(string target)
    {
        // The opening is marked as heard so no dialogue hides the prompt; then the scene starts
        // before the tools are given, since a pick-up whose item is held at its start removes itself.
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(1);
        foreach (string tool in new[] { "shovel", "axe", "knife" })
        {
            Inventory.instance!.AddToCollectedObjectsList(tool);
        }
        var goal = game.Find(target).Transform;
        var player = game.Find("Player").Transform;
        var directions = new System.Numerics.Vector3[] { new(0, 0, 1), new(0, 0, -1), new(1, 0, 0), new(-1, 0, 0) };
        bool shown = false;
        // Tries the four sides in turn. One that shows the prompt is enough, since scenery may
        // block the others, and the |= keeps an earlier success when a later side fails.
        foreach (var direction in directions)
        {
            // The target's height is set to zero for both position and gaze, so the player stands
            // on the ground and looks level even at a raised object.
            player.Position = goal.Position with { Y = 0 } + direction * 1.3f;
            player.LookAt(goal.Position with { Y = 0 });
            game.Frames(1);
            shown |= game.Find("Prompt").OwnActive;
        }
        Assert.True(shown, $"No place in front of {target} shows the interaction prompt.");
    }
}
