using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Guidance;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.World;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// The recorded play-through of the whole game, from the title to the end, played headless through
/// the real bindings and menus at two frame rates: every milestone of the story must come, in order.
/// </summary>
public sealed class WholeGameScriptTests
{
    private const double PlayTimeLimit = 300;

    private static readonly string[] Items = ["heardopening", "mushrooms", "shovel", "stewingredients", "knife", "axe"];

    private static readonly string[] Story =
    [
        "scene Meadow", "item heardopening", "talked to Bram", "item mushrooms", "item shovel", "carrots 5", "item stewingredients",
        "quest stew", "talked to Odile", "cottage unlocked", "paused", "music volume -10", "music volume -15", "resumed at music volume -10",
        "scene House", "wardrobe opened", "study unlocked", "study entered, the view back on the player", "scene Forest", "item knife", "item axe", "growths felled", "monster awake",
        "scene Station", "scene Train", "scene MainMenu",
    ];

    // What each scene's objective line says, in the order the play-through meets it: it follows the
    // story step by step and tells the truth at each moment (the house's last line once the way down
    // is found, the forest's call to run once the growths fall).
    private static readonly string[] Objectives =
    [
        "Meadow: Talk to Odile by the garden gate", "Meadow: Dig five carrots in the garden", "Meadow: Bring five carrots to Odile",
        "Meadow: Go in at the cottage door, east of the garden",
        "House: Light the three candles in the parlour", "House: Find the way down: through the study", "House: Leave by the cellar's far door",
        "Forest: Take the knife and the axe from the trail", "Forest: Cut down the three growths", "Forest: Run north to the lamp on the station road!",
        "Station: Sit on the platform bench and wait for the train", "Station: Wait for the last train",
        "Train: Ride the last train home", "Train: ",
    ];

    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    public void The_whole_game_script_plays_from_the_title_through_every_scene_to_the_end(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("MainMenu");
        game.FrameStep = frameStep;
        InputScript script = InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "WholeGame.input"));
        game.Run.Registry.GetOrCreate<InputRouter>().Play(script);
        var milestones = new Milestones(game);
        UiSystem ui = UiSystem.Of(game.Run);
        // About three minutes: the script's last press sits the player on the station bench, and the
        // ride to the end takes about a minute more.
        while (!milestones.Seen.Contains("scene MainMenu") && game.Run.Clock.UnscaledTime < PlayTimeLimit)
        {
            // The host lays the menus out each frame; the selection moves over what was laid out.
            ui.Layout(1280, 720);
            game.Frames(1);
            milestones.Observe();
        }

        Assert.True(Story.SequenceEqual(milestones.Seen), "reached: " + string.Join(", ", milestones.Seen));
        Assert.Equal(Objectives, milestones.ObjectiveLines);
        Assert.Equal("MainMenu", game.Run.Scene.Name);
        // Fled, not caught: the monster never reached the player.
        Assert.Equal(3, milestones.LowestHealth);
    }

    /// <summary>The story's milestones in the order a play-through first reaches them.</summary>
    private sealed class Milestones(TestGame game)
    {
        public List<string> Seen { get; } = [];

        public int LowestHealth { get; private set; } = int.MaxValue;

        /// <summary>Each change of the objective line, as "Scene: words" (empty words: the line is hidden).</summary>
        public List<string> ObjectiveLines { get; } = [];

        /// <summary>Notes whatever milestone the frame reached.</summary>
        public void Observe()
        {
            string scene = game.Run.Scene.Name;
            // The title the game starts on is not a milestone; coming back to it is.
            if (scene != "MainMenu" || Seen.Count > 0)
            {
                Note($"scene {scene}");
            }
            // A hidden guidance screen is not found at all: that reads as an empty line.
            string objective = game.Run.Scene.FindFirst<ObjectiveLine>()?.Current ?? "";
            if (scene != "MainMenu" && ObjectiveLines.LastOrDefault() != $"{scene}: {objective}")
            {
                ObjectiveLines.Add($"{scene}: {objective}");
            }
            if (Inventory.instance is { } inventory)
            {
                if (inventory.carrotsCollected >= 5)
                {
                    Note("carrots 5");
                }
                foreach (string item in Items.Where(inventory.HasBeenCollected))
                {
                    Note($"item {item}");
                }
            }
            if (QuestTracker.instance?.CheckIfQuestComplete("stew") == true)
            {
                Note("quest stew");
            }
            if (game.Run.Scene.FindFirst<DialogueManager>() is { dialogueMode: true }
                && game.Run.Scene.Objects.FirstOrDefault(o => o.Name == "SpeakerName")?.Get<UiText>()?.text is { } speaker and not "Hollowmere")
            {
                Note($"talked to {speaker}");
            }
            switch (scene)
            {
                case "Meadow":
                    if (game.Find("OptionsPanel").OwnActive)
                    {
                        Note("paused");
                        Note($"music volume {game.Get<UiSlider>("MusicSlider").value}");
                    }
                    else if (Seen.Contains("paused"))
                    {
                        Note($"resumed at music volume {game.Get<UiSlider>("MusicSlider").value}");
                    }
                    if (!game.Get<Door>("CottageDoor").locked)
                    {
                        Note("cottage unlocked");
                    }
                    break;
                case "House":
                    if (!game.Get<Door>("Wardrobe").isClosed)
                    {
                        Note("wardrobe opened");
                    }
                    if (!game.Get<Door>("StudyDoor").locked)
                    {
                        Note("study unlocked");
                    }
                    // The open study door's focus camera gives the view back once the player steps in.
                    if (!game.Get<Door>("StudyDoor").isClosed && !game.Get<FocusCameraObject>("StudyDoor").isFocused && game.Find("Player").Transform.Position.Z < -3f)
                    {
                        Note("study entered, the view back on the player");
                    }
                    break;
                case "Forest":
                    if (!game.Run.Scene.Objects.Any(o => o.Name == "Growth" && o.IsAlive))
                    {
                        Note("growths felled");
                    }
                    if (game.Find("Monster").OwnActive)
                    {
                        Note("monster awake");
                    }
                    LowestHealth = Math.Min(LowestHealth, game.Get<HealthManager>("Player").hitPoints);
                    break;
            }
        }

        private void Note(string milestone)
        {
            if (!Seen.Contains(milestone))
            {
                Seen.Add(milestone);
            }
        }
    }
}
