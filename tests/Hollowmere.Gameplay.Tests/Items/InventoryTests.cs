/*
 * Checks the inventory's rules through its own methods and through the components that act on it:
 * the checker, the item giver and the event trigger. Start loads a scene holding an Inventory and
 * a checker, and the tests then work on Inventory.instance, which stays the same object when
 * another scene is loaded. Two tests depend on that by loading a second scene and reading what the
 * first one left.
 */
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Items;

public sealed class InventoryTests
{
    private const string InventoryObject = """{ "name": "Inventory", "components": [ { "type": "Inventory" }, { "type": "InventoryChecker" } ] }""";

    private static TestGame Start(string more = "")
    {
        // The comma is added only when there are more objects, since a trailing one would leave
        // the list malformed.
        string extra = more.Length > 0 ? "," + more : "";
        return TestGame.Start().LoadText($$"""{ "objects": [ {{InventoryObject}}{{extra}} ] }""", "First");
    }

    [Fact]
    public void The_fifth_carrot_adds_the_stew_ingredients_once()
    {
        using TestGame game = Start();
        Inventory inventory = Inventory.instance!;
        // Seven calls go two past the fifth, which shows that the sixth and seventh count on
        // without adding the ingredients again.
        for (int i = 0; i < 7; i++)
        {
            inventory.AddToCarrotCount();
        }
        Assert.Equal(7, inventory.carrotsCollected);
        Assert.Equal([Inventory.StewIngredients], inventory.collectedObjects);
    }

    [Fact]
    public void Remove_takes_one_copy_and_clear_keeps_the_carrot_count()
    {
        using TestGame game = Start();
        var checker = game.Get<InventoryChecker>("Inventory");
        Inventory inventory = Inventory.instance!;
        checker.AddToInventory("knife");
        checker.AddToInventory("knife");
        inventory.AddToCarrotCount();
        checker.RemoveFromInventory("knife");
        // Removing an item that is not held changes nothing and does not throw.
        checker.RemoveFromInventory("axe");
        Assert.True(checker.InventoryContains("knife"));
        // Item names are compared with regard to case.
        Assert.False(checker.InventoryContains("Knife"));
        checker.ClearInventory();
        Assert.False(checker.InventoryContains("knife"));
        // The count is kept apart from the list, so the one carrot survives the clearing.
        Assert.Equal(1, inventory.carrotsCollected);
    }

    [Fact]
    public void Carrot_stew_removes_the_carrot_counter_and_is_stored_without_one()
    {
        using TestGame game = Start("""{ "name": "Counter", "tag": "CarrotUI" }""");
        Inventory.instance!.AddToCollectedObjectsList(Inventory.CarrotStew);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Counter");
        // The counter is already gone here, so this call shows that the stew is stored without
        // one. It also shows that the list itself accepts duplicates.
        Inventory.instance!.AddToCollectedObjectsList(Inventory.CarrotStew);
        Assert.Equal([Inventory.CarrotStew, Inventory.CarrotStew], Inventory.instance!.collectedObjects);
    }

    [Fact]
    public void A_second_inventory_in_a_later_scene_destroys_itself_and_events_are_handled_once()
    {
        using TestGame game = Start();
        Inventory first = Inventory.instance!;
        first.AddToCollectedObjectsList("shovel");
        game.LoadText($$"""{ "objects": [ {{InventoryObject}} ] }""", "Second");
        // Gives the second inventory a frame to be gone before the objects are counted.
        game.Frames(1);
        Assert.Same(first, Inventory.instance);
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "Inventory");
        CollectionEvents events = game.Run.Registry.GetOrCreate<CollectionEvents>();
        // A second inventory that left its handlers behind would raise these counts to 2, and each
        // event would then be handled twice.
        Assert.Equal((1, 1, 1), (events.HoleListenerCount, events.CarrotListenerCount, events.InteractListenerCount));
        Assert.Equal(["shovel"], first.collectedObjects);
    }

    [Fact]
    public void Item_giver_adds_once_or_reveals_its_pickup_and_the_event_trigger_fires_at_start_when_held()
    {
        using TestGame game = Start("""
            { "name": "Giver", "components": [ { "type": "ItemGiver", "itemID": "axe" } ] },
            { "name": "Revealer", "components": [ { "type": "ItemGiver", "spawnItemToCollect": true, "itemToSpawn": "Pickup" } ] },
            { "name": "Empty", "components": [ { "type": "ItemGiver", "spawnItemToCollect": true } ] },
            { "name": "Pickup", "active": false }
            """);
        game.Get<ItemGiver>("Giver").GiveItemToPlayer();
        game.Get<ItemGiver>("Giver").GiveItemToPlayer();
        // With no itemToSpawn set, the call neither throws nor adds an item.
        game.Get<ItemGiver>("Empty").GiveItemToPlayer();
        game.Get<ItemGiver>("Revealer").GiveItemToPlayer();
        Assert.Equal(["axe"], Inventory.instance!.collectedObjects);
        Assert.True(game.Find("Pickup").OwnActive);

        // This scene has no Inventory of its own; the "axe" comes along with the instance from the
        // first scene. Only the trigger for "axe" may fire, so "wrong" must not appear.
        game.LoadText("""
            { "objects": [
              { "name": "Checker", "components": [ { "type": "InventoryChecker" } ] },
              { "name": "Held", "components": [ { "type": "InventoryEventTrigger", "itemID": "axe",
                  "itemCollectedEvent": [ { "target": "Checker", "component": "InventoryChecker", "call": "AddToInventory", "arg": "fired" } ] } ] },
              { "name": "NotHeld", "components": [ { "type": "InventoryEventTrigger", "itemID": "knife",
                  "itemCollectedEvent": [ { "target": "Checker", "component": "InventoryChecker", "call": "AddToInventory", "arg": "wrong" } ] } ] }
            ] }
            """, "Second");
        // Several frames, so that a trigger firing on each of them would show as more than one
        // "fired".
        game.Frames(3);
        Assert.Equal(["axe", "fired"], Inventory.instance!.collectedObjects);
    }
}
