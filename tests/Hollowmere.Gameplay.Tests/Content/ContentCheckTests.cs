/*
 * Runs the content check over the shipped folder and over copies damaged on purpose, and compares
 * the whole list of reported lines. The constructor copies the shipped content into a fresh
 * temporary folder, Break edits that copy, and ContentCheck.Run reads it together with the travel
 * rules. The lists are compared in order and in full, so an extra line that merely follows from a
 * mistake fails a test just as a missing one does. The last test runs a live game on the same copy
 * and expects its scene watcher to word the problem as the check does.
 */
using Hollowmere.Engine.Content;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Travel;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// Checking a whole content folder: every mistake once, with its location, nothing that only
/// follows from one, and what no load can see (unused, unreached, a passage with no far side).
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives every test
    /// its own copy and damage done in one cannot reach another.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "hollowmere-check-tests", Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        string shipped = ContentLocator.Find();
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the parent must exist first; creating one that
            // is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void The_shipped_content_has_nothing_to_report() =>
        Assert.Empty(ContentCheck.Run(ContentLocator.Find(), TravelCheckRules.Rules));

    [Fact]
    public void Five_mistakes_in_five_files_give_five_lines_and_nothing_that_follows_from_them()
    {
        // A broken model and a broken transition are named by most scenes; the broken object in the
        // meadow is referred to by others; the crate template is used three times.
        Break("models/Cook.json", "\"color\": \"#8e2f2a\" },", "\"color\": \"#8e2f2z\" },");
        Break("transitions/Fade.json", "\"coverTime\": 1.5", "\"coverTime\": -1");
        Break("templates/Crate.json", "\"size\": [1, 1, 1]", "\"sise\": [1, 1, 1]");
        Break("scenes/Meadow.json", "\"type\": \"ParticleEmitter\", \"emissionRate\": 14", "\"type\": \"ParticleEmiter\", \"emissionRate\": 14");
        // The meadow changes often; its line is looked up rather than written down.
        int steamLine = LineOf("scenes/Meadow.json", "\"type\": \"ParticleEmiter\"");
        // The line in the script stays well formed up to its last word, so the message can name
        // the exact word that is wrong.
        Break("scripts/DigOneCarrot.input", "0.50 key E press", "0.50 key E prss");

        IReadOnlyList<string> lines = ContentCheck.Run(content, TravelCheckRules.Rules);

        // Wording, line numbers and order are all pinned: a shift of lines in these shipped files,
        // or a change in the order folders are checked, must be matched here.
        Assert.Equal(
        [
            "models/Cook.json:5: part 'Hips': \"color\" is \"#rrggbb\" or \"#rrggbbaa\", not the text \"#8e2f2z\"",
            "transitions/Fade.json:2: \"coverTime\" is a number from 0 to 60, not the number -1",
            "scripts/DigOneCarrot.input:6: a key goes 'down', 'up' or 'press', not 'prss'",
            $"scenes/Meadow.json:{steamLine}: object 'StewPot/StewFire/Steam', component 'ParticleEmiter', there is no component type 'ParticleEmiter' (did you mean 'ParticleEmitter'?)",
            "templates/Crate.json:4: object 'Crate1', component 'PrimitiveShape', field 'sise', PrimitiveShape has no field 'sise' (did you mean 'size'?)",
        ], lines);
    }

    [Fact]
    public void What_no_load_sees_is_reported_an_unused_template_and_passage_an_unreached_scene_and_a_passage_without_a_far_side()
    {
        // The three added files are valid in themselves; what is reported is that nothing refers
        // to them.
        File.WriteAllText(Path.Combine(content, "templates", "Barrel.json"), "{ \"name\": \"Barrel\" }");
        File.WriteAllText(Path.Combine(content, "connections", "Cellar.json"), "{}");
        File.WriteAllText(Path.Combine(content, "scenes", "Attic.json"), "{ \"objects\": [ { \"name\": \"Floor\" } ] }");
        // The wood's way to the station names a passage the station does not receive (its changer names the house's).
        Break("scenes/Station.json", "\"connection\": \"connections/ForestStation\"", "\"connection\": \"connections/HouseForest\"");

        IReadOnlyList<string> lines = ContentCheck.Run(content, TravelCheckRules.Rules);

        // The last line points at Forest.json although Station.json was edited: the changer that
        // leads the player there is the one left without a receiver.
        Assert.Equal(
        [
            "templates/Barrel.json: no scene uses this template",
            "connections/Cellar.json: no scene uses this passage",
            "scenes/Attic.json: no passage, door or menu leads to this scene (mark it \"entry\": true if it is opened by name on purpose)",
            $"scenes/Forest.json:{LineOf("scenes/Forest.json", "\"connection\": \"connections/ForestStation\"")}: object 'ToStation', component 'LevelChanger', field 'connection', scene 'Station' has no LevelChanger on 'connections/ForestStation' to receive the player it leads there",
        ], lines);
    }

    [Fact]
    public void A_broken_save_under_watch_shows_the_line_the_check_gives()
    {
        using TestGame game = TestGame.Start(contentRoot: content).Load("House");
        // The watcher is fetched before the file is broken, and half a second is run, so that the
        // edit happens under its eyes.
        SceneWatcher watcher = game.Run.Registry.GetOrCreate<SceneWatcher>();
        game.Advance(0.5);
        string path = Break("scenes/House.json", "\"objects\"", "\"colour\": 1, \"objects\"");
        // Five seconds ahead differs from any time the file had before, however coarsely the file
        // system keeps time.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        game.Advance(1);

        Assert.NotNull(watcher.Problem);
        // Expects exactly one line from the check, equal to the watcher's text.
        Assert.Equal([watcher.Problem], ContentCheck.Run(content, TravelCheckRules.Rules));
    }

    /// <summary>
    /// Counts from 1 and gives the first match. Text that is not found gives 0 (−1 + 1), so a
    /// search for broken text must come after the Break that writes it.
    /// </summary>
    private int LineOf(string file, string text)
    {
        string[] lines = File.ReadAllLines(Path.Combine(content, file));
        return Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal)) + 1;
    }

    /// <summary>
    /// Fails at once if the text to replace is gone from the shipped file, where a silent no-op
    /// would leave the content whole and the test misleading. Replaces every occurrence, so the
    /// text should be specific enough to match the one place meant.
    /// </summary>
    private string Break(string file, string find, string replace)
    {
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        return path;
    }
}
