/*
 * Checks what carries the player from one scene to another: trigger volumes, objects to use,
 * timers and the quit menu, along with what survives a load. TravelContent supplies named scenes
 * written as JSON, and a test starts in "A", triggers a change and advances past the fade. A
 * LevelChanger records its connection when entered, and the changers in the next scene compare
 * theirs with it to choose the spawn point. Other tests follow the music volume, advert requests,
 * inventory and persistent objects across the change.
 */
using System.Numerics;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Travel;

public sealed class SceneChangeTests
{
    /// <summary>
    /// Writes two objects: a trigger and the spawn point it refers to by name. The box is 2 wide
    /// and centred at height 1, so it reaches from the ground up to 2 and from x − 1 to x + 1. A
    /// null connection is written as JSON null, anything else as a quoted path.
    /// </summary>
    private static string Changer(string name, string? connection, float spawnX, string target = "B", float x = 20) => $$"""
        { "name": "{{name}}", "position": [{{x}}, 1, 0],
          "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 2] },
            { "type": "LevelChanger", "connection": {{(connection is null ? "null" : $"\"connections/{connection}\"")}}, "targetSceneName": "{{target}}", "spawnPoint": "{{name}}Spawn", "transition": "transitions/Fade" } ] },
        { "name": "{{name}}Spawn", "position": [{{spawnX}}, 0, 5] }
        """;

    [Fact]
    public void At_the_first_scene_only_a_changer_without_a_connection_places_the_player()
    {
        // Both changers have a spawn point, Gate's at x = 3 and Plain's at x = -3, so the player's
        // x tells which one placed them.
        using var content = new TravelContent(("A", TravelContent.Scene(Changer("Gate", "AB", 3), Changer("Plain", null, -3, x: -20))));
        using TestGame game = content.Start("A");
        game.Frames(1);
        Assert.Null(LevelConnection.ActiveConnection);
        Assert.Equal(new Vector2(-3, 5), Ground(game));
    }

    [Fact]
    public void Walking_into_a_changer_arrives_at_the_spawn_point_of_the_same_connection_and_the_last_match_decides()
    {
        // Back and Also share the connection AB and would place the player at x = 7 and x = 9;
        // Elsewhere has a different one and x = -7. Arriving at 9 shows that the later match wins
        // and the stranger is passed over.
        using var content = new TravelContent(
            ("A", TravelContent.Scene(Changer("Gate", "AB", 3))),
            ("B", TravelContent.Scene(Changer("Back", "AB", 7, target: "A"), Changer("Elsewhere", "Other", -7, target: "A", x: -20), Changer("Also", "AB", 9, target: "A", x: 40))));
        using TestGame game = content.Start("A");
        game.Frames(1);
        // Puts the player straight into the middle of Gate's trigger; the frame after it lets the
        // entry be noticed.
        game.Find("Player").Transform.Position = new Vector3(20, 0, 0);
        game.Frames(1);

        // The connection is set on entry, while the old scene is still up, so it is there for the
        // changers of the next scene to compare.
        Assert.Equal("connections/AB", LevelConnection.ActiveConnection?.Name);
        Assert.True(game.Get<PlayerController>("Player").transitionMode);
        Assert.Single(TransitionService.Of(game.Run).Running);

        // The fade needs 1.5 s to cover the screen before the load, so 1.6 s is just past it.
        game.Advance(1.6);
        Assert.Equal("B", game.Run.Scene.Name);
        Assert.Equal(new Vector2(9, 5), Ground(game));
        Assert.False(game.Get<PlayerController>("Player").transitionMode);
    }

    [Fact]
    public void A_target_scene_that_cannot_be_loaded_leaves_the_player_in_the_old_scene_free_to_walk_again()
    {
        using var content = new TravelContent(("A", TravelContent.Scene(Changer("Gate", "AB", 3, target: "Nowhere"))));
        using TestGame game = content.Start("A");
        game.ExceptionsExpected = true;
        game.Frames(1);
        game.Find("Player").Transform.Position = new Vector3(20, 0, 0);
        game.Frames(1);
        // The hold has to be seen first, or finding it gone at the end would prove nothing.
        Assert.True(game.Get<PlayerController>("Player").transitionMode);

        game.Advance(3);
        Assert.Equal("A", game.Run.Scene.Name);
        Assert.Contains(game.Log, l => l.StartsWith("Scene 'Nowhere' was not loaded", StringComparison.Ordinal));
        Assert.False(game.Get<PlayerController>("Player").transitionMode);
    }

    [Fact]
    public void A_body_that_is_not_the_player_changes_nothing_and_each_player_entry_starts_a_transition()
    {
        // Stone has a moving body and the tag "player" in lower case, so neither a body nor a tag
        // differing only in case may count as the player.
        using var content = new TravelContent(("A", TravelContent.Scene(Changer("Gate", "AB", 3),
            """{ "name": "Stone", "tag": "player", "position": [0, 0, 10], "components": [ { "type": "CapsuleMover", "radius": 0.3, "height": 0.6, "center": [0, 0.3, 0] } ] }""")));
        using TestGame game = content.Start("A");
        game.Frames(1);
        // Height 0.5 is well within the trigger's range of 0 to 2, so the stone really is inside
        // it.
        game.Find("Stone").Transform.Position = new Vector3(20, 0.5f, 0);
        game.Frames(2);
        Assert.Null(LevelConnection.ActiveConnection);
        Assert.Empty(TransitionService.Of(game.Run).Running);

        Transform(game).Position = new Vector3(20, 0, 0);
        game.Frames(1);
        // A frame outside is needed between the two visits; without it the player would never have
        // left and there would be no second entry.
        Transform(game).Position = new Vector3(0, 0, 0);
        game.Frames(1);
        Transform(game).Position = new Vector3(20, 0, 0);
        game.Frames(1);
        // The first transition is still running when the second starts, so both are counted.
        // Leaving the trigger added none.
        Assert.Equal(2, TransitionService.Of(game.Run).Running.Count);
    }

    [Fact]
    public void A_scene_change_object_works_once_and_fades_the_music()
    {
        using var content = new TravelContent(
            ("A", TravelContent.Scene(
                """{ "name": "Music", "tag": "MusicManager", "components": [ { "type": "AudioSource", "volume": 0.8 } ] }""",
                """{ "name": "Sign", "components": [ { "type": "ChangeSceneOnInteract", "fadeBGM": true, "targetSceneName": "B", "transition": "transitions/Fade" } ] }""")),
            ("B", TravelContent.Scene()));
        using TestGame game = content.Start("A");
        var sign = game.Get<ChangeSceneOnInteract>("Sign");
        var music = game.Get<Engine.Audio.AudioSource>("Music");
        sign.Interact();
        game.Advance(1);
        // Taken before the second use, so that call cannot affect it. The volume started at 0.8,
        // and the range below asks for a fade that is under way but not finished.
        float afterOne = music.volume;
        sign.Interact();
        Assert.False(sign.canInteract);
        Assert.Single(TransitionService.Of(game.Run).Running);
        Assert.InRange(afterOne, 0.05f, 0.7f);
    }

    /// <summary>
    /// Without a direct change, the load comes after the 1.5 s delay plus 1.5 s of covering, so at
    /// 3 s. A direct change skips the covering and loads at 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5 + 1.5)]
    [InlineData(true, 1.5)]
    public void A_timer_changes_scene_after_its_delay_and_fades_the_music_from_then(bool direct, double loadedAt)
    {
        using var content = new TravelContent(
            ("A", TravelContent.Scene(
                """{ "name": "Music", "tag": "MusicManager", "components": [ { "type": "AudioSource", "volume": 1, "output": "Music" }, { "type": "MusicManager" } ] }""",
                $$"""{ "name": "Timer", "components": [ { "type": "ChangeSceneTimer", "changeSceneNoTransition": {{(direct ? "true" : "false")}}, "delayTime": 1.5, "fadeBGM": true, "targetSceneName": "B", "transition": "transitions/Fade" } ] }""")),
            ("B", TravelContent.Scene()));
        using TestGame game = content.Start("A");
        game.FrameStep = 0.01;
        var music = game.Get<Engine.Audio.AudioSource>("Music");
        game.Frames(1);
        Assert.Empty(AppServices.Of(game.Run).Advertising.Requests);
        game.Get<ChangeSceneTimer>("Timer").TransitionToSceneOnDelay();
        // The advert is asked for by the call itself, before the delay has run.
        Assert.Equal([AdvertisingService.StartRequest], AppServices.Of(game.Run).Advertising.Requests);

        // Just short of the 1.5 s delay, so the music must still be at full volume.
        game.Advance(1.45);
        Assert.Equal(1f, music.volume);
        // Steps one frame at a time so that the clock stops within a frame of the load.
        while (game.Run.Scene.Name == "A")
        {
            game.Frames(1);
        }
        // The 0.01 is the single frame that ran before the call. The tolerance of 0.03 allows for
        // three frames.
        Assert.Equal(loadedAt, game.Run.Clock.Time - 0.01, 0.03);
        // The 2-second fade began at the delay and is still running when the new scene shows.
        Assert.InRange(music.volume, 0.01f, direct ? 1f : 0.6f);
        // Longer than the whole 2 s fade, so it has ended in both cases. The fade therefore goes
        // on after the scene has changed.
        game.Advance(2.1);
        Assert.Equal(0f, music.volume);
    }

    [Fact]
    public void A_timer_waits_to_be_told_and_each_call_asks_for_the_advert_and_starts_another_change()
    {
        using var content = new TravelContent(
            ("A", TravelContent.Scene("""{ "name": "Timer", "components": [ { "type": "ChangeSceneTimer", "delayTime": 5, "targetSceneName": "B", "transition": "transitions/Fade" } ] }""")),
            ("B", TravelContent.Scene()));
        using TestGame game = content.Start("A");
        game.Advance(1);
        Assert.Empty(TransitionService.Of(game.Run).Running);
        var timer = game.Get<ChangeSceneTimer>("Timer");
        timer.TransitionToSceneOnDelay();
        timer.TransitionToSceneOnDelay();
        // Both are listed at once despite the 5 s delay, so the wait is spent inside a running
        // transition.
        Assert.Equal(2, TransitionService.Of(game.Run).Running.Count);
        Assert.Equal([AdvertisingService.StartRequest, AdvertisingService.StartRequest], AppServices.Of(game.Run).Advertising.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_to_the_main_menu_empties_the_inventory_resets_the_carrots_and_removes_the_counter(bool withCounter)
    {
        // The text begins with a comma so that it can follow the last object; left empty, the list
        // is still valid JSON.
        string counter = withCounter ? """, { "name": "Counter", "tag": "CarrotUI" }""" : "";
        using var content = new TravelContent(
            ("A", TravelContent.Scene($$"""{ "name": "Inventory", "components": [ { "type": "Inventory" } ] }, { "name": "Menu", "components": [ { "type": "QuitGame", "transition": "transitions/Fade" } ] }{{counter}}""")),
            ("MainMenu", """{ "objects": [ { "name": "Title" } ] }"""));
        using TestGame game = content.Start("A");
        // This reference is used again after MainMenu has loaded, so the inventory has to outlive
        // its scene.
        Inventory inventory = Inventory.instance!;
        inventory.AddToCollectedObjectsList("knife");
        // Five carrots bring the stew ingredients, so the list holds more than the knife when the
        // quit empties it.
        for (int i = 0; i < 5; i++)
        {
            inventory.AddToCarrotCount();
        }
        // Stopped time stands for a paused game; quitting has to set it running again.
        game.Run.Clock.TimeScale = 0f;

        game.Get<QuitGame>("Menu").QuitToMainMenu();
        game.Frames(1);

        Assert.Equal(1f, game.Run.Clock.TimeScale);
        Assert.Empty(inventory.collectedObjects);
        Assert.Equal(0, inventory.carrotsCollected);
        // In the case without a counter this holds from the start, and the test shows that
        // quitting copes with its absence.
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Counter" && o.IsAlive);
        game.Advance(1.6);
        Assert.Equal("MainMenu", game.Run.Scene.Name);

        // A new game's fifth carrot brings the stew ingredients again.
        for (int i = 0; i < 5; i++)
        {
            inventory.AddToCarrotCount();
        }
        // The list was emptied above, so these ingredients can only come from the five new
        // carrots. That needs the counting to have started over as well.
        Assert.True(inventory.HasBeenCollected(Inventory.StewIngredients));
    }

    [Fact]
    public void Quitting_to_the_desktop_asks_the_host_to_close_and_removes_the_counter()
    {
        using var content = new TravelContent(("A", TravelContent.Scene("""{ "name": "Menu", "components": [ { "type": "QuitGame" } ] }, { "name": "Counter", "tag": "CarrotUI" }""")));
        using TestGame game = content.Start("A");
        game.Get<QuitGame>("Menu").QuitToDesktop();
        game.Frames(1);
        // Quitting only raises a request, so the game can still run a frame and the counter's
        // removal can be read.
        Assert.True(AppServices.Of(game.Run).QuitRequested);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Counter" && o.IsAlive);
    }

    [Fact]
    public void A_second_persistence_removes_itself_while_every_load_keeps_another_do_not_destroy_copy()
    {
        using var content = new TravelContent(
            ("A", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Persistence" } ], "children": [ { "name": "Kept" } ] }, { "name": "Lamp", "components": [ { "type": "DoNotDestroy" } ] } ] }"""),
            ("B", """{ "objects": [ { "name": "Plain" } ] }"""));
        using TestGame game = content.Start("A");
        Persistence first = Persistence.instance!;
        // A is loaded twice with B in between, so a second Keeper and a second Lamp appear beside
        // the ones carried over. The frame gives the extra Keeper time to remove itself.
        game.Load("B").Load("A").Frames(1).Load("B");

        Assert.Same(first, Persistence.instance);
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "Keeper" && o.IsAlive);
        // The extra Keeper takes its child with it, so only the first one's child is left.
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "Kept" && o.IsAlive);
        // Lamp makes no such check for a copy, so one stays from each load of A.
        Assert.Equal(2, game.Run.Scene.Objects.Count(o => o.Name == "Lamp" && o.IsAlive));
    }

    /// <summary>Where the player stands on the ground (x, z); the capsule's skin lifts it a little.</summary>
    private static Vector2 Ground(TestGame game) => new(Transform(game).Position.X, Transform(game).Position.Z);

    /// <summary>
    /// Looks the player up afresh on each call, so after a load it gives the transform in the
    /// current scene and not one kept from the old.
    /// </summary>
    private static Engine.Scene.Transform Transform(TestGame game) => game.Find("Player").Transform;
}
