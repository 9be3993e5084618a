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

/// <summary>Everything the meadow offers to the interaction can be aimed at from a place the player can stand.</summary>
public sealed class MeadowReachTests
{
    public static TheoryData<string> Interactables()
    {
        var data = new TheoryData<string>();
        foreach (string name in new[] { "Shovel", "Knife", "Axe", "Scarecrow", "DeadTree", "Mound1", "Mound4", "Mound6", "Mound7", "Cook", "Forager" })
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
        foreach (var direction in directions)
        {
            player.Position = goal.Position with { Y = 0 } + direction * 1.3f;
            player.LookAt(goal.Position with { Y = 0 });
            game.Frames(1);
            shown |= game.Find("Prompt").OwnActive;
        }
        Assert.True(shown, $"No place in front of {target} shows the interaction prompt.");
    }
}
