/*
 * Edits scene and template files under a running TestGame and checks when SceneWatcher reloads the
 * scene. The constructor writes a Room scene that uses a Lamp template into a temporary folder,
 * and Start loads it and hands back the game with its watcher. Tests then rewrite files through
 * Save, advance game time so the watcher can poll, and read its Reloads count and Problem. Save
 * must be used for these writes, because it gives each one a distinct modification time.
 */
using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.SceneFiles;

/// <summary>Saving a scene or one of its templates while the game runs reloads the scene in place; a broken save keeps the old one.</summary>
public sealed class SceneWatcherTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-watch-").FullName;
    /// <summary>
    /// Lies ten minutes back so that the stamps, one second apart, stay in the past: the first save
    /// gets epoch plus 1 second, the second plus 2.
    /// </summary>
    private readonly DateTime epoch = DateTime.UtcNow.AddMinutes(-10);
    private int saves;

    public SceneWatcherTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Save("scenes/Room.json", Room("[1, 1, 1]"));
        Save("templates/Lamp.json", Lamp("#ffffff"));
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    private static string Room(string crateSize, string extra = "") => $$"""
        { "objects": [
          { "name": "Player", "tag": "Player", "position": [0, 0, 5] },
          { "name": "Crate", "components": [ { "type": "PrimitiveShape", "size": {{crateSize}} } ] },
          { "template": "Lamp" }{{extra}}
        ] }
        """;

    private static string Lamp(string color) => $$"""{ "name": "Lamp", "components": [ { "type": "PrimitiveShape", "color": "{{color}}" } ] }""";

    /// <summary>
    /// Writes a file as an editor would; each save gets its own modification time, since the
    /// test writes faster than some file systems' clocks tick.
    /// </summary>
    private void Save(string file, string text)
    {
        string path = Path.Combine(content, file);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, epoch.AddSeconds(++saves));
    }

    private (TestGame Game, SceneWatcher Watcher) Start()
    {
        TestGame game = TestGame.Start(contentRoot: content).Load("Room");
        SceneWatcher watcher = game.Run.Registry.GetOrCreate<SceneWatcher>();
        // One frame runs with the watcher present before a test changes any file.
        game.Frames(1);
        return (game, watcher);
    }

    [Fact]
    public void Saving_the_scene_or_a_template_reloads_within_a_second_and_the_player_stays_where_it_was()
    {
        (TestGame game, SceneWatcher watcher) = Start();
        using TestGame _ = game;
        Assert.Equal(["scenes/Room.json", "templates/Lamp.json"], game.Run.SceneFiles);
        var player = game.Find("Player");
        // Moves the player away from the (0, 0, 5) in the file, so that a kept position can be
        // told from a freshly loaded one.
        player.Transform.Position = new Vector3(3, 0, -2);
        player.Transform.EulerDegrees = new Vector3(0, 90, 0);
        game.Advance(1);
        // A second without a save brings no reload, even though the running scene now differs from
        // its file.
        Assert.Equal(0, watcher.Reloads);

        Save("scenes/Room.json", Room("[2, 2, 2]"));
        game.Advance(1);
        Assert.Equal(1, watcher.Reloads);
        Assert.Equal(new Vector3(2), game.Get<PrimitiveShape>("Crate").size);
        // The reload builds new objects, so references taken before it are stale. Only the
        // player's placement is carried over to its replacement.
        Assert.NotSame(player, game.Find("Player"));
        Assert.Equal(new Vector3(3, 0, -2), game.Find("Player").Transform.Position);
        Assert.Equal(90f, game.Find("Player").Transform.EulerDegrees.Y, 0.01f);

        Save("templates/Lamp.json", Lamp("#ff0000"));
        game.Advance(1);
        Assert.Equal(2, watcher.Reloads);
        Assert.Equal(new Color(1, 0, 0), game.Get<PrimitiveShape>("Lamp").color);
        Assert.Contains("Watch: reloaded scene 'Room' after a change to its files.", game.Log);
    }

    [Fact]
    public void A_broken_save_keeps_the_running_scene_and_shows_the_located_error_until_a_good_one()
    {
        (TestGame game, SceneWatcher watcher) = Start();
        using TestGame _ = game;
        var crate = game.Find("Crate");

        Save("scenes/Room.json", Room("[2, 2, 2]", extra: """, { "name": "Bad", "colour": 1 }"""));
        game.Advance(1);
        Assert.Equal(0, watcher.Reloads);
        Assert.StartsWith("scenes/Room.json:4: unknown key \"colour\"", watcher.Problem);
        Assert.Contains(game.Log, line => line.StartsWith("Watch: scene 'Room' was not reloaded, the running scene is kept: scenes/Room.json:4:", StringComparison.Ordinal));
        Assert.Same(crate, game.Find("Crate"));
        Assert.True(crate.IsAlive);
        // Another second without a write: the broken file must not count as reloaded later on.
        game.Advance(1);
        Assert.Equal(0, watcher.Reloads);

        // A template the broken save names for the first time is watched too: writing it is the fix.
        Save("scenes/Room.json", Room("[2, 2, 2]", extra: """, { "template": "Rug" }"""));
        game.Advance(1);
        Assert.Contains("there is no template called 'Rug'", watcher.Problem);
        Save("templates/Rug.json", """{ "name": "Rug" }""");
        game.Advance(1);
        Assert.Null(watcher.Problem);
        // Two broken saves and one good state give 1, since failed attempts are not counted.
        Assert.Equal(1, watcher.Reloads);
        Assert.True(game.Find("Rug").IsAlive);
    }

    [Fact]
    public void An_editors_several_writes_of_one_save_give_one_reload_and_no_error()
    {
        (TestGame game, SceneWatcher watcher) = Start();
        using TestGame _ = game;

        // Half a file, seen by a poll, then the rest before the next one.
        Save("scenes/Room.json", Room("[2, 2, 2]")[..40]);
        // A little more than one poll interval, so at least one poll meets the cut-off file before
        // the full text replaces it.
        game.Advance(SceneWatcher.PollSeconds * 1.2);
        Save("scenes/Room.json", Room("[2, 2, 2]"));
        game.Advance(1.5);

        Assert.Equal(1, watcher.Reloads);
        Assert.Null(watcher.Problem);
        // The final state alone would not reveal a passing error, so the log is searched for one
        // as well.
        Assert.DoesNotContain(game.Log, line => line.Contains("not reloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_the_game_loads_is_watched_instead_and_a_scene_from_text_is_not()
    {
        Save("scenes/Hall.json", """{ "objects": [ { "name": "Hall" } ] }""");
        (TestGame game, SceneWatcher watcher) = Start();
        using TestGame _ = game;
        game.Run.RequestSceneLoad("Hall");
        // The requested load is carried out by the next frame, so Hall is current before Room.json
        // is saved.
        game.Frames(1);
        Save("scenes/Room.json", Room("[2, 2, 2]"));
        game.Advance(1);
        Assert.Equal(0, watcher.Reloads);
        Save("scenes/Hall.json", """{ "objects": [ { "name": "Hall" }, { "name": "Bench" } ] }""");
        game.Advance(1);
        Assert.Equal(1, watcher.Reloads);
        Assert.True(game.Find("Bench").IsAlive);

        // The text is loaded under the name Hall, which also has a file. SceneFiles is
        // nevertheless empty, so saving Hall.json must not replace Scratch, and the count stays at
        // 1.
        game.LoadText("""{ "objects": [ { "name": "Scratch" } ] }""", "Hall");
        Assert.Empty(game.Run.SceneFiles);
        Save("scenes/Hall.json", """{ "objects": [ { "name": "Hall" } ] }""");
        game.Advance(1);
        Assert.Equal(1, watcher.Reloads);
        Assert.True(game.Find("Scratch").IsAlive);
    }
}
