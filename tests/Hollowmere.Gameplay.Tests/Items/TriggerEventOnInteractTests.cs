/*
 * Checks TriggerEventOnInteract through a two-object text scene: an accepted press runs the
 * trigger's interactEvent, which adds the id "fired" to the inventory, so counting that id counts
 * the firings. Start builds the scene with the settings a test passes in as JSON text. Fired reads
 * the static Inventory.instance, so it has meaning only after Start has loaded the scene.
 */
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Items;

public sealed class TriggerEventOnInteractTests
{
    private static TestGame Start(string trigger) => TestGame.Start().LoadText($$"""
        { "objects": [
          { "name": "Inventory", "components": [ { "type": "Inventory" }, { "type": "InventoryChecker" } ] },
          { "name": "Trigger", "components": [ { "type": "TriggerEventOnInteract", {{trigger}},
            "interactEvent": [ { "target": "Inventory", "component": "InventoryChecker", "call": "AddToInventory", "arg": "fired" } ] } ] }
        ] }
        """);

    private static int Fired() => Inventory.instance!.collectedObjects.Count(id => id == "fired");

    [Fact]
    public void A_once_only_trigger_fires_on_the_first_press_and_then_refuses()
    {
        using TestGame game = Start("\"onlyFireOnce\": true");
        var trigger = game.Get<TriggerEventOnInteract>("Trigger");
        trigger.Interact();
        trigger.Interact();
        Assert.Equal(1, Fired());
        Assert.False(trigger.canInteract);
    }

    [Fact]
    public void A_trigger_that_needs_an_item_stays_offered_but_fires_only_once_the_item_is_held()
    {
        using TestGame game = Start("\"requireSpecificItem\": true, \"itemID\": \"axe\", \"onlyFireOnce\": true");
        var trigger = game.Get<TriggerEventOnInteract>("Trigger");
        // Pressing without the axe must not use up onlyFireOnce, or the second press below would
        // add nothing even with the axe held.
        trigger.Interact();
        Assert.Equal(0, Fired());
        Assert.True(trigger.canInteract);
        Inventory.instance!.AddToCollectedObjectsList("axe");
        trigger.Interact();
        Assert.Equal(1, Fired());
    }
}
