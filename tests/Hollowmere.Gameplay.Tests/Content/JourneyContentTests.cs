/*
 * Walks the shipped scenes headless and checks that doors, trails, the bench and the menu buttons
 * lead to the right scene, spawn point, music and lighting. A test loads a starting scene, uses
 * objects through Interact or sets the player on a spot with Place, and lets WaitFor run frames
 * until the next scene is in. Flat then gives the player's rounded ground position for comparison.
 * Inventory, QuestTracker, MusicManager and LevelConnection are reached through static members,
 * and the tests rely on quest and passage state lasting across scene changes. The coordinates
 * belong to the scene data, so moving a spawn point there means changing them here.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Transitions;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Audio;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The shipped journey's wiring, scene by scene: what the player uses leads where the scenes say.</summary>
public sealed class JourneyContentTests
{
    /// <summary>
    /// Sets the player down at ground height through PlayerBody.Place instead of writing the
    /// position directly, then turns the player by yaw degrees about the vertical axis. No frame
    /// runs here, so the scene reacts when the caller next advances the game.
    /// </summary>
    private static void Place(TestGame game, float x, float z, float yaw = 0f)
    {
        var player = game.Run.Scene.FindWithTag("Player")!;
        PlayerBody.Place(player, new Vector3(x, 0, z));
        player.Transform.Rotation = Engine.Mathematics.Rotations.FromEulerDegrees(new Vector3(0, yaw, 0));
    }

    /// <summary>
    /// Runs single frames until the named scene is current or the time is up, so a passage that
    /// leads nowhere fails with the name of the scene it stayed in.
    /// </summary>
    private static void WaitFor(TestGame game, string scene, double seconds = 6)
    {
        // Unscaled time keeps the limit working while the game's own clock is stopped, as it can
        // be under the pause menu.
        double until = game.Run.Clock.UnscaledTime + seconds;
        while (game.Run.Scene.Name != scene && game.Run.Clock.UnscaledTime < until)
        {
            game.Frames(1);
        }
        Assert.Equal(scene, game.Run.Scene.Name);
        // Two more frames let the new scene's objects start before the caller looks at them.
        game.Frames(2);
    }

    [Fact]
    public void The_cottage_door_stays_locked_until_the_stew_is_cooked()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = 1.0 / 30;
        game.Advance(1.5);
        var door = game.Get<Door>("CottageDoor");
        door.Interact();
        // A refused door shakes at once; the scene name is checked 2 s later, so that a delayed
        // passage would be noticed too.
        Assert.True(door.isShaking);
        game.Advance(2);
        Assert.Equal("Meadow", game.Run.Scene.Name);

        // Five carrots make the stew ingredients; handing them over completes the quest.
        Inventory.instance!.AddToCollectedObjectsList("stewingredients");
        // Stands in for the talk with the cook. The ingredients are used up, the door unlocked and
        // the fire lit within the 2 s that follow.
        game.Get<Quest>("Cook").CheckQuestCompletion();
        game.Advance(2);
        Assert.False(Inventory.instance!.HasBeenCollected("stewingredients"));
        Assert.False(door.locked);
        Assert.True(Child(game, "StewPot", "StewFire").OwnActive);
        door.Interact();
        WaitFor(game, "House");
    }

    [Fact]
    public void The_house_study_opens_only_after_the_three_candles_and_its_cellar_door_and_back_door_lead_on()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        // The scene has already started, so completing the quest is not enough: the quest line is
        // checked again by hand, and the wait gives its events time to unlock the door.
        QuestTracker.instance!.CompleteQuest("stew");
        game.Get<QuestLineChecker>("StewLine").CheckQuestLineCompletionOnLoad();
        game.Advance(1.2);
        game.Get<Door>("CottageDoor").Interact();
        WaitFor(game, "House");
        Assert.Equal("connections/MeadowHouse", LevelConnection.ActiveConnection?.Name);
        // The spawn point is part of the passage: the same house is entered at (0, 3) from the
        // meadow but at (0, -21.5) from the forest further down.
        Assert.Equal(new Vector2(0, 3), Flat(game));
        Assert.Equal("music/house", MusicManager.instance!.musicAudioSource!.clip!.Name);

        // The hall wardrobe plays its own opening and stays open.
        game.Get<Door>("Wardrobe").Interact();
        game.Frames(1);
        Assert.Equal(Door.OpenState, game.Get<Engine.Animation.Animator>("Wardrobe").CurrentState());
        game.Get<Door>("Wardrobe").Interact();
        game.Advance(2);
        // A second use must not shut the wardrobe, even after 2 s.
        Assert.False(game.Get<Door>("Wardrobe").isClosed);

        var study = game.Get<Door>("StudyDoor");
        study.Interact();
        Assert.True(study.isShaking);
        game.Advance(1.2);
        Assert.True(game.Find("LockedHint").OwnActive);
        string[] candles = ["Candle1", "Candle2", "Candle3"];
        // Checked before any candle is used, so the lit flames found later must come from the
        // interactions.
        Assert.All(candles, candle => Assert.False(Child(game, candle, "Flame").Get<PointLight>()!.IsShining, $"{candle} is cold"));
        foreach (string candle in candles)
        {
            game.Get<TriggerEventOnInteract>(candle).Interact();
            // A second use right after the first must neither put the flame out nor upset the
            // count that unlocks the study.
            game.Get<TriggerEventOnInteract>(candle).Interact();
        }
        game.Advance(0.3);
        Assert.Equal("materials/LitBulb", Child(game, "Candle2", "Flame").Get<PrimitiveShape>()!.material?.Name);
        Assert.All(candles, candle => Assert.True(Child(game, candle, "Flame").Get<PointLight>()!.IsShining, $"{candle} gives light"));
        Assert.False(study.locked);
        Assert.True(game.Find("Whisper").OwnActive);
        study.Interact();
        Assert.False(study.isClosed);
        // The open door's focus view is given back once it has swung, and the way down is signed.
        var studyView = game.Get<Engine.Cameras.VirtualCamera>("StudyDoorCam");
        Assert.Equal(10, studyView.priority);
        game.Advance(1.3);
        Assert.Equal(8, studyView.priority);
        Assert.True(game.Find("CellarSign").OwnActive);

        // Read before going down, so that the cellar is compared with the hall and not with a
        // fixed density.
        float upstairsFog = SceneAtmosphere.Current(game.Run).FogDensity;
        game.Get<Door>("CellarDoor").Interact();
        game.Advance(1.5);
        // The cellar belongs to the same scene, so the move shows in the position and the fog and
        // not in the scene name.
        Assert.Equal(new Vector2(3, -16.4f), Flat(game));
        Assert.True(SceneAtmosphere.Current(game.Run).FogDensity > upstairsFog, "the cellar's damp closes in below");
        game.Advance(1);

        game.Get<Door>("BackDoor").Interact();
        WaitFor(game, "Forest");
        Assert.Equal("connections/HouseForest", LevelConnection.ActiveConnection?.Name);
        Assert.Equal("music/forest", MusicManager.instance!.musicAudioSource!.clip!.Name);
        Assert.Equal(new Vector2(0, 26), Flat(game));

        // The south trail leads back into the cellar, the far side of the wood to the station road.
        Place(game, 0, 29.6f);
        // No Interact is needed here: standing at the trail's end is what starts the passage.
        WaitFor(game, "House");
        Assert.Equal(new Vector2(0, -21.5f), Flat(game));
        game.Get<Door>("BackDoor").Interact();
        WaitFor(game, "Forest");
        // The opposite end of the wood, on the negative Z side, leads to another scene.
        Place(game, 0, -30.1f);
        WaitFor(game, "Station");
        Assert.Equal("connections/ForestStation", LevelConnection.ActiveConnection?.Name);
        Assert.Equal(new Vector2(-14, 2), Flat(game));
    }

    [Fact]
    public void At_the_station_the_bench_brings_the_train_the_blackout_and_the_ride_whose_closing_words_lead_back_to_the_title()
    {
        using TestGame game = TestGame.Start().Load("Station");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        // The lamps are checked as burning first; otherwise the blackout further down would also
        // pass with lamps that never shone.
        string[] lamps = ["Lamp1", "Lamp2", "Lamp3", "Lamp4"];
        Assert.All(lamps, lamp => Assert.True(Child(game, lamp, "Lantern").Get<PointLight>()!.IsShining, $"{lamp} burns"));
        game.Get<TriggerEventOnInteract>("Bench").Interact();
        game.Advance(1);
        Assert.True(game.Get<PlayerController>("Player").transitionMode);
        // The platform view wins by priority, 1 against -1, while transitionMode is on for the
        // player.
        Assert.Equal(1, game.Get<Engine.Cameras.VirtualCamera>("PlatformCamera").priority);
        Assert.Equal(-1, game.Get<Engine.Cameras.VirtualCamera>("FollowCamera").priority);
        game.Advance(3.2);
        // About 4.2 s after the bench was used. The group of lights is off, the bulbs have changed
        // material and the point lights no longer shine; these are separate effects, so each is
        // checked.
        Assert.False(game.Find("StationLights").OwnActive);
        Assert.Equal("materials/DeadBulb", Child(game, "Lamp3", "Lantern").Get<PrimitiveShape>()!.material?.Name);
        Assert.All(lamps, lamp => Assert.False(Child(game, lamp, "Lantern").Get<PointLight>()!.IsShining, $"{lamp} is out"));
        Assert.Contains(game.Run.Registry.GetOrCreate<Engine.Audio.AudioPlayback>().Voices.ToArray(), v => v.Clip.Name == "sounds/lightsOut");
        WaitFor(game, "Train", 10);
        Assert.Equal("music/train", MusicManager.instance!.musicAudioSource!.clip!.Name);

        // The ride is long, so the step is made coarser: 46 s at 0.1 s a frame is 460 frames,
        // against 1380 at the earlier step.
        game.FrameStep = 0.1;
        game.Advance(46);
        Assert.True(game.Find("EndText").OwnActive);
        // The closing words must appear while the train is still the current scene; the return to
        // the title comes afterwards, within 14 s.
        Assert.Equal("Train", game.Run.Scene.Name);
        WaitFor(game, "MainMenu", 14);
        // The title must be left with time running at its normal rate.
        Assert.Equal(1f, game.Run.Clock.TimeScale);
    }

    // The cottage door's passage is still the active one after quitting from the house; the new
    // game must not begin at that door (with E a step from the house) but where the first one did.
    [Fact]
    public void A_new_game_after_quitting_from_the_house_starts_at_the_meadows_first_spawn_point()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        // Taken from the running game instead of written as a number, so the test still holds when
        // the spawn point is moved in the scene.
        Vector2 firstSpawn = Flat(game);
        QuestTracker.instance!.CompleteQuest("stew");
        game.Get<QuestLineChecker>("StewLine").CheckQuestLineCompletionOnLoad();
        game.Advance(1.2);
        game.Get<Door>("CottageDoor").Interact();
        WaitFor(game, "House");
        game.Get<Engine.UI.UiButton>("QuitToMenuButton").Click();
        WaitFor(game, "MainMenu");
        // Past the cover's hold: a cover that stood still with the stopped game would still be full.
        game.Advance(0.5);
        Assert.DoesNotContain(TransitionService.Of(game.Run).Running, t => t.Coverage >= 1f);
        game.Get<Engine.UI.UiButton>("PlayButton").Click();
        WaitFor(game, "Meadow");
        Assert.Contains(Engine.Application.AdvertisingService.StartRequest, Engine.Application.AppServices.Of(game.Run).Advertising.Requests);
        Assert.Equal(firstSpawn, Flat(game));
        // Going back to the title and pressing Play does not clear completed quests.
        Assert.True(QuestTracker.instance!.CheckIfQuestComplete("stew"));
    }

    // Keys and gamepads move the selection by direction alone, so every control of every pause
    // panel must be reachable that way: a player without a mouse has no other way to quit.
    [Theory]
    [InlineData("Meadow")]
    [InlineData("House")]
    [InlineData("Forest")]
    [InlineData("Station")]
    [InlineData("Train")]
    public void Every_control_of_the_pause_panel_is_reached_by_the_arrow_keys_and_the_two_ways_out_lead_to_each_other(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        game.Frames(2);
        // Opens the pause panel by handing the player's controller a performed button press,
        // without going through the key bindings.
        game.Run.Scene.FindWithTag("Player")!.Components.OfType<PlayerController>().Single()
            .OnPauseGame(new InputNotification("Pause", InputPhase.Performed, InputValueKind.Button, Vector2.UnitX, InputDeviceKind.KeyboardMouse));
        UiSystem ui = UiSystem.Of(game.Run);
        // Navigation works on laid-out positions, so the layout has to be done before the first
        // move.
        ui.Layout(1280, 720);
        UiControl[] panel = [.. ui.ShownControls.Where(c => c.Navigable && c.interactable && c.IsVisible)];
        ui.Focus.Navigate(UiDirection.Down);
        // A breadth-first search over the controls. The first Navigate has made a selection to
        // start from; the set holds what has been reached, and the queue what still has to be
        // tried in the four directions.
        var reached = new HashSet<UiControl> { ui.Focus.Selected! };
        var next = new Queue<UiControl>(reached);
        while (next.TryDequeue(out UiControl? from))
        {
            foreach (UiDirection direction in Enum.GetValues<UiDirection>())
            {
                // Navigate moves the selection, so it is put back before each direction; without
                // this the second direction would be tried from a neighbour.
                ui.Focus.Select(from);
                ui.Focus.Navigate(direction);
                // Add returns false for a control already in the set, so each is queued once and
                // the search ends even where controls lead round in a circle.
                if (ui.Focus.Selected is { } to && reached.Add(to))
                {
                    next.Enqueue(to);
                }
            }
        }
        // Guards the next check, which an empty panel would pass without proving anything.
        Assert.True(panel.Length >= 7, $"{panel.Length} controls shown");
        Assert.Empty(panel.Except(reached).Select(c => c.SceneObject.Name));

        // Side by side, the two ways out lead to each other, not up to the wide toggle above them.
        UiButton toMenu = game.Get<UiButton>("QuitToMenuButton"), quit = game.Get<UiButton>("QuitGameButton");
        ui.Focus.Select(quit);
        ui.Focus.Navigate(UiDirection.Left);
        Assert.Same(toMenu, ui.Focus.Selected);
        ui.Focus.Navigate(UiDirection.Right);
        Assert.Same(quit, ui.Focus.Selected);
    }

    [Fact]
    public void The_hollow_log_takes_the_player_back_south_of_the_brambles_and_the_station_path_leads_back_to_the_road_end_of_the_wood()
    {
        using TestGame game = TestGame.Start().Load("Forest");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        Place(game, -10, 7.5f);
        game.Get<TriggerEventOnInteract>("HollowLog").Interact();
        game.Advance(0.2);
        // The player has not moved 0.2 s after the log is used; by 0.8 s the move of 4.8 along Z
        // is done and control is given back.
        Assert.Equal(new Vector2(-10, 7.5f), Flat(game));
        game.Advance(0.6);
        Assert.Equal(new Vector2(-10, 12.3f), Flat(game));
        Assert.False(game.Get<PlayerController>("Player").transitionMode);

        Place(game, 0, -30.1f);
        WaitFor(game, "Station");
        game.Get<ChangeSceneOnInteract>("WoodPath").Interact();
        WaitFor(game, "Forest");
        // The arrival point lies 3.9 in from the spot at Z -30.1 that leads to the station, and
        // differs from the spawn point used when coming from the house.
        Assert.Equal(new Vector2(0, -26.2f), Flat(game));
        Assert.Equal("music/forest", MusicManager.instance!.musicAudioSource!.clip!.Name);
    }

    /// <summary>
    /// Finds a direct child by name below a named object. Names like Flame and Lantern occur under
    /// several parents, so the parent is needed to tell them apart.
    /// </summary>
    private static Engine.Scene.SceneObject Child(TestGame game, string parent, string child) =>
        game.Find(parent).Transform.Children.Single(c => c.SceneObject.Name == child).SceneObject;

    /// <summary>
    /// Drops the height and rounds to one decimal, so a position can be compared exactly: a Z of
    /// -16.38 counts as -16.4.
    /// </summary>
    private static Vector2 Flat(TestGame game)
    {
        Vector3 at = game.Run.Scene.FindWithTag("Player")!.Transform.Position;
        return new Vector2(MathF.Round(at.X, 1), MathF.Round(at.Z, 1));
    }
}
