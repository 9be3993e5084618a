using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Audio;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The shipped journey's wiring, scene by scene: what the player uses leads where the scenes say.</summary>
public sealed class JourneyContentTests
{
    private static void Place(TestGame game, float x, float z, float yaw = 0f)
    {
        var player = game.Run.Scene.FindWithTag("Player")!;
        PlayerBody.Place(player, new Vector3(x, 0, z));
        player.Transform.Rotation = Engine.Mathematics.Rotations.FromEulerDegrees(new Vector3(0, yaw, 0));
    }

    private static void WaitFor(TestGame game, string scene, double seconds = 6)
    {
        double until = game.Run.Clock.UnscaledTime + seconds;
        while (game.Run.Scene.Name != scene && game.Run.Clock.UnscaledTime < until)
        {
            game.Frames(1);
        }
        Assert.Equal(scene, game.Run.Scene.Name);
        game.Frames(2);
    }

    [Fact]
    public void The_house_study_opens_only_after_the_three_candles_and_its_cellar_door_and_back_door_lead_on()
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        game.Get<Door>("CottageDoor").Interact();
        WaitFor(game, "House");
        Assert.Equal("connections/MeadowHouse", LevelConnection.ActiveConnection?.Name);
        Assert.Equal(new Vector2(0, 3), Flat(game));
        Assert.Equal("music/house", MusicManager.instance!.musicAudioSource!.clip!.Name);

        // The hall wardrobe plays its own opening and stays open.
        game.Get<Door>("Wardrobe").Interact();
        game.Frames(1);
        Assert.Equal(Door.OpenState, game.Get<Engine.Animation.Animator>("Wardrobe").CurrentState());
        game.Get<Door>("Wardrobe").Interact();
        game.Advance(2);
        Assert.False(game.Get<Door>("Wardrobe").isClosed);

        var study = game.Get<Door>("StudyDoor");
        study.Interact();
        Assert.True(study.isShaking);
        game.Advance(1.2);
        Assert.True(game.Find("LockedHint").OwnActive);
        foreach (string candle in new[] { "Candle1", "Candle2", "Candle3" })
        {
            game.Get<TriggerEventOnInteract>(candle).Interact();
            game.Get<TriggerEventOnInteract>(candle).Interact();
        }
        game.Advance(0.3);
        Assert.Equal("materials/LitBulb", Child(game, "Candle2", "Flame").Get<PrimitiveShape>()!.material?.Name);
        Assert.False(study.locked);
        Assert.True(game.Find("Whisper").OwnActive);
        study.Interact();
        Assert.False(study.isClosed);

        game.Get<Door>("CellarDoor").Interact();
        game.Advance(1.5);
        Assert.Equal(new Vector2(3, -15.4f), Flat(game));
        Assert.True(SceneAtmosphere.Current(game.Run).FogDensity > 0.1f);
        game.Advance(1);

        Place(game, 0, -22.5f);
        game.Frames(1);
        Place(game, 0, -25.2f);
        WaitFor(game, "Station");
        Assert.Equal(new Vector2(-14, 2), Flat(game));
    }

    [Fact]
    public void At_the_station_the_bench_brings_the_train_the_blackout_and_the_ride_which_ends_at_the_title()
    {
        using TestGame game = TestGame.Start().Load("Station");
        game.FrameStep = 1.0 / 30;
        game.Frames(2);
        game.Get<TriggerEventOnInteract>("Bench").Interact();
        game.Advance(1);
        Assert.True(game.Get<PlayerController>("Player").transitionMode);
        game.Advance(3.2);
        Assert.False(game.Find("StationLights").OwnActive);
        Assert.Equal("materials/DeadBulb", Child(game, "Lamp3", "Lantern").Get<PrimitiveShape>()!.material?.Name);
        Assert.Contains(game.Run.System<Engine.Audio.AudioPlayback>().Voices.ToArray(), v => v.Clip.Name == "sounds/lightsOut");
        WaitFor(game, "Train", 10);
        Assert.Equal("music/train", MusicManager.instance!.musicAudioSource!.clip!.Name);

        game.FrameStep = 0.1;
        WaitFor(game, "MainMenu", 50);
        Assert.Equal(1f, game.Run.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_panel_quits_to_the_title_and_the_title_plays_into_the_meadow()
    {
        using TestGame game = TestGame.Start().Load("House");
        game.Frames(2);
        game.Get<Engine.UI.UiButton>("QuitToMenuButton").Click();
        WaitFor(game, "MainMenu");
        Assert.DoesNotContain(TransitionService.Of(game.Run).Running, t => t.Coverage >= 1f);
        game.Get<Engine.UI.UiButton>("PlayButton").Click();
        WaitFor(game, "Meadow");
        Assert.Contains(Engine.Application.AdvertisingService.StartRequest, Engine.Application.AppServices.Of(game.Run).Advertising.Requests);
    }

    private static Engine.Scene.SceneObject Child(TestGame game, string parent, string child) =>
        game.Find(parent).Transform.Children.Single(c => c.SceneObject.Name == child).SceneObject;

    private static Vector2 Flat(TestGame game)
    {
        Vector3 at = game.Run.Scene.FindWithTag("Player")!.Transform.Position;
        return new Vector2(MathF.Round(at.X, 1), MathF.Round(at.Z, 1));
    }
}
