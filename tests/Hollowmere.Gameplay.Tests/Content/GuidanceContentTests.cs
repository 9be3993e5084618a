/*
 * Plays the meadow and the forest headless and reads back what the player would see: the current
 * message, the carried strip, the carrot counter and a growth's color. Each test loads a scene,
 * calls Interact on named objects or adds items to the shared Inventory, lets frames run, and then
 * compares the text. The frames between action and check matter, because the message is read from
 * the live scene and not returned by the call.
 */
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Guidance;
using Hollowmere.Gameplay.Hazards;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>What the shipped scenes tell a player: messages for what was taken or refused, the carried strip, the carrot errand's end, the growths' blows.</summary>
public sealed class GuidanceContentTests
{
    private static string Message(TestGame game) => game.Run.Scene.FindFirst<MessageLine>()!.Current;

    /// <summary>
    /// Single makes the lookup strict: a missing child, or two living ones of the same name, throws
    /// here instead of letting a test go on with the wrong object.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Children.Select(child => child.SceneObject).Single(child => child.Name == name && child.IsAlive);

    [Fact]
    public void The_meadow_says_what_was_refused_and_taken_and_the_carrot_counter_is_gone_once_odile_has_the_carrots_in_the_house_too()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        // Marked before the first frame runs, so that the opening dialogue does not start and
        // stand in the way of the interactions below.
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(1);

        game.Get<DiggableObject>("Mound1").Interact();
        game.Frames(1);
        Assert.Equal("The soil is soft here. You need a shovel to dig.", Message(game));
        game.Get<Door>("CottageDoor").Interact();
        game.Frames(1);
        Assert.Equal("Locked. Perhaps Odile has the key.", Message(game));

        game.Get<InteractCollectable>("Shovel").Interact();
        game.Frames(1);
        Assert.Equal("You take the shovel.", Message(game));
        Assert.Equal(["shovel"], game.Get<CarriedStrip>("Carrying").Shown);

        // The shovel is already held, so the same Interact that was refused above now digs. The
        // pause after each mound lets its carrot be counted, and the fifth gives the message
        // checked below.
        foreach (string mound in new[] { "Mound1", "Mound2", "Mound3", "Mound4", "Mound5" })
        {
            game.Get<DiggableObject>(mound).Interact();
            game.Advance(1.8);
        }
        Assert.Equal("A carrot! That makes 5.", Message(game));
        Assert.True(game.Find("CounterGraphic").OwnActive);

        game.Get<DialogueTrigger>("Cook").Interact();
        game.Frames(2);
        Assert.Null(game.Run.Scene.FindWithTag("CarrotUI"));
        Assert.Equal("Odile takes the carrots. The stew is on.", Message(game));

        game.Load("House").Frames(2);
        Assert.Null(game.Run.Scene.FindWithTag("CarrotUI"));
        Assert.Equal(["shovel"], game.Get<CarriedStrip>("Carrying").Shown);
    }

    [Fact]
    public void Each_blow_at_a_growth_flashes_it_and_says_how_many_remain_and_a_wrong_or_missing_blade_is_named()
    {
        using TestGame game = TestGame.Start().Load("Forest").Frames(1);
        // Looks the growth up afresh on each call, so a blow goes to the child that is alive at
        // that moment.
        TriggerEventOnInteract West() => Child(game.Find("GrowthWest"), "Growth").Get<TriggerEventOnInteract>()!;

        West().Interact();
        game.Frames(1);
        Assert.Equal("You need a blade to cut this.", Message(game));
        Child(game.Find("GrowthMiddle"), "Growth").Get<TriggerEventOnInteract>()!.Interact();
        game.Frames(1);
        Assert.Equal("This one needs an axe.", Message(game));

        // The item goes straight into the inventory with no pick-up in the scene, so the message
        // has to come from the inventory's change.
        Inventory.instance!.AddToCollectedObjectsList("knife");
        game.Frames(1);
        Assert.Equal("You take the knife.", Message(game));
        Child(game.Find("GrowthMiddle"), "Growth").Get<TriggerEventOnInteract>()!.Interact();
        game.Frames(1);
        Assert.Equal("The knife will not cut this one.", Message(game));

        var feedback = game.Get<GrowthFeedback>("GrowthWest");
        var mass = Child(Child(game.Find("GrowthWest"), "Growth"), "Mass").Get<PrimitiveShape>()!;
        var color = mass.color;
        int blows = Child(game.Find("GrowthWest"), "Growth").Get<Tumor>()!.hitPoints;
        // Runs for every blow but the last. With 3 hit points, left is 2 and then 1, which reads
        // blowsLeftTexts[1] and then blowsLeftTexts[0]; the felling blow follows the loop. The
        // flash must still show 0.4 s after a blow and be gone at 0.9 s, before the next one
        // lands.
        for (int left = blows - 1; left > 0; left--)
        {
            West().Interact();
            game.Advance(0.4);
            Assert.Equal(feedback.flashColor, mass.color);
            game.Advance(0.5);
            Assert.Equal(color, mass.color);
            Assert.Equal(feedback.blowsLeftTexts[left - 1], Message(game));
        }
        Assert.Equal("One more blow.", Message(game));
        West().Interact();
        game.Advance(0.5);
        Assert.Equal("The growth falls.", Message(game));
        Assert.DoesNotContain(game.Find("GrowthWest").Transform.Children, child => child.SceneObject.Name == "Growth");
    }
}
