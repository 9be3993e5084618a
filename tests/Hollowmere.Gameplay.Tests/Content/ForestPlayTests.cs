/*
 * Plays the shipped forest scene without a window and checks its story: growths block the way
 * north, felling the last one wakes the monster, and a player who loses all health starts again in
 * a reloaded scene. One test replays a recorded input script; the others reach the same situations
 * by calling components directly and advancing game time. Fell, Standing and BeTaken are the
 * shared steps. Because being taken reloads the scene, objects are looked up again by name after
 * it, and ScenesLoaded tells a finished reload from a pending one.
 */
using System.Numerics;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Hazards;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The forest played headless: its scripted play-through (the one the window test shows) and what its content must hold.</summary>
public sealed class ForestPlayTests
{
    // The quick build finds flat tops exactly, where the general ray cast's answer wanders by up to about 1e-4.
    private const float HeightTolerance = 2e-4f;

    // The window runs near 120 frames a second; the player's turn is a share per frame, so much
    // slower frame rates aim the blows differently and are not what the script is written for.
    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    public void The_chase_script_takes_the_tools_fells_the_growths_wakes_the_monster_and_is_vomited_on(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("Forest");
        // Must be set before any time is advanced, so the whole script is played at this rate.
        game.FrameStep = frameStep;
        game.Run.Registry.GetOrCreate<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "ForestChase.input")));
        // The waits follow the timing of the script: tools in hand by 6.5 seconds, at the growths
        // by 12, all growths felled by 25.5. Changing the script's pace means changing these too.
        game.Advance(6.5);
        Assert.True(Inventory.instance!.HasBeenCollected("knife") && Inventory.instance!.HasBeenCollected("axe"));
        Assert.False(game.Find("Monster").OwnActive);

        // At the growths the set view of the bramble wall takes over from the follow camera.
        game.Advance(5.5);
        Assert.Same(game.Get<VirtualCamera>("GrowthCamera"), game.Run.Registry.GetOrCreate<CameraSystem>().Live);

        game.Advance(13.5);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Growth" && o.IsAlive);
        Assert.True(game.Find("Monster").OwnActive);
        Assert.True(game.Find("WakeSign").OwnActive);

        // The monster comes across the clearing to the player, roaring as each attack begins, and the
        // player camera shakes. Watched until the first hit: a player left standing is later taken
        // and starts again at the edge of the wood, with full health.
        CameraNoise noise = game.Get<VirtualCamera>("FollowCamera").noise;
        var health = game.Get<HealthManager>("Player");
        float strongest = 0f;
        // Waits at most 30 seconds of game time, 3600 frames at 1/120 or 1800 at 1/60, and stops
        // on the frame the health first drops from 3.
        for (int i = 0; i < 30 / frameStep && health.hitPoints == 3; i++)
        {
            game.Frames(1);
            // The shake rises and fades, so its peak has to be gathered frame by frame; reading it
            // after the loop could miss it.
            strongest = MathF.Max(strongest, noise.amplitudeGain);
        }
        Assert.Equal(2.5f, strongest);
        Assert.True(health.hitPoints < 3, $"the monster should have reached the player at {game.Find("Player").Transform.Position}; it is at {game.Find("Monster").Transform.Position}");
        Assert.Contains("Player Damaged!", game.Log);
        Assert.Equal(MonsterState.Attacking, game.Get<FleshGuyLogic>("Monster").monsterState);
    }

    /// <summary>
    /// Strikes the named growth until it is gone, with 0.8 seconds after each blow, the last
    /// included. There is no limit on the blows: a growth that damage could not fell would keep
    /// this looping.
    /// </summary>
    private static void Fell(TestGame game, string growth)
    {
        while (Standing(game, growth))
        {
            game.Run.Scene.Objects.First(o => o.Name == "Growth" && o.IsAlive && o.Transform.Parent!.SceneObject.Name == growth).Get<Tumor>()!.Damage();
            game.Advance(0.8);
        }
    }

    /// <summary>
    /// Takes the player from full health to a finished reload. Expects 3 hit points at the start,
    /// and leaves the caller in a new Forest scene, where objects fetched earlier belong to the old
    /// one.
    /// </summary>
    private static void BeTaken(TestGame game)
    {
        game.Find("Player").Transform.Position = new Vector3(0, 0, 20);
        int loads = game.Run.ScenesLoaded;
        for (int hit = 0; hit < 3; hit++)
        {
            game.Get<HealthManager>("Player").DamagePlayer();
            game.Advance(1.6);
        }
        Assert.True(game.Get<PlayerController>("Player").deadMode);
        Assert.True(game.Find("Taken").OwnActive);
        // 1.6 seconds after the third hit the sign is up but the scene is still the old one; the
        // reload comes within the next 4 seconds, and exactly once.
        Assert.Equal(loads, game.Run.ScenesLoaded);
        game.Advance(4.0);
        Assert.Equal(loads + 1, game.Run.ScenesLoaded);
        Assert.Equal("Forest", game.Run.Scene.Name);
    }

    /// <summary>
    /// Each growth object is called "Growth", so the parent's name tells west, middle and east
    /// apart. Every living one must have a parent.
    /// </summary>
    private static bool Standing(TestGame game, string growth) =>
        game.Run.Scene.Objects.Any(o => o.Name == "Growth" && o.IsAlive && o.Transform.Parent!.SceneObject.Name == growth);

    [Fact]
    public void Taken_by_the_forest_the_player_starts_again_at_its_edge_with_full_health_the_tools_still_held_and_the_felled_growth_still_down()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        // Put straight into the inventory, since only its survival through the reload matters
        // here.
        Inventory.instance!.AddToCollectedObjectsList("knife");
        Fell(game, "GrowthWest");
        BeTaken(game);
        Assert.False(game.Get<PlayerController>("Player").deadMode);
        Assert.Equal(3, game.Get<HealthManager>("Player").hitPoints);
        Assert.False(game.Find("Taken").OwnActive);
        Vector3 at = game.Find("Player").Transform.Position;
        // The starting place at the edge of the wood, as opposed to Z = 7.5 when all growths are
        // down.
        Assert.Equal((0f, 24f), (at.X, at.Z));
        Assert.True(Inventory.instance!.HasBeenCollected("knife"));
        Assert.False(Standing(game, "GrowthWest"));
        Assert.True(Standing(game, "GrowthMiddle") && Standing(game, "GrowthEast"));
        Assert.True(game.Find("BarrierSign").OwnActive);
        // Two growths still stand, so even a long wait must not wake the monster.
        game.Advance(5);
        Assert.False(game.Find("Monster").OwnActive);

        // Back at the title the journey is over: a new one finds the growth standing again.
        game.Run.Scene.FindFirst<QuitGame>()!.QuitToMainMenu();
        game.Advance(4);
        Assert.Equal("MainMenu", game.Run.Scene.Name);
        game.Load("Forest");
        game.Frames(2);
        // Felled growths are remembered across being taken but forgotten through the main menu,
        // and this separates the two.
        Assert.True(Standing(game, "GrowthWest"));
    }

    [Fact]
    public void The_monster_wakes_after_a_moments_grace_when_the_last_growth_falls_and_again_when_the_forest_takes_the_player_back_just_past_the_gap()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        Fell(game, "GrowthWest");
        Fell(game, "GrowthEast");
        Fell(game, "GrowthMiddle");
        Assert.True(game.Find("WakeSign").OwnActive);
        // Fell has already waited 0.8 seconds after the last blow, so the monster sleeps at least
        // that long and is awake 3 seconds after it.
        Assert.False(game.Find("Monster").OwnActive);
        game.Advance(2.2);
        Assert.True(game.Find("Monster").OwnActive);

        BeTaken(game);
        Assert.False(Standing(game, "GrowthWest") || Standing(game, "GrowthMiddle") || Standing(game, "GrowthEast"));
        // With every growth already down on loading, the sign shows at once, but the monster's
        // wait begins anew.
        Assert.True(game.Find("WakeSign").OwnActive);
        Assert.False(game.Find("Monster").OwnActive);
        game.Advance(0.5);
        Vector3 at = game.Find("Player").Transform.Position;
        // The restart is just past the gap, not at the wood's edge, and the player can already
        // move before the monster wakes.
        Assert.Equal((0f, 7.5f), (at.X, at.Z));
        Assert.False(game.Get<PlayerController>("Player").transitionMode);
        game.Advance(2.1);
        Assert.True(game.Find("Monster").OwnActive);
    }

    [Fact]
    public void Quitting_to_the_title_while_the_forest_waits_to_take_the_player_back_stays_at_the_title()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        // Taken before the hits, so the final count covers every load that follows them.
        int loads = game.Run.ScenesLoaded;
        for (int hit = 0; hit < 3; hit++)
        {
            game.Get<HealthManager>("Player").DamagePlayer();
            game.Advance(1.6);
        }
        Assert.True(game.Find("Taken").OwnActive);
        // The forest's fade back has begun to cover the screen when the player quits.
        game.Advance(2.7);
        // Proves the quit really lands in the middle of the fade back to Forest; without it a
        // change of timing could leave the test passing without the clash it is about.
        Assert.Contains(TransitionService.Of(game.Run).Running, t => t.SceneName == "Forest" && t.Coverage > 0.3f);

        game.Run.Scene.FindFirst<QuitGame>()!.QuitToMainMenu();
        // Long enough for a forest reload that had not been dropped to show itself.
        game.Advance(10);
        Assert.Equal("MainMenu", game.Run.Scene.Name);
        // One load in all, the menu's; a count of two would mean the forest had loaded as well,
        // even if the menu came last.
        Assert.Equal(loads + 1, game.Run.ScenesLoaded);
    }

    [Fact]
    public void The_growths_close_the_only_way_north_until_they_are_felled()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.Frames(1);
        var surface = game.Get<NavigationSurface>("Navigation");
        // An exact count for the shipped layout: moving or resizing anything that blocks walking
        // in the forest can change it.
        Assert.Equal(18_960, surface.WalkableCells);
        Assert.Empty(NavigationReference.Differences(game.Run, surface, HeightTolerance));
        var monster = game.Find("Monster");
        monster.SetActive(true);
        // The monster's own logic is switched off so that it cannot replace the destination set
        // here; the agent alone finds the path.
        game.Get<FleshGuyLogic>("Monster").Enabled = false;
        var agent = game.Get<NavigationAgent>("Monster");
        agent.SetDestination(new Vector3(0, 0, 20));
        // Blocked: the best it can do is the far side of the bramble wall.
        Assert.True(agent.Corners.Last().Z < 10f, $"path ends at {agent.Corners.Last()}");
        // The part before the slash is what is used: "GrowthWest/Growth" gives "GrowthWest", the
        // parent's name.
        foreach (string name in new[] { "GrowthWest/Growth", "GrowthMiddle/Growth", "GrowthEast/Growth" })
        {
            game.Run.Scene.Objects.First(o => o.Name == "Growth" && o.Transform.Parent!.SceneObject.Name == name.Split('/')[0]).Destroy();
        }
        // A frame must pass before the surface is compared and the path asked for again, so that
        // the removal has taken effect.
        game.Frames(1);
        Assert.Empty(NavigationReference.Differences(game.Run, surface, HeightTolerance));
        agent.SetDestination(new Vector3(0, 0, 20));
        // The same destination is now reached, to one decimal place, where the blocked path ended
        // short of Z = 10.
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
        // Shows the monster had left its starting place and was on the move; otherwise standing
        // still behind the panel would prove nothing.
        Assert.NotEqual(new Vector3(0, 0, -11), before);
        // Calls the handler as a pressed pause button would, without going through the input
        // router.
        player.OnPauseGame(new InputNotification("Pause", InputPhase.Performed, InputValueKind.Button, new Vector2(1, 0), InputDeviceKind.KeyboardMouse));
        Assert.True(game.Find("OptionsPanel").OwnActive);
        game.Advance(5.0);
        Assert.Equal(before, game.Find("Monster").Transform.Position);
        Assert.Equal(3, game.Get<HealthManager>("Player").hitPoints);
    }

    [Fact]
    public void The_wanderers_walk_their_rounds_one_in_order_one_never_choosing_its_last_waypoint()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        var inOrder = game.Get<WaypointMovement>("WandererInOrder");
        var atRandom = game.Get<WaypointMovement>("WandererAtRandom");
        // Starts with the index held at load, so the first target counts as part of the round.
        var orderSeen = new List<int> { inOrder.waypointIndex };
        var randomSeen = new HashSet<int>();
        for (int i = 0; i < 60 * 60; i++)
        {
            game.Frames(1);
            // Adds an index only when it changes, which turns 3600 frames into the order of
            // visits.
            if (inOrder.waypointIndex != orderSeen[^1])
            {
                orderSeen.Add(inOrder.waypointIndex);
            }
            randomSeen.Add(atRandom.waypointIndex);
        }
        // Four waypoints, walked in order and wrapping from 3 to 0; five entries are needed to see
        // the round begin again.
        Assert.Equal([1, 2, 3, 0, 1], orderSeen.Take(5));
        // It starts toward index 1; afterwards only 0 to 2 are drawn.
        Assert.DoesNotContain(3, randomSeen);
        // At least two different targets, so a wanderer stuck on its first one does not pass.
        Assert.True(randomSeen.Count >= 2);
    }
}
