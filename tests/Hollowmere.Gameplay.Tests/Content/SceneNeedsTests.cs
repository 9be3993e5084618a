/*
 * Loads small scenes written in the tests to check what a scene must hold before it may start.
 * Components that use an inventory are refused without one, and accepted when the scene, an
 * earlier scene or a switched-off condition meets the need. The last two tests cover duplicates: a
 * second Persistence stops the load, while a second Inventory on the same object is only disabled.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>A scene that cannot work for want of an inventory (or that would throw its own keepsakes away) stops at load, not with an exception every frame.</summary>
public sealed class SceneNeedsTests
{
    private const string InventoryObject = """{ "name": "Inventory", "components": [ { "type": "Inventory" } ] }""";

    /// <summary>
    /// The TriggerEventOnInteract row turns requireSpecificItem on, as that component asks for an
    /// inventory only then; the next test loads it with the setting off.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "InteractCollectable", "collectableID": "shovel" }""", "InteractCollectable")]
    [InlineData("""{ "type": "DiggableObject" }""", "DiggableObject")]
    [InlineData("""{ "type": "CarrotCounterUI" }""", "CarrotCounterUI")]
    [InlineData("""{ "type": "InventoryEventTrigger", "itemID": "axe" }""", "InventoryEventTrigger")]
    [InlineData("""{ "type": "TriggerEventOnInteract", "requireSpecificItem": true, "itemID": "key" }""", "TriggerEventOnInteract")]
    [InlineData("""{ "type": "PlayerInteract" }""", "PlayerInteract")]
    public void A_component_that_needs_an_inventory_stops_a_scene_without_one(string component, string type)
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<SceneFileException>(() => game.LoadText($$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }"""));
        Assert.Equal($"scenes/TestScene.json:1: object 'Thing', component '{type}', needs an Inventory somewhere in the scene (or on an object kept from an earlier scene), and there is none", error.Message);
    }

    /// <summary>
    /// One game is used for all three loads, and their order matters. The Gate scene comes first,
    /// while no inventory exists yet, so only its false condition can let it through; after "First"
    /// a kept inventory would hide a failure.
    /// </summary>
    [Fact]
    public void The_need_is_met_by_the_scene_itself_by_a_kept_inventory_or_by_a_false_condition()
    {
        using TestGame game = TestGame.Start();
        game.LoadText("""{ "objects": [ { "name": "Gate", "components": [ { "type": "TriggerEventOnInteract", "requireSpecificItem": false } ] } ] }""");
        game.LoadText($$"""{ "objects": [ {{InventoryObject}}, { "name": "Spot", "components": [ { "type": "DiggableObject" } ] } ] }""", "First");
        game.Advance(0.1);
        // The first scene's inventory is kept, so a later scene without one still works.
        game.LoadText("""{ "objects": [ { "name": "Tool", "components": [ { "type": "InteractCollectable", "collectableID": "axe" } ] } ] }""", "Second");
        // Frames are run as well, since the need has to be met in play and not just at load.
        game.Advance(0.1);
        Assert.True(game.Find("Tool").IsAlive);
    }

    [Fact]
    public void A_second_kept_root_in_one_scene_stops_the_load_instead_of_removing_itself_and_what_it_holds()
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<SceneFileException>(() => game.LoadText("""
            { "objects": [
              { "name": "Keepsakes", "components": [ { "type": "Persistence" } ] },
              { "name": "Mound", "components": [ { "type": "Persistence" } ], "children": [ { "name": "QuestTracker", "components": [ { "type": "QuestTracker" } ] } ] } ] }
            """));
        Assert.Equal("scenes/TestScene.json:3: object 'Mound', component 'Persistence', a scene holds one Persistence, and object 'Keepsakes' has one already; keep one and put what it should keep under it", error.Message);
    }

    [Fact]
    public void Two_inventories_on_one_object_keep_the_object_and_the_first()
    {
        using TestGame game = TestGame.Start().LoadText("""{ "objects": [ { "name": "Inventory", "components": [ { "type": "Inventory" }, { "type": "Inventory" } ] } ] }""");
        // The components are looked at only after some frames, when the duplicate has been dealt
        // with.
        game.Advance(0.1);
        Inventory first = game.Find("Inventory").Components.OfType<Inventory>().First();
        Inventory second = game.Find("Inventory").Components.OfType<Inventory>().Last();
        Assert.Same(first, Inventory.instance);
        Assert.False(second.Enabled);
        // One listener, not two: a second one would mean that the disabled inventory still hears
        // of collected items.
        Assert.Equal(1, game.Run.Registry.GetOrCreate<CollectionEvents>().InteractListenerCount);
        Assert.Contains("'Inventory' holds two Inventory components; the second is switched off.", game.Log);
    }
}
