using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// A session written down as it is played (input changes, uneven frame steps, seed, settings)
/// replays headless to the very same state, frame for frame.
/// </summary>
public sealed class RecordedSessionTests
{
    private const double Tick = 1.0 / 60;
    private const int Seed = 7;

    private static readonly string[] Keys = ["W", "A", "S", "D", "LeftShift", "E", "Space"];

    [Fact]
    public void Uneven_frames_and_random_input_in_the_meadow_replay_to_the_same_state()
    {
        (InputScript script, string end) = Record("Meadow", RandomPlay);

        Assert.True(script.Conditions.StepCount > 1000, $"{script.Conditions.StepCount} steps recorded");
        Assert.Equal(end, Replay(script));
    }

    [Fact]
    public void A_session_that_quits_to_the_title_and_plays_again_replays_to_the_same_state()
    {
        (InputScript script, string end) = Record("MainMenu", QuitToTitleAndPlayAgain);

        Assert.Equal(["Meadow", "MainMenu", "Meadow"], script.Scenes);
        Assert.Equal(end, Replay(script));
    }

    /// <summary>Keys held and let go and the mouse moved at random, over frames of uneven length.</summary>
    private static IEnumerable<double> RandomPlay(TestGame game)
    {
        var random = new Random(20);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        var held = new HashSet<string>();
        for (int frame = 0; frame < 1500; frame++)
        {
            if (random.Next(8) == 0)
            {
                string key = Keys[random.Next(Keys.Length)];
                input.SetKey($"Keyboard/{key}", held.Add(key) || !held.Remove(key));
            }
            if (random.Next(4) == 0)
            {
                input.AddMouseDelta(new Vector2(random.Next(-30, 31), random.Next(-10, 11)));
            }
            yield return random.Next(10) == 0 ? Tick : 0.004 + random.NextDouble() * 0.05;
        }
    }

    /// <summary>Play from the title, walk a little, pause, go down to "Quit to menu" and take it, then Play again.</summary>
    private static IEnumerable<double> QuitToTitleAndPlayAgain(TestGame game)
    {
        var random = new Random(3);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        IEnumerable<double> Frames(double seconds, Func<bool>? until = null)
        {
            for (double waited = 0; waited < seconds && until?.Invoke() != true; waited += 0.025)
            {
                yield return 0.015 + random.NextDouble() * 0.02;
            }
        }
        IEnumerable<double> Press(string key)
        {
            input.SetKey($"Keyboard/{key}", true);
            yield return 0.02;
            input.SetKey($"Keyboard/{key}", false);
            yield return 0.02;
        }
        IEnumerable<double> PlayFromTitle() =>
            Frames(10, () => game.Run.Scene.Name == "MainMenu").Concat(Frames(1.5)).Concat(Press("Enter")).Concat(Frames(10, () => game.Run.Scene.Name == "Meadow")).Concat(Frames(3));

        foreach (double step in PlayFromTitle())
        {
            yield return step;
        }
        input.SetKey("Keyboard/W", true);
        foreach (double step in Frames(2))
        {
            yield return step;
        }
        input.SetKey("Keyboard/W", false);
        foreach (double step in Press("Escape"))
        {
            yield return step;
        }
        // The way out is the last row's left button: down to the bottom, then left.
        for (int i = 0; i < 20 && UiSystem.Of(game.Run).Focus.Selected?.SceneObject.Name is not ("QuitGameButton" or "QuitToMenuButton"); i++)
        {
            foreach (double step in Press("DownArrow"))
            {
                yield return step;
            }
        }
        if (UiSystem.Of(game.Run).Focus.Selected?.SceneObject.Name == "QuitGameButton")
        {
            foreach (double step in Press("LeftArrow"))
            {
                yield return step;
            }
        }
        foreach (double step in Press("Enter").Concat(PlayFromTitle()))
        {
            yield return step;
        }
    }

    /// <summary>Plays <paramref name="play"/> (each item a frame's step, after it set the devices) with a recorder, and returns the record read back and the end state.</summary>
    private static (InputScript Script, string End) Record(string scene, Func<TestGame, IEnumerable<double>> play)
    {
        using TestGame game = TestGame.Start(Seed);
        game.Run.Settings.SetFloat(ViewPreferences.MouseSensitivityKey, 1.7f);
        var recorder = new InputRecorder(Seed, scene, 1280, 720, game.Run.Settings);
        game.Run.Registry.GetOrCreate<InputRouter>().Record(recorder);
        game.Load(scene);
        foreach (double step in play(game))
        {
            UiSystem.Of(game.Run).Layout(1280, 720);
            if (step != Tick)
            {
                recorder.FrameStep(game.Run.Clock.FrameCount + 1, step);
            }
            game.Run.Step(step);
        }
        InputScript script = InputScript.Parse(string.Join('\n', recorder.Lines()), "recorded.input");
        return (script, State(game));
    }

    /// <summary>Plays the record as the window does: its seed, first scene and settings, its steps, one tick where it gives none.</summary>
    private static string Replay(InputScript script)
    {
        Assert.Equal(Seed, script.Conditions.Seed);
        using TestGame game = TestGame.Start(script.Conditions.Seed!.Value);
        script.Conditions.ApplySettings(game.Run.Settings);
        Assert.Equal(1.7f, game.Run.Settings.GetFloat(ViewPreferences.MouseSensitivityKey));
        game.Run.Registry.GetOrCreate<InputRouter>().Play(script);
        game.Load(script.Conditions.StartScene!);
        long frames = FramesOf(script);
        while (game.Run.Clock.FrameCount < frames)
        {
            UiSystem.Of(game.Run).Layout(1280, 720);
            game.Run.Step(script.Conditions.StepOf(game.Run.Clock.FrameCount + 1) ?? Tick);
        }
        return State(game);
    }

    // The record ends with the last frame that was not one tick long; the recordings end on such a frame.
    private static long FramesOf(InputScript script)
    {
        long last = 0;
        for (long frame = 1; frame < 100_000; frame++)
        {
            last = script.Conditions.StepOf(frame) is null ? last : frame;
        }
        return last;
    }

    private static string State(TestGame game)
    {
        var player = game.Run.Scene.FindWithTag("Player");
        return string.Join(" | ",
            $"frame {game.Run.Clock.FrameCount} at {game.Run.Clock.UnscaledTime:R}",
            $"scene {game.Run.Scene.Name} (load {game.Run.ScenesLoaded})",
            player is null ? "no player" : $"player {player.Transform.Position.X:R} {player.Transform.Position.Y:R} {player.Transform.Position.Z:R}",
            $"items {string.Join(",", Inventory.instance?.collectedObjects ?? [])} carrots {Inventory.instance?.carrotsCollected}",
            $"quests {string.Join(",", QuestTracker.instance?.GetCompletedQuests() ?? [])}",
            $"next random {game.Run.Random.Range(0, 1_000_000)}");
    }
}
