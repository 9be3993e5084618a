/*
 * Checks that a scene whose objects are made on a worker thread before its load behaves like one
 * made during the load. The tests write scene files to a temporary folder, call ReadSceneAhead and
 * then LoadScene, and use the MadeWhere component to tell which thread made the objects. They
 * cover objects that are taken over, objects that must be thrown away because something changed or
 * a setter is written by hand, and a constructor that fails on the worker.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Runtime;

/// <summary>Notes the thread that made it: the worker that reads a scene ahead, or the game's.</summary>
public sealed class MadeWhere : Component
{
    /// <summary>
    /// A field initializer runs as part of construction, so this records the constructing thread
    /// without any moment being delivered.
    /// </summary>
    public readonly int madeOn = Environment.CurrentManagedThreadId;

    public float level;

    public SceneObject? other;
}

/// <summary>A scene-set property whose setter is written by hand, so it might reach the run.</summary>
public sealed class SetThroughCode : Component
{
    private float level;

    [SceneField]
    private float Level
    {
        get => level;
        set => level = value;
    }
}

public sealed class Unmakeable : Component
{
    public Unmakeable() => throw new InvalidOperationException("refused by the constructor");
}

public sealed class SceneReadAheadTests : IDisposable
{
    private const string Here = """{ "objects": [ { "name": "Here" } ] }""";

    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-made-ahead-").FullName;
    /// <summary>
    /// Saved files get write times counted from a fixed point in the past, so two saves close
    /// together still differ by whole seconds.
    /// </summary>
    private readonly DateTime epoch = DateTime.UtcNow.AddMinutes(-10);

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// A second save of the same scene needs a higher second, or its write time would equal that of
    /// the first.
    /// </summary>
    private void Save(string scene, string text, int second = 1)
    {
        string path = Path.Combine(Directory.CreateDirectory(Path.Combine(content, "scenes")).FullName, scene + ".json");
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, epoch.AddSeconds(second));
    }

    /// <summary>
    /// Puts an object called Mark in front of the scene's own by replacing the opening of the list.
    /// The scene must contain that opening with exactly this spacing and at least one object, since
    /// the inserted text ends in a comma.
    /// </summary>
    private static string WithWitness(string scene, string witness = """{ "type": "MadeWhere", "level": 2, "other": "Mark" }""") =>
        scene.Replace("\"objects\": [ ", $$"""{{"\"objects\": [ "}}{ "name": "Mark", "components": [ {{witness}} ] }, """, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(LifecycleTests.Scenes), MemberType = typeof(LifecycleTests))]
    public void A_scene_made_ahead_of_its_load_gets_the_moments_of_one_made_at_the_load(string why, string scene, int frames, string expected)
    {
        Save("Next", WithWitness(scene));
        using TestGame game = TestGame.Start(contentRoot: content).LoadText(Here, "Here");

        game.Run.ReadSceneAhead("Next");
        game.Frames(1);
        game.Run.LoadScene("Next");
        game.Frames(frames);

        // The witness component writes nothing to the MomentLog, so the expected text from
        // LifecycleTests holds unchanged.
        Assert.True(expected == string.Join(" ", game.Run.Registry.GetOrCreate<MomentLog>().Entries), why + ": " + string.Join(" ", game.Run.Registry.GetOrCreate<MomentLog>().Entries));
        MadeWhere witness = game.Get<MadeWhere>("Mark");
        // A thread other than the test's proves that the load took over the objects made ahead, so
        // the comparison above really tested those.
        Assert.NotEqual(Environment.CurrentManagedThreadId, witness.madeOn);
        Assert.Equal(2f, witness.level);
        Assert.Same(game.Find("Mark"), witness.other);
        Assert.DoesNotContain(game.Run.Scene.Objects, o => o.Name == "Here");
    }

    [Theory]
    [InlineData("another scene loaded first")]
    [InlineData("the file saved meanwhile")]
    [InlineData("a setter written by hand")]
    public void Objects_made_ahead_and_not_taken_are_thrown_away_and_the_load_makes_its_own(string meanwhile)
    {
        // Only this case adds SetThroughCode, so the hand-written setter is the only thing that
        // keeps the objects from being made ahead.
        string witness = meanwhile == "a setter written by hand"
            ? """{ "type": "MadeWhere", "level": 2, "other": "Mark" }, { "type": "SetThroughCode", "Level": 1 }"""
            : """{ "type": "MadeWhere", "level": 2, "other": "Mark" }""";
        Save("Next", WithWitness("""{ "objects": [ { "name": "Rest" } ] }""", witness));
        Save("Other", Here);
        using TestGame game = TestGame.Start(contentRoot: content).LoadText(Here, "Here");

        game.Run.ReadSceneAhead("Next");
        if (meanwhile == "another scene loaded first")
        {
            game.Run.LoadScene("Other");
        }
        else if (meanwhile == "the file saved meanwhile")
        {
            _ = game.Run.FilesOfLastRead;
            // Level 3 and the later write time mark the new version. A load that used the objects
            // made ahead would show level 2.
            Save("Next", WithWitness("""{ "objects": [ { "name": "Rest" } ] }""", """{ "type": "MadeWhere", "level": 3, "other": "Mark" }"""), 2);
        }
        game.Run.LoadScene("Next");
        game.Frames(1);

        MadeWhere made = game.Get<MadeWhere>("Mark");
        // Here the test's own thread must have made the component, the opposite of the check in
        // the test above.
        Assert.Equal(Environment.CurrentManagedThreadId, made.madeOn);
        Assert.Equal(meanwhile == "the file saved meanwhile" ? 3f : 2f, made.level);
        Assert.Same(game.Find("Mark"), made.other);
        // The exact list also shows that no second Mark or Rest from the discarded set got into
        // the scene.
        Assert.Equal(["Mark", "Rest"], game.Run.Scene.Objects.Select(o => o.Name));
    }

    [Fact]
    public void A_constructor_that_throws_on_the_worker_is_reported_by_the_load_as_at_a_load_made_there()
    {
        Save("Next", """{ "objects": [ { "name": "A", "components": [ { "type": "Unmakeable" } ] } ] }""");
        using TestGame game = TestGame.Start(contentRoot: content).LoadText(Here, "Here");
        // This load without reading ahead comes first and supplies the message that the second
        // failure has to match.
        SceneFileException direct = Assert.Throws<SceneFileException>(() => game.Run.LoadScene("Next"));

        game.Run.ReadSceneAhead("Next");
        SceneFileException ahead = Assert.Throws<SceneFileException>(() => game.Run.LoadScene("Next"));

        Assert.Equal(direct.Message, ahead.Message);
        Assert.Contains("making it failed: InvalidOperationException: refused by the constructor", ahead.Message, StringComparison.Ordinal);
        // Both failed loads must leave the current scene as it was.
        Assert.Equal("Here", Assert.Single(game.Run.Scene.Objects).Name);
    }
}
