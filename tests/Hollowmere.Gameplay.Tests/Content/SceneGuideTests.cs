/*
 * Checks the scene-making guide against the example files and the running game. Snippets cuts the
 * code blocks out of the guide's text; one test finds their lines in the example, and GuideContent
 * uses the meadow block to build a temporary content folder. The other tests load scenes from that
 * folder, either intact or with one piece of the lodge's file changed. Use, EndDialogue and
 * WaitFor play the part of the player, and Flat gives the position to compare.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// docs/making-a-scene.md, proven: its example lodge (Fixtures/guide) holds every snippet the
/// guide shows, loads beside the game's own content with the guide's addition to the meadow, and
/// plays as the guide says; the load errors it quotes are the ones the game gives.
/// </summary>
public sealed class SceneGuideTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this one must stay above Guide and
    /// Fixture, which build their paths from it. The repository is taken to be the folder that
    /// holds the content folder.
    /// </summary>
    private static readonly string Repository = Path.GetDirectoryName(ContentLocator.Find())!;
    /// <summary>
    /// The pattern in Snippets matches bare line feeds, so the guide must be stored with those for
    /// its blocks to be found.
    /// </summary>
    private static readonly string Guide = File.ReadAllText(Path.Combine(Repository, "docs", "making-a-scene.md"));
    private static readonly string Fixture = Path.Combine(Repository, "tests", "Hollowmere.Gameplay.Tests", "Fixtures", "guide");

    /// <summary>The guide's code blocks whose first line names the file they come from ("// scenes/Lodge.json").</summary>
    private static IEnumerable<(string File, string[] Lines)> Snippets() =>
        Regex.Matches(Guide, "```jsonc\n// (?<file>[A-Za-z/]+\\.json)[^\n]*\n(?<body>.*?)```", RegexOptions.Singleline)
            .Select(m => (m.Groups["file"].Value, m.Groups["body"].Value.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l != "...").ToArray()));

    [Fact]
    public void Every_snippet_of_the_guide_is_part_of_the_example_in_order()
    {
        // The meadow block is left out because it is an addition to the game's own scene, which
        // GuideContent puts in.
        var snippets = Snippets().Where(s => s.File != "scenes/Meadow.json").ToList();
        // Without these two checks, a pattern that found no blocks would leave the loop empty and
        // the test green.
        Assert.Contains(snippets, s => s.File == "scenes/Lodge.json");
        Assert.Contains(snippets, s => s.File == "connections/MeadowLodge.json");
        foreach ((string file, string[] lines) in snippets)
        {
            string[] example = File.ReadAllLines(Path.Combine(Fixture, file)).Select(l => l.Trim()).ToArray();
            // The index where the next search starts. A line found at 4 moves it to 5, so the
            // example may have extra lines between two of the guide's, but may not have them in
            // another order, and a line shown twice must occur twice.
            int at = 0;
            foreach (string line in lines)
            {
                int found = Array.IndexOf(example, line, at);
                Assert.True(found >= 0, $"{file}: the guide's line is not in the example (after line {at}): {line}");
                at = found + 1;
            }
        }
    }

    /// <summary>
    /// The order of the steps matters: the keeper is spoken to once without the key, to show that
    /// talk alone completes nothing, and again with it. The trip to the meadow and back then shows
    /// that the finished quest lasts.
    /// </summary>
    [Fact]
    public void The_lodge_loads_its_door_leads_to_the_meadow_and_back_and_the_key_brought_to_the_keeper_completes_her_quest()
    {
        // Declared before the game, so it is disposed after it and the folder outlives the game
        // that reads from it.
        using var content = new GuideContent();
        using TestGame game = TestGame.Start(contentRoot: content.Folder).Load("Lodge");
        game.FrameStep = 1.0 / 30;
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(2);
        Assert.Equal(new Vector2(0, 1.5f), Flat(game));

        var keeper = game.Get<DialogueTrigger>("Keeper");
        Use(game, "Keeper", new Vector3(0, 0, 1));
        Assert.Equal("Amos", game.Get<Engine.UI.UiText>("SpeakerName").text);
        EndDialogue(game);
        Assert.Empty(QuestTracker.instance!.completedQuestList);

        Use(game, "LampKey", new Vector3(-1, 0, 0));
        Assert.True(Inventory.instance!.HasBeenCollected("lampkey"));
        Use(game, "Keeper", new Vector3(0, 0, 1));
        Assert.StartsWith("My key!", game.Get<Engine.UI.UiTypewriter>("DialogueText").Text);
        Assert.Equal(["lampkey"], QuestTracker.instance!.completedQuestList);
        // Completing the quest takes the key away, so from here on the item can no longer tell
        // that the quest is done.
        Assert.False(Inventory.instance!.HasBeenCollected("lampkey"));
        EndDialogue(game);
        game.Advance(1.2);
        Assert.Equal("materials/LitBulb", game.Find("LampGlass").Get<PrimitiveShape>()!.material?.Name);
        Assert.True(game.Find("LampGlass").Get<PointLight>()!.IsShining);

        // No wait here, since WaitFor does the waiting and stops soon after the scene changes.
        // With the offset the player stands at the door's x + 0.5 and z - 1.2, facing straight
        // along z.
        Use(game, "FrontDoor", new Vector3(0, 0, -1), offset: new Vector3(0.5f, 0, 0), wait: 0);
        WaitFor(game, "Meadow");
        Assert.Equal("connections/MeadowLodge", LevelConnection.ActiveConnection?.Name);
        Assert.Equal(new Vector2(-20, -10.5f), Flat(game));

        Use(game, "LodgeDoor", new Vector3(0, 0, 1), offset: new Vector3(0.5f, 0, 0), wait: 0);
        WaitFor(game, "Lodge");
        Assert.Equal(new Vector2(0, 1.5f), Flat(game));
        // The key is gone and the lodge has been left and entered again, so the keeper's words and
        // the lit lamp must come from the remembered quest.
        Assert.StartsWith("My key!", game.Get<DialogueTrigger>("Keeper").GetDialogue().sentences[0]);
        game.Advance(1);
        Assert.Equal("materials/LitBulb", game.Find("LampGlass").Get<PrimitiveShape>()!.material?.Name);
        Assert.DoesNotContain(game.Log, l => l.Contains("was not loaded", StringComparison.Ordinal));
    }

    /// <summary>Each mistake: a piece of the example, what it is changed into, and the message the guide quotes.</summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "\"questItemID\": \"lampkey\"", "\"questItemId\": \"lampkey\"",
          "scenes/Lodge.json:82: object 'Keeper', component 'Quest', field 'questItemId', Quest has no field 'questItemId' (did you mean 'questItemID'?)" },
        { "\"target\": \"LampLine\"", "\"target\": \"LampLines\"",
          "scenes/Lodge.json:86: object 'Keeper', component 'Quest', field 'questEvent[1]', there is no object 'LampLines' in the scene" },
        { "\"template\": \"PauseScreen\"", "\"template\": \"PauseMenu\"",
          "scenes/Lodge.json:18: there is no template called 'PauseMenu' (looked for templates/PauseMenu.json)" },
        { "{ \"name\": \"QuestTracker\", \"components\": [ { \"type\": \"QuestTracker\" } ] },", "",
          "scenes/Lodge.json:82: object 'Keeper', component 'Quest', needs a QuestTracker somewhere in the scene (or on an object kept from an earlier scene), and there is none" },
        { "[0, 0, 1.5] },", "[0, 0, 1.5] }",
          "scenes/Lodge.json:41: this is not valid JSON: '{' is invalid after a value. Expected either ',', '}', or ']'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_in_the_lodge_stops_its_load_with_the_located_message_the_guide_quotes(string piece, string mistake, string message)
    {
        using var content = new GuideContent();
        string path = Path.Combine(content.Folder, "scenes", "Lodge.json");
        string text = File.ReadAllText(path);
        // Replace leaves the text as it is when the piece is not found, so this catches a row that
        // no longer fits the example.
        Assert.Contains(piece, text);
        File.WriteAllText(path, text.Replace(piece, mistake));
        using TestGame game = TestGame.Start(contentRoot: content.Folder);

        // ThrowsAny also takes derived exception types, where Throws would want exactly this one.
        var error = Assert.ThrowsAny<ContentFileException>(() => game.Load("Lodge"));
        // The line number is part of the message: moving lines in the example means changing both
        // this table and the guide.
        Assert.Equal(message, error.Message);
        Assert.Contains(message, Guide);
    }

    [Fact]
    public void Through_the_meadow_door_a_broken_lodge_is_logged_and_the_player_stays_in_the_meadow()
    {
        using var content = new GuideContent();
        string path = Path.Combine(content.Folder, "scenes", "Lodge.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"template\": \"PauseScreen\"", "\"template\": \"PauseMenu\""));
        using TestGame game = TestGame.Start(contentRoot: content.Folder).Load("Meadow");
        // Set before the door is used, because the failed load is meant to happen during play.
        game.ExceptionsExpected = true;
        game.FrameStep = 1.0 / 30;
        Inventory.instance!.AddToCollectedObjectsList("heardopening");
        game.Frames(2);

        // WaitFor would demand that the lodge appears, so a fixed four seconds give the failing
        // load its time instead.
        Use(game, "LodgeDoor", new Vector3(0, 0, 1), offset: new Vector3(0.5f, 0, 0), wait: 4);
        Assert.Equal("Meadow", game.Run.Scene.Name);
        Assert.Contains("Scene 'Lodge' was not loaded: scenes/Lodge.json:18: there is no template called 'PauseMenu' (looked for templates/PauseMenu.json)", game.Log);
        Assert.NotNull(game.Run.Scene.FindWithTag("Player"));
    }

    /// <summary>
    /// Stands the player 1.2 units from the target on the given side, turns them to it and
    /// interacts. The notification is handed straight to PlayerInteract, so no key or binding takes
    /// part.
    /// </summary>
    private static void Use(TestGame game, string target, Vector3 side, Vector3 offset = default, double wait = 2)
    {
        // The height is set to zero, so the player is placed on the ground even when the target
        // hangs higher.
        Vector3 goal = game.Find(target).Transform.Position with { Y = 0 } + offset;
        Engine.Scene.Transform player = game.Run.Scene.FindWithTag("Player")!.Transform;
        PlayerBody.Place(player.SceneObject, goal + side * 1.2f);
        player.LookAt(goal);
        game.Frames(1);
        game.Get<PlayerInteract>("Player").OnInteract(new InputNotification("Interact", InputPhase.Performed, InputValueKind.Button, new(1, 0), InputDeviceKind.KeyboardMouse));
        game.Advance(wait);
    }

    /// <summary>
    /// Steps through the sentences without running frames between them, then gives the game a
    /// second to settle. With no dialogue open, only that second passes.
    /// </summary>
    private static void EndDialogue(TestGame game)
    {
        var manager = game.Run.Scene.FindFirst<DialogueManager>()!;
        while (manager.dialogueMode)
        {
            manager.DisplayNextSentence();
        }
        game.Advance(1);
    }

    private static void WaitFor(TestGame game, string scene)
    {
        // Six seconds of the game's unscaled clock, about 180 frames at the 1/30 step used here,
        // so a scene that never comes ends in the failed check below and not in an endless loop.
        double until = game.Run.Clock.UnscaledTime + 6;
        while (game.Run.Scene.Name != scene && game.Run.Clock.UnscaledTime < until)
        {
            game.Frames(1);
        }
        Assert.Equal(scene, game.Run.Scene.Name);
        game.Frames(2);
    }

    /// <summary>
    /// The player's x and z to one decimal, which absorbs small drift: (-19.97, 0.1, -10.52)
    /// becomes (-20, -10.5).
    /// </summary>
    private static Vector2 Flat(TestGame game)
    {
        Vector3 at = game.Run.Scene.FindWithTag("Player")!.Transform.Position;
        return new Vector2(MathF.Round(at.X, 1), MathF.Round(at.Z, 1));
    }

    /// <summary>A copy of the game's content with the example's files added and the guide's addition put into the meadow.</summary>
    private sealed class GuideContent : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("hollowmere-guide").FullName;

        /// <summary>
        /// The order counts: the game's content first, then the example's files over it, then the
        /// addition to the copied meadow. The real content is only read.
        /// </summary>
        public GuideContent()
        {
            string real = ContentLocator.Find();
            foreach (string file in Directory.GetFiles(real, "*", SearchOption.AllDirectories))
            {
                Copy(file, Path.Combine(Folder, Path.GetRelativePath(real, file)));
            }
            foreach (string file in Directory.GetFiles(Fixture, "*.json", SearchOption.AllDirectories))
            {
                Copy(file, Path.Combine(Folder, Path.GetRelativePath(Fixture, file)));
            }
            // Single throws unless the guide has exactly one block for the meadow.
            string[] addition = Snippets().Single(s => s.File == "scenes/Meadow.json").Lines;
            string meadow = Path.Combine(Folder, "scenes", "Meadow.json");
            const string Objects = "\"objects\": [";
            string text = File.ReadAllText(meadow);
            // Just past the opening bracket: if the 12 characters are found at 20, the text is cut
            // at 32. The addition thus comes first in the list and must bring its own comma before
            // the objects that follow.
            int at = text.IndexOf(Objects, StringComparison.Ordinal) + Objects.Length;
            File.WriteAllText(meadow, text[..at] + string.Join('\n', addition) + '\n' + text[at..]);
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);

        private static void Copy(string from, string to)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
        }
    }
}
