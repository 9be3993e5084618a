/*
 * Follows items from being picked up or dug out to their entry in the shared Inventory and the
 * number on the carrot counter. Most tests build a scene through InteractScene, start a collection
 * by a direct call or by sending the Press notification to PlayerInteract, and advance time to
 * check the steps of the animation. Results are read from Inventory.instance, which outlives scene
 * loads; the Meadow test relies on that when it leaves the scene and comes back.
 */
using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Items;

public sealed class CollectableTests
{
    /// <summary>
    /// A finished press of the interact button, passed directly to OnInteract so that no input
    /// device is involved.
    /// </summary>
    private static readonly InputNotification Press = new("Interact", InputPhase.Performed, InputValueKind.Button, new(1, 0), InputDeviceKind.KeyboardMouse);

    /// <summary>
    /// Builds comma-separated scene objects named C1, C2 and so on with ids c1, c2 and so on. They
    /// stand 3 apart along X: Carrots(2) puts C1 at (3, 0, -8) and C2 at (6, 0, -8). The tag
    /// decides whether a collected item counts as a carrot.
    /// </summary>
    private static string Carrots(int count, string tag = "Carrot") => string.Join(",", Enumerable.Range(1, count).Select(i =>
        $$"""{ "name": "C{{i}}", "tag": "{{tag}}", "position": [{{i * 3}}, 0, -8], "components": [ { "type": "HoleCollectable", "collectableID": "c{{i}}" } ] }"""));

    [Fact]
    public void The_fifth_carrot_stores_the_stew_ingredients_before_its_own_id_and_the_sixth_adds_nothing_more()
    {
        using TestGame game = InteractScene.Start(out _, Carrots(6));
        for (int i = 1; i <= 6; i++)
        {
            game.Get<HoleCollectable>($"C{i}").Collect();
        }
        // The carrot count rises before the item's own id is stored, so reaching five inserts
        // "stewingredients" ahead of "c5". The sixth carrot passes the threshold without adding it
        // again.
        Assert.Equal(["c1", "c2", "c3", "c4", "stewingredients", "c5", "c6"], Inventory.instance!.collectedObjects);
        Assert.Equal(6, Inventory.instance!.carrotsCollected);
        // The counter's text follows a collection by about a second, so it is read only after 1.1
        // s.
        game.Advance(1.1);
        Assert.Equal("6", game.Get<UiText>("Count").text);
    }

    /// <summary>
    /// The item has the same component as a carrot and differs only in its tag. Its id is stored,
    /// but the count stays 0 and the counter graphic stays hidden.
    /// </summary>
    [Fact]
    public void A_buried_item_that_is_not_a_carrot_is_stored_but_not_counted()
    {
        using TestGame game = InteractScene.Start(out _, Carrots(1, tag: "Untagged"));
        game.Get<HoleCollectable>("C1").Collect();
        game.Advance(1.1);
        Assert.Equal(["c1"], Inventory.instance!.collectedObjects);
        Assert.Equal(0, Inventory.instance!.carrotsCollected);
        Assert.False(game.Find("Graphic").OwnActive);
    }

    [Fact]
    public void A_collected_item_pops_out_flies_to_the_point_above_the_player_follows_it_and_is_gone_after_four_seconds()
    {
        using TestGame game = InteractScene.Start(out _, Carrots(1));
        var carrot = game.Get<HoleCollectable>("C1");
        carrot.Collect();
        game.Advance(0.6);
        // The scene text puts C1 at Z -8; by 0.6 s the pop-out has brought its local Z to -2.
        Assert.Equal(-2f, carrot.Transform.LocalPosition.Z, 2);
        game.Advance(1.0);
        Assert.True(carrot.moveTowardsPlayer);
        var player = game.Find("Player").Transform;
        // At 1.6 s the flight is over and the item sits exactly 2 above the player.
        Assert.Equal(player.Position + new Vector3(0, 2, 0), carrot.Transform.Position);
        // A small step by the player checks that the item goes on following: one frame later it
        // must be exactly above the new position.
        player.Position += new Vector3(0.1f, 0, 0);
        game.Frames(1);
        Assert.Equal(player.Position + new Vector3(0, 2, 0), carrot.Transform.Position);
        // The total is now just over 4.1 s, past the four seconds after which the item is
        // destroyed.
        game.Advance(2.5);
        Assert.False(carrot.IsSet());
    }

    [Fact]
    public void Digging_a_carrot_counts_it_seven_tenths_of_a_second_after_the_press_and_the_counter_shows_it_a_second_later()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, """
            { "template": "Mound", "name": "Mound", "position": [0, 0, -1.0], "set": { "Pivot/Carrot/HoleCollectable.collectableID": "c1" } }
            """, held: "\"shovel\"");
        // A coarse step of 0.05 s makes the times easy to add up. Counted from the press, the
        // checks below fall at 0.05, 0.65, 0.75, 1.65, 1.8 and 2.1 s.
        game.FrameStep = 0.05;
        game.Frames(1);
        Assert.True(game.Find("Prompt").OwnActive);
        interact.OnInteract(Press);
        Assert.Equal(PlayerState.Dig, NextState(game));
        Assert.True(game.Find("Shovel").OwnActive);
        // The mound loses its tag as soon as digging starts, not when the carrot comes out.
        Assert.Equal("Untagged", game.Find("Mound").Tag);
        // At 0.65 s the hole already shows and the mound's shape is off, but the carrot is not
        // counted until 0.7 s.
        game.Advance(0.6);
        Assert.Equal(0, Inventory.instance!.carrotsCollected);
        Assert.True(game.Find("Hole").OwnActive);
        Assert.False(game.Get<PrimitiveShape>("Mound").Enabled);
        float pitch = game.Get<AudioSource>("Mound").pitch;
        Assert.InRange(pitch, 0.9f, 1.0f);
        game.Advance(0.1);
        Assert.Equal(1, Inventory.instance!.carrotsCollected);
        Assert.True(game.Get<PrimitiveShape>("Carrot").Enabled);
        // The carrot was counted at about 0.7 s, so the counter is due at about 1.7 s: still
        // hidden at 1.65 s, shown at 1.8 s.
        game.Advance(0.9);
        Assert.False(game.Find("Graphic").OwnActive);
        game.Advance(0.15);
        Assert.True(game.Find("Graphic").OwnActive);
        Assert.Equal("1", game.Get<UiText>("Count").text);
        game.Advance(0.3);
        Assert.False(InteractScene.Controller(game).digMode);
        Assert.False(game.Find("Shovel").OwnActive);
    }

    [Fact]
    public void A_picked_up_item_is_held_above_the_player_for_its_sound_then_vanishes_and_cannot_be_used_twice()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, """
            { "template": "Pickup", "name": "ShovelPickup", "position": [0, 0, -1.0], "set": { "InteractCollectable.collectableID": "shovel" } }
            """);
        var shovel = game.Get<InteractCollectable>("ShovelPickup");
        // The pickup stays for as long as its sound lasts, so the waits below use the clip's real
        // length and survive a change of sound.
        float soundLength = game.Get<AudioSource>("ShovelPickup").clip!.Length;
        interact.OnInteract(Press);
        Assert.False(shovel.canInteract);
        Assert.True(Inventory.instance!.HasBeenCollected("shovel"));
        Assert.Same(game.Find("Player").Transform, shovel.Transform.Parent);
        Assert.Equal(2.3f, shovel.Transform.Position.Y - game.Find("Player").Transform.Position.Y, 3);
        // The second press must find nothing to use: canInteract went false on the first, so
        // "shovel" is stored only once.
        interact.OnInteract(Press);
        Assert.Equal(["shovel"], Inventory.instance!.collectedObjects);
        // The item vanishes about half a second after the sound ends: it is alive at 0.45 s past
        // the end and gone at 0.55 s.
        game.Advance(soundLength + 0.45);
        Assert.True(shovel.IsSet());
        game.Advance(0.1);
        Assert.False(shovel.IsSet());
    }

    [Fact]
    public void A_scene_entered_again_shows_dug_holes_and_none_of_the_picked_up_items()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.Get<InteractCollectable>("Shovel").Interact();
        game.Get<DiggableObject>("Mound1").Interact();
        // Long enough for both the pickup and the dig to finish, so that the carrot is counted
        // before the scene is left.
        game.Advance(5);
        Assert.Equal(1, Inventory.instance!.carrotsCollected);

        // A different scene is loaded in between, so Meadow is built afresh. The request is
        // followed by a frame to let the load happen.
        game.Run.RequestSceneLoad("Sample");
        game.Frames(1);
        game.Run.RequestSceneLoad("Meadow");
        game.Advance(1);

        // Fetched again because the component used before the load belonged to the earlier Meadow.
        var mound = game.Get<DiggableObject>("Mound1");
        Assert.True(mound.HasBeenDug());
        Assert.False(mound.canInteract);
        Assert.Equal("Untagged", game.Find("Mound1").Tag);
        // Looks among Mound1's own children, which keeps a hole under another mound from being
        // taken for this one.
        Assert.True(game.Find("Mound1").Transform.Children.Single(c => c.SceneObject.Name == "Hole").SceneObject.OwnActive);
        Assert.False(game.Get<PrimitiveShape>("Mound1").Enabled);
        Assert.False(game.Get<DiggableObject>("Mound2").HasBeenDug());
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Shovel" && o.IsAlive);
        Assert.Equal(1, Inventory.instance!.carrotsCollected);
        // Meadow was loaded twice, yet there must be one inventory and one counter, or carrots
        // could be counted and shown twice.
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "Inventory");
        Assert.Single(game.Run.Scene.Objects, o => o.Name == "CarrotCounter");
    }

    /// <summary>
    /// With "carrotstew" already in the inventory the counter has no place in the scene: after one
    /// frame its object is gone and the static instance is null.
    /// </summary>
    [Fact]
    public void A_counter_that_starts_while_the_stew_is_held_removes_itself()
    {
        using TestGame game = TestGame.Start().LoadText(InteractScene.Text(held: "\"carrotstew\""));
        game.Frames(1);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "CarrotCounter");
        Assert.Null(CarrotCounterUI.instance);
    }

    /// <summary>
    /// Runs one frame before reading the state, so each call also moves the test's clock on by one
    /// FrameStep.
    /// </summary>
    private static PlayerState NextState(TestGame game)
    {
        game.Frames(1);
        return InteractScene.Controller(game).playerState;
    }
}
