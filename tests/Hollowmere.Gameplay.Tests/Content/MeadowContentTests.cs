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
        var buried = game.Run.Scene.Objects.Select(o => o.Get<HoleCollectable>()).OfType<HoleCollectable>().ToList();
        Assert.Equal(7, buried.Count);
        Assert.Equal(buried.Count, buried.Select(b => b.collectableID).Distinct().Count());
        Assert.Equal(6, buried.Count(b => b.SceneObject.HasTag("Carrot")));
        Assert.False(buried.Single(b => b.collectableID == "rusted_locket").SceneObject.HasTag("Carrot"));
    }

    [Fact]
    public void Digging_the_trinket_mound_stores_the_trinket_and_counts_no_carrot()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        Inventory.instance!.AddToCollectedObjectsList("shovel");
        game.Get<DiggableObject>("Mound7").Interact();
        game.Advance(1);
        Assert.True(Inventory.instance!.HasBeenCollected("rusted_locket"));
        Assert.Equal(0, Inventory.instance!.carrotsCollected);
    }
}
