using System.Numerics;
using Hollowmere.Engine.Content;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Navigation;
using Hollowmere.Gameplay.Hazards;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The forest played headless: its scripted play-through (the one the window test shows) and what its content must hold.</summary>
public sealed class ForestPlayTests
{
    // The window runs near 120 frames a second; the player's turn is a share per frame, so much
    // slower frame rates aim the blows differently and are not what the script is written for.
    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    public void The_chase_script_takes_the_tools_fells_the_growths_wakes_the_monster_and_is_vomited_on(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.FrameStep = frameStep;
        game.Run.System<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "ForestChase.input")));
        game.Advance(6.5);
        Assert.True(Inventory.instance!.HasBeenCollected("knife") && Inventory.instance!.HasBeenCollected("axe"));
        Assert.False(game.Find("Monster").OwnActive);

        game.Advance(19);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Growth" && o.IsAlive);
        Assert.True(game.Find("Monster").OwnActive);
        Assert.True(game.Find("WakeSign").OwnActive);

        game.Advance(9);
        var health = game.Get<HealthManager>("Player");
        Assert.True(health.hitPoints < 3, $"the monster should have reached the player; it is at {game.Find("Monster").Transform.Position}");
        Assert.Contains("Player Damaged!", game.Log);
        Assert.Equal(MonsterState.Attacking, game.Get<FleshGuyLogic>("Monster").monsterState);
    }

    [Fact]
    public void The_growths_close_the_only_way_north_until_they_are_felled()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        var surface = game.Get<NavigationSurface>("Navigation");
        Assert.True(surface.WalkableCells > 10_000);
        var monster = game.Find("Monster");
        monster.SetActive(true);
        game.Get<FleshGuyLogic>("Monster").Enabled = false;
        var agent = game.Get<NavigationAgent>("Monster");
        agent.SetDestination(new Vector3(0, 0, 20));
        // Blocked: the best it can do is the far side of the bramble wall.
        Assert.True(agent.Corners.Last().Z < 10f, $"path ends at {agent.Corners.Last()}");
        foreach (string name in new[] { "GrowthWest/Growth", "GrowthMiddle/Growth", "GrowthEast/Growth" })
        {
            game.Run.Scene.Objects.First(o => o.Name == "Growth" && o.Transform.Parent!.SceneObject.Name == name.Split('/')[0]).Destroy();
        }
        game.Frames(1);
        agent.SetDestination(new Vector3(0, 0, 20));
        Assert.Equal(20f, agent.Corners.Last().Z, 1);
    }

    [Fact]
    public void Behind_the_pause_panel_the_monster_neither_moves_nor_hurts()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        var player = game.Get<PlayerController>("Player");
        game.Find("Player").Transform.Position = new Vector3(0, 0, -6);
        game.Find("Monster").SetActive(true);
        game.Advance(1.0);
        Vector3 before = game.Find("Monster").Transform.Position;
        Assert.NotEqual(new Vector3(0, 0, -11), before);
        player.OnPauseGame(new InputNotification("Pause", InputPhase.Performed, InputValueKind.Button, new Vector2(1, 0), InputDeviceKind.KeyboardMouse));
        Assert.True(game.Find("OptionsPanel").OwnActive);
        game.Advance(5.0);
        Assert.Equal(before, game.Find("Monster").Transform.Position);
        Assert.Equal(3, game.Get<HealthManager>("Player").hitPoints);
    }
}
