/*
 * Feeds broken scenes, templates, models and input bindings to their readers and checks that a
 * mistake becomes one error that names its file and, where known, its line and field. Most cases
 * are table rows pairing a text with a fragment of the expected message, and the probe components
 * supply fields with ranges, required references and setters that throw. Later tests check what
 * must still load, how long messages and waits may become, and that kept scenes and templates
 * notice edits. The constructor writes template chains that are too large or too deep into a
 * temporary folder, which Dispose removes.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.SceneFiles;

/// <summary>Fields with declared ranges and the kinds of value only references may leave unset.</summary>
public sealed class RangedProbe : Component
{
    /// <summary>
    /// Both ends belong to the range: 10 loads in the test of valid values, while 10.5 and -0.1 are
    /// refused.
    /// </summary>
    [ValueRange(0, 10)]
    public float radius = 1f;

    [ValueRange(1, 100)]
    public int limit = 1;

    /// <summary>
    /// The range applies to the numbers inside the vector, so [1, 6, 1] is refused and the message
    /// names the 6.
    /// </summary>
    [ValueRange(0, 5)]
    public Vector3 extent;

    public float plain;

    public string label = "";

    public List<string> names = [];

    public ProbeLine line = new();

    public EventHook doneEvent = new();

    public SceneObject? target;

    /// <summary>
    /// The path in a message includes the index and the inner field, as in 'entries[0].gain'.
    /// </summary>
    public RangedEntry[] entries = [];

    /// <summary>
    /// Its setter refuses whatever it is given, to show that an exception from component code
    /// becomes a located scene error that keeps the exception's type and text.
    /// </summary>
    [SceneField]
    private float Fragile
    {
        get => 0f;
        set => throw new ArgumentOutOfRangeException(nameof(value), "refused by the setter");
    }

    /// <summary>A setter that reads other content, whose mistake is that content's own.</summary>
    [SceneField]
    private string ModelText
    {
        get => "";
        // The value is read as the text of a model called Probe, so a mistake in it is reported
        // under models/Probe.json and not under the scene.
        set => ModelFiles.ReadText("Probe", value);
    }
}

/// <summary>A reference it cannot do without, and a record whose code copes with its absence.</summary>
public sealed class TargetedProbe : Component
{
    /// <summary>
    /// Both ways of leaving it unset are refused, with different messages: omitting the field and
    /// writing null.
    /// </summary>
    [SceneRequired]
    public SceneObject? target;

    /// <summary>
    /// This attribute is what lets a scene write null here. The field 'line' of RangedProbe has the
    /// same type without it and refuses null.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public ProbeLine optional = new();
}

public sealed class RangedEntry
{
    [ValueRange(-1, 1)]
    public float gain;
}

/// <summary>Every mistake in a content file is one located error, never another exception, and never a late crash.</summary>
public sealed class ContentMistakeTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-content").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and
    /// templates.
    /// </summary>
    public ContentMistakeTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        // Three copies a level: twelve levels build 3^12 objects unless something stops it.
        for (int level = 0; level < 12; level++)
        {
            // Levels 0 to 9 alone would give (3^10 - 1) / 2 = 29524 objects, past the limit of
            // 20000. The whole chain is only 13 templates deep, under the limit of 16, so it is
            // the object count that stops it.
            File.WriteAllText(Path.Combine(content, "templates", $"Fan{level}.json"),
                $$"""{ "name": "F", "children": [ { "template": "Fan{{level + 1}}" }, { "template": "Fan{{level + 1}}" }, { "template": "Fan{{level + 1}}" } ] }""");
        }
        // Ends the chain with a plain object, so the scene is refused for its size and not for a
        // missing template.
        File.WriteAllText(Path.Combine(content, "templates", "Fan12.json"), """{ "name": "Leaf" }""");
        for (int level = 0; level < 20; level++)
        {
            // One child per level makes only 21 objects in all, so nothing but the nesting limit
            // of 16 can stop this chain.
            File.WriteAllText(Path.Combine(content, "templates", $"Deep{level}.json"), $$"""{ "name": "D", "children": [ { "template": "Deep{{level + 1}}" } ] }""");
        }
        File.WriteAllText(Path.Combine(content, "templates", "Deep20.json"), """{ "name": "Bottom" }""");
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// The fields are pasted in as they stand, so a caller can close the component early and add
    /// more. The last row of Mistakes does that: the first component, 64 repeated ones and a final
    /// one left open for this text to close make 66.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "RangedProbe", {{fields}} } ] } ] }""";

    /// <summary>
    /// Numbers can fail at two points. 1e400 is too large for a double and is refused as JSON with
    /// only a line, while 1e39 fits a double but not a float and is refused with its field. In the
    /// navigation row, 5000 / 0.05 gives 100000 cells a side, far above the 1000000 allowed in
    /// total.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { Probe("\"label\": \"\\uD800\""), "scenes/Broken.json:1: a text holds a lone surrogate escape" },
        { "{ \"objects\": [ { \"name\": \"\\uDC00x\" } ] }", "scenes/Broken.json:1: a text holds a lone surrogate escape" },
        { "{ \"obj\\uD800ects\": [] }", "scenes/Broken.json:1: a text holds a lone surrogate escape" },
        { Probe("\"plain\": 1e400"), "scenes/Broken.json:1: the number 1e400 is beyond the range of numbers" },
        { Probe("\"plain\": 1e39"), "field 'plain', the number 1e39 is beyond the range of this field" },
        { Probe("\"radius\": 10.5"), "field 'radius', 10.5 is outside the allowed range 0 to 10" },
        { Probe("\"radius\": -0.1"), "field 'radius', -0.1 is outside the allowed range 0 to 10" },
        { Probe("\"limit\": 2147483647"), "field 'limit', 2147483647 is outside the allowed range 1 to 100" },
        { Probe("\"extent\": [1, 6, 1]"), "field 'extent', 6 is outside the allowed range 0 to 5" },
        { Probe("\"entries\": [ { \"gain\": 2 } ]"), "field 'entries[0].gain', 2 is outside the allowed range -1 to 1" },
        { Probe("\"label\": null"), "field 'label', null is only for references (objects, components, assets); this field is a String; write \"\" for no text" },
        { Probe("\"names\": null"), "field 'names', null is only for references" },
        { Probe("\"names\": [\"a\", null]"), "field 'names[1]', null is only for references" },
        { Probe("\"line\": null"), "field 'line', null is only for references" },
        { Probe("\"line\": { \"speaker\": null }"), "field 'line.speaker', null is only for references" },
        { Probe("\"doneEvent\": null"), "field 'doneEvent', null is only for references" },
        { Probe("\"doneEvent\": [ { \"target\": \"A\", \"component\": \"FieldProbe\", \"call\": \"Say\", \"arg\": null } ]"), "hook target 'A' has no FieldProbe component" },
        { """{ "objects": [ { "name": "Cam", "components": [ { "type": "VirtualCamera" }, { "type": "OrbitFollow", "minRadius": 2.5, "maxRadius": 0 } ] } ] }""", "object 'Cam', component 'OrbitFollow', minRadius (2.5) is greater than maxRadius (0)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "TargetedProbe" } ] } ] }""", "object 'A', component 'TargetedProbe', field 'target', must be set: the TargetedProbe cannot work without its SceneObject, and the scene gives none" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "TargetedProbe", "target": null } ] } ] }""", "field 'target', must be set: SceneObject target cannot work without one, so null is refused" },
        { """{ "objects": [ { "name": "Ground", "components": [ { "type": "NavigationSurface", "size": [5000, 4, 5000], "cellSize": 0.05 } ] } ] }""", "component 'NavigationSurface', the grid would hold 100000 x 100000 cells, more than 1000000" },
        { Probe("\"Fragile\": 1"), "field 'Fragile', setting it failed: ArgumentOutOfRangeException: refused by the setter" },
        { """{ "objects": [ { "name": "A", "position": [0, 1e30, 0] } ] }""", "object 'A', \"position\" numbers lie between -1e6 and 1e6" },
        { """{ "objects": [ { "name": "A", "scale": 1e39 } ] }""", "object 'A', \"scale\" numbers lie between -1e6 and 1e6" },
        { $$"""{ "objects": [ { "name": "{{new string('n', 300)}}" } ] }""", "\"name\" is at most 200 characters, not 300" },
        { $$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{new string('T', 100_000)}}" } ] } ] }""", "a component type is at most 200 characters" },
        { """{ "objects": [ { "template": "Fan0" } ] }""", "the scene builds more than 20000 objects" },
        { """{ "objects": [ { "template": "Deep0" } ] }""", "templates are nested more than 16 deep" },
        { "{ \"objects\": [" + string.Concat(Enumerable.Repeat("[", 100)) + "] }", "scenes/Broken.json:1: this is not valid JSON" },
        { Probe("\"plain\": 1 } " + string.Concat(Enumerable.Repeat(", { \"type\": \"RangedProbe\" }", 64)) + ", { \"type\": \"RangedProbe\""), "object 'A', an object holds at most 64 components, not 66" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_scene_mistake_is_one_located_error(string scene, string expected)
    {
        using TestGame game = TestGame.Start(contentRoot: content);
        // Assert.Throws accepts only this exact type, so an exception of another kind that escapes
        // the reader fails the row.
        var error = Assert.Throws<SceneFileException>(() => game.Run.LoadSceneText("Broken", scene));
        // A mistake may be located in the scene or in a template it uses, so both folders are
        // accepted as the start of the message.
        Assert.StartsWith("scenes/", error.Message.Replace("templates/", "scenes/"));
        Assert.Contains(expected, error.Message);
        // A refused scene must leave no half-built objects behind.
        Assert.Empty(game.Run.Scene.Objects);
    }

    [Fact]
    public void A_content_mistake_met_by_a_setter_keeps_its_own_file_and_line()
    {
        using TestGame game = TestGame.Start(contentRoot: content);
        // The model text is JSON inside a JSON string, hence the double escaping; the model reader
        // sees { "parts": 1 }. The error must arrive as a ModelFileException, not wrapped as the
        // failure of a setter the way Fragile's is.
        var error = Assert.Throws<ModelFileException>(() => game.Run.LoadSceneText("Broken", Probe("\"ModelText\": \"{ \\\"parts\\\": 1 }\"")));
        Assert.StartsWith("models/Probe.json:1: ", error.Message);
    }

    [Fact]
    public async Task A_scene_or_template_that_is_a_pipe_or_an_endless_device_is_refused_without_waiting()
    {
        // The test relies on /dev/zero and the mkfifo command, so on Windows it ends here without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Reading this link to its end would not finish, because /dev/zero has no end.
        File.CreateSymbolicLink(Path.Combine(content, "scenes", "Endless.json"), "/dev/zero");
        using (System.Diagnostics.Process mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content, "templates", "Pipe.json")))
        {
            // The pipe must exist before the scene that uses it is loaded, or the error would be
            // about a missing template.
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        using TestGame game = TestGame.Start(contentRoot: content);
        // The load runs on another thread with a limit of ten seconds, so a read that blocks fails
        // the test instead of hanging it.
        var endless = await Task.Run(() => Assert.Throws<SceneFileException>(() => game.Run.LoadScene("Endless"))).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.StartsWith("scenes/Endless.json: the file cannot be read: ", endless.Message);
        Assert.EndsWith("is not a regular file (a character device)", endless.Message);
        // The pipe has no writer, so simply opening it for reading would block. The refusal
        // therefore has to come from looking at the kind of file first.
        var pipe = await Task.Run(() => Assert.Throws<SceneFileException>(() => game.Run.LoadSceneText("Uses", """{ "objects": [ { "template": "Pipe" } ] }"""))).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.EndsWith("is not a regular file (a pipe)", pipe.Message);
    }

    [Fact]
    public void References_may_be_null_and_values_in_range_load()
    {
        using TestGame game = TestGame.Start(contentRoot: content).LoadText(Probe("\"target\": null, \"radius\": 10, \"limit\": 100, \"extent\": [0, 5, 2], \"entries\": [ { \"gain\": -1 } ]"));
        RangedProbe probe = game.Get<RangedProbe>("A");
        // Most of these values sit on a limit: 10 and 100 at the top of their ranges, 0 and 5 at
        // the two ends of the vector's, and -1 at the bottom of gain's.
        Assert.Equal((10f, 100, new Vector3(0, 5, 2), -1f), (probe.radius, probe.limit, probe.extent, probe.entries[0].gain));
        Assert.False(probe.target.IsSet());
    }

    [Fact]
    public void A_field_declared_to_allow_null_takes_it_and_a_required_one_set_loads()
    {
        using TestGame game = TestGame.Start(contentRoot: content).LoadText("""{ "objects": [ { "name": "A", "components": [ { "type": "TargetedProbe", "target": "A", "optional": null } ] } ] }""");
        TargetedProbe probe = game.Get<TargetedProbe>("A");
        // The component's target is the very object that holds it, which counts as set.
        Assert.Same(game.Find("A"), probe.target);
        Assert.Null(probe.optional);
    }

    [Fact]
    public void An_enormous_unknown_name_gets_no_costly_suggestion()
    {
        using TestGame game = TestGame.Start(contentRoot: content);
        string field = new('x', 150);
        var error = Assert.Throws<SceneFileException>(() => game.Run.LoadSceneText("Broken", Probe($"\"{field}\": 1")));
        // The message has to end with the name itself, so a suggestion of a similar field after it
        // would fail here.
        Assert.EndsWith($"RangedProbe has no field '{field}'", error.Message);

        // A pasted blob as a field name: the message stays readable.
        var blob = Assert.Throws<SceneFileException>(() => game.Run.LoadSceneText("Broken", Probe($"\"{new string('x', 1_000_000)}\": 1")));
        Assert.StartsWith("scenes/Broken.json:1: object 'A', component 'RangedProbe', field 'xxx", blob.Message);
        Assert.EndsWith(" characters in all)", blob.Message);
        // A name of a million characters is cut, with its full length noted at the end, and the
        // whole message stays within the common limit.
        Assert.True(blob.Message.Length <= Hollowmere.Engine.ContentFiles.ContentFileException.MaxMessageLength);
    }

    public static TheoryData<string, string> BrokenModels => new()
    {
        { """{ "parts": [ { "name": "\uD800", "size": [1, 1, 1] } ] }""", "models/Broken.json:1: a text holds a lone surrogate escape" },
        { """{ "parts": [ { "name": "A", "size": [1, 1e39, 1] } ] }""", "\"size\" numbers lie between -1e6 and 1e6" },
        { """{ "parts": [ { "name": "A", "size": [1, 1, 1] } ], "clips": [ { "name": "C", "length": 1e9, "tracks": {} } ] }""", "\"length\" is a number of seconds above 0 and at most 3600" },
        { "{ \"parts\": [" + string.Join(", ", Enumerable.Repeat("""{ "name": "P", "size": [1, 1, 1] }""", 1001)) + "] }", "a model has at most 1000 parts, not 1001" },
        { $$"""{ "parts": [ { "name": "{{new string('p', 201)}}", "size": [1, 1, 1] } ] }""", "a part needs a \"name\" of 1 to 200 characters" },
    };

    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void A_model_mistake_is_one_located_error(string model, string expected)
    {
        var error = Assert.Throws<ModelFileException>(() => ModelFiles.ReadText("Broken", model));
        // No line number is required in this prefix; a row that expects one carries it in its own
        // fragment.
        Assert.StartsWith("models/Broken.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("""{ "actions": [ { "name": "\uD800", "value": "Button" } ] }""", "input/bindings.json:1: a text holds a lone surrogate escape")]
    [InlineData("""{ "actions": [ { "name": "Jump", "value": "Button", "bindings": [ null ] } ] }""", "a binding is a control name or a composite object, not null")]
    [InlineData("""{ "stickDeadZone": { "inner": 0.1, "outer": 1e39 }, "actions": [] }""", "the stick dead zone needs 0 <= inner < outer <= 1")]
    public void A_bindings_mistake_is_one_located_error(string bindings, string expected)
    {
        // The file name passed in appears in the message, which is how the first row can expect
        // input/bindings.json although no file is read.
        var error = Assert.Throws<InputFileException>(() => InputBindings.Parse(bindings, InputBindings.ContentFile));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_three_content_errors_share_one_base()
    {
        // Because of the shared base, one catch of ContentFileException handles mistakes in
        // scenes, models and bindings alike.
        Assert.True(typeof(ContentFileException).IsAssignableFrom(typeof(SceneFileException)));
        Assert.True(typeof(ContentFileException).IsAssignableFrom(typeof(ModelFileException)));
        Assert.True(typeof(ContentFileException).IsAssignableFrom(typeof(InputFileException)));
    }

    [Fact]
    public void A_template_edit_shows_at_the_next_load_though_parsed_templates_are_kept()
    {
        string template = Path.Combine(content, "templates", "Box.json");
        File.WriteAllText(template, """{ "name": "Box", "tag": "Old" }""");
        string scene = """{ "objects": [ { "template": "Box", "name": "B1" }, { "template": "Box", "name": "B2" } ] }""";
        using TestGame game = TestGame.Start(contentRoot: content).LoadText(scene);
        Assert.Equal(["Old", "Old"], game.Run.Scene.Objects.Select(o => o.Tag));
        // "Newer" is longer than "Old", so the file's length changes even if both writes get the
        // same timestamp.
        File.WriteAllText(template, """{ "name": "Box", "tag": "Newer" }""");
        game.LoadText(scene);
        Assert.Equal(["Newer", "Newer"], game.Run.Scene.Objects.Select(o => o.Tag));
    }

    [Fact]
    public void A_checked_scene_is_kept_but_an_edit_to_its_file_or_a_template_it_uses_shows_at_the_next_load()
    {
        string template = Path.Combine(content, "templates", "Crate.json");
        string scene = Path.Combine(content, "scenes", "Yard.json");
        File.WriteAllText(template, """{ "name": "Crate", "tag": "Old" }""");
        File.WriteAllText(scene, """{ "objects": [ { "template": "Crate", "name": "C1" } ] }""");
        using TestGame game = TestGame.Start(contentRoot: content).Load("Yard");
        // Kept so that the next load can be shown to build a new object rather than hand out this
        // one again.
        SceneObject first = game.Find("C1");

        // Unchanged: a new build of the same objects.
        game.Load("Yard");
        Assert.NotSame(first, game.Find("C1"));
        // The run lists the template along with the scene file, so both count as files this scene
        // was built from.
        Assert.Equal(["scenes/Yard.json", "templates/Crate.json"], game.Run.SceneFiles);

        File.WriteAllText(template, """{ "name": "Crate", "tag": "Newer" }""");
        // Only the template has changed here, so the kept scene must be dropped for a file it
        // merely refers to.
        game.Load("Yard");
        Assert.Equal("Newer", game.Find("C1").Tag);

        File.WriteAllText(scene, """{ "objects": [ { "template": "Crate", "name": "C2" } ] }""");
        game.Load("Yard");
        Assert.Equal("C2", Assert.Single(game.Run.Scene.Objects).Name);

        // The scene file itself is untouched, yet the load must fail: a kept scene may not hide
        // that its template is gone. The error points at the line of the scene that asks for it.
        File.Delete(template);
        var error = Assert.Throws<SceneFileException>(() => game.Load("Yard"));
        Assert.Equal("scenes/Yard.json:1: there is no template called 'Crate' (looked for templates/Crate.json)", error.Message);
    }
}
