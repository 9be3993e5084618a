/*
 * Loads scenes written as JSON text and checks both the objects that come out and the exact
 * wording of the errors. Each test works in its own temporary content folder, which the
 * constructor fills with two templates and Dispose deletes. Start opens a TestGame on that folder
 * and registers the one clip that scenes may refer to, so it must run before a scene is loaded.
 * The two property probes at the end serve the test that sets values through property setters.
 */
using System.Numerics;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.SceneFiles;

/// <summary>
/// xUnit builds a new instance for each test case, so files written by one test are not seen by
/// another. A test's own using disposes its game before Dispose deletes the folder under it.
/// </summary>
public sealed class SceneFileTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-content").FullName;

    public SceneFileTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        // A dig-spot-like template: its field points at its own child, so every instance points at its own.
        WriteTemplate("Mound", """
            {
              "name": "Mound",
              "tag": "DigPoint",
              "components": [ { "type": "FieldProbe", "other": "Carrot", "label": "mound" } ],
              "children": [ { "name": "Carrot", "tag": "Carrot", "components": [ { "type": "FieldProbe", "other": "." } ] } ]
            }
            """);
        // A template that contains itself. It does no harm until a scene names it, and the
        // BrokenScenes row that does expects the chain 'Loop -> Loop' instead of endless nesting.
        WriteTemplate("Loop", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Takes the bare template name. The folder and the .json ending added here match the path that
    /// the loader's messages show, such as templates/Nowhere.json.
    /// </summary>
    private void WriteTemplate(string name, string text) => File.WriteAllText(Path.Combine(content, "templates", name + ".json"), text);

    private TestGame Start()
    {
        TestGame game = TestGame.Start(contentRoot: content);
        // Clip fields are looked up by this name. It is also the only clip registered here, so the
        // message for an unknown asset lists exactly sounds/dig; adding another clip would change
        // that expected text.
        game.Run.Assets.Add(new TestClip("sounds/dig"));
        return game;
    }

    /// <summary>
    /// Target comes after Probe in the text, so the three fields that name it also show that a
    /// reference may point forward to an object declared later.
    /// </summary>
    [Fact]
    public void Every_kind_of_field_value_is_read()
    {
        using TestGame game = Start().LoadText("""
            // comments and trailing commas are fine
            {
              "objects": [
                {
                  "name": "Probe",
                  "components": [ {
                    "type": "FieldProbe",
                    "speed": 2.5, "count": 3, "flag": true, "label": "hi", "mode": "Angry",
                    "offset": [1, 2, 3], "turn": [0, 90, 0], "tint": "#ff8000",
                    "other": "Target", "otherTransform": "Target", "recorder": "Target", "clip": "sounds/dig",
                    "names": ["a", "b"], "weights": [0.5, 1],
                    "lines": [ { "speaker": "Old Maud", "sentences": ["Hello.", "Dig, child."] } ],
                    "hidden": 7,
                  } ],
                },
                { "name": "Target", "components": [ { "type": "MomentRecorder" } ] },
              ],
            }
            """);
        FieldProbe probe = game.Get<FieldProbe>("Probe");
        Assert.Equal((2.5f, 3, true, "hi", ProbeMode.Angry, new Vector3(1, 2, 3)), (probe.speed, probe.count, probe.flag, probe.label, probe.mode, probe.offset));
        // Each pair of hex digits is divided by 255: ff gives 1, 80 is 128 and gives 128/255
        // (about 0.502), and 00 gives 0.
        Assert.Equal(new Hollowmere.Engine.Mathematics.Color(1, 128 / 255f, 0), probe.tint);
        // The scene gives degrees but the field holds a rotation, so it is turned back into
        // degrees and compared to three decimals, which absorbs rounding.
        Assert.Equal(90, Hollowmere.Engine.Mathematics.Rotations.ToEulerDegrees(probe.turn).Y, 3);
        Assert.Same(game.Find("Target"), probe.other);
        // The same text, "Target", gives the object, its transform or its MomentRecorder,
        // depending on the type of the field that receives it.
        Assert.Same(game.Find("Target").Transform, probe.otherTransform);
        Assert.Same(game.Get<MomentRecorder>("Target"), probe.recorder);
        Assert.Equal("sounds/dig", probe.clip!.Name);
        Assert.Equal(["a", "b"], probe.names);
        Assert.Equal([0.5f, 1f], probe.weights);
        Assert.Equal("Old Maud", probe.lines[0].speaker);
        Assert.Equal(["Hello.", "Dig, child."], probe.lines[0].sentences);
        Assert.Equal(7, probe.Hidden);
    }

    [Fact]
    public void Marked_properties_are_set_through_their_setters_also_when_a_base_type_declares_them()
    {
        using TestGame game = Start().LoadText("""
            { "objects": [ { "name": "Probe", "components": [ { "type": "DerivedPropertyProbe", "Reach": 2.5, "Title": "gate", "Steps": 4 } ] } ] }
            """);
        DerivedPropertyProbe probe = game.Get<DerivedPropertyProbe>("Probe");
        // A TitleSets of 1 means the loader went through the setter once. Writing the backing
        // field directly would leave it at 0, and setting the value twice would make it 2.
        Assert.Equal((2.5f, "gate", 4, 1), (probe.Reach, probe.Title, probe.Steps, probe.TitleSets));
    }

    [Fact]
    public void Template_instances_get_their_own_children_overrides_and_transforms()
    {
        using TestGame game = Start().LoadText("""
            {
              "objects": [
                { "template": "Mound", "name": "Mound1", "position": [1, 0, 0] },
                { "template": "Mound", "name": "Mound2", "position": [2, 0, 0], "set": { "FieldProbe.label": "second", "Carrot/FieldProbe.count": 5 } },
                { "name": "Picker", "components": [ { "type": "FieldProbe", "other": "Mound2/Carrot" } ] }
              ]
            }
            """);
        var objects = game.Run.Scene.Objects;
        // Objects come in file order with each child right after its parent. The indexes below
        // rely on this: 0 and 1 are Mound1 and its Carrot, 2 and 3 are Mound2 and its Carrot, 4 is
        // Picker.
        Assert.Equal(["Mound1", "Carrot", "Mound2", "Carrot", "Picker"], objects.Select(o => o.Name));
        FieldProbe first = objects[0].Get<FieldProbe>()!, second = objects[2].Get<FieldProbe>()!;
        // Both instances come from the same template text "Carrot", yet each must resolve it
        // inside itself and not to the other instance's child of the same name.
        Assert.Same(objects[1], first.other);
        Assert.Same(objects[3], second.other);
        // The Carrot's "." resolves to the root of its own instance, here Mound2, which is also
        // its parent.
        Assert.Same(objects[2], objects[3].Get<FieldProbe>()!.other);
        // Keys in "set" read as component.field on the instance's root, or child/component.field
        // below it. Only Mound2 has overrides, so Mound1 keeps the template's "mound" and its
        // Carrot's count stays 0, which shows that an override doesn't leak into the template or a
        // sibling.
        Assert.Equal(("mound", "second", 0, 5), (first.label, second.label, objects[1].Get<FieldProbe>()!.count, objects[3].Get<FieldProbe>()!.count));
        Assert.Equal(("DigPoint", "Carrot"), (objects[2].Tag, objects[3].Tag));
        // The template gives the Carrot no position of its own, so it sits where its parent was
        // placed, at (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), objects[3].Transform.Position);
        // Seen from outside the instances, "Carrot" alone would match two objects, so Picker
        // writes the parent's name in front.
        Assert.Same(objects[3], game.Get<FieldProbe>("Picker").other);
    }

    /// <summary>
    /// Each row pairs a scene text with the start of the message it must cause. The number after
    /// the file name is the line within that text: the 'sped' row puts the bad field on its third
    /// line and expects 3. List entries count from zero, as in doneEvent[0]. The file named is the
    /// one at fault, so the Loop row expects templates/Loop.json. Member lists such as the entry
    /// points and enum names are spelled out, so changing FieldProbe or ProbeMode can mean changing
    /// rows here.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldPorbe" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldPorbe', there is no component type 'FieldPorbe' (did you mean 'FieldProbe'?)" },
        { """
          { "objects": [
            { "name": "A", "components": [ { "type": "FieldProbe",
                "sped": 1 } ] } ] }
          """,
          "scenes/Broken.json:3: object 'A', component 'FieldProbe', field 'sped', FieldProbe has no field 'sped' (did you mean 'speed'?)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "speed": "fast" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'speed', expected a number, found the text \"fast\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "count": 1.5 } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'count', expected a whole number, found the number 1.5" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "mode": "angry" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'mode', expected one of Calm, Angry, found the text \"angry\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "other": "Nobody" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'other', there is no object 'Nobody' in the scene" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "recorder": "A" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'recorder', object 'A' has no MomentRecorder component (it has: FieldProbe)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "clip": "sounds/none" } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'clip', there is no asset 'sounds/none' (known TestClip assets: sounds/dig)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "doneEvent": [ { "target": "A", "component": "FieldProbe", "call": "NotMarked" } ] } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'doneEvent[0]', FieldProbe has no hook entry point 'NotMarked' (entry points: Add, Ping, Point, Say, Toggle, Use)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "doneEvent": [ { "target": "A", "component": "FieldProbe", "call": "Add", "arg": "lots" } ] } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'doneEvent[0]', expected a number, found the text \"lots\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "doneEvent": [ { "target": "A", "component": "MomentRecorder", "call": "Ping" } ] } ] } ] }""",
          "scenes/Broken.json:1: object 'A', component 'FieldProbe', field 'doneEvent[0]', hook target 'A' has no MomentRecorder component (it has: FieldProbe)" },
        { """{ "objects": [ { "name": "B", "children": [ { "name": "A" } ] }, { "name": "D", "children": [ { "name": "A" } ] }, { "name": "C", "components": [ { "type": "FieldProbe", "other": "A" } ] } ] }""",
          "scenes/Broken.json:1: object 'C', component 'FieldProbe', field 'other', 'A' matches 2 objects (B/A, D/A); write more of its path" },
        { """{ "objects": [ { "template": "Mound", "set": { "FieldProbe.nothing": 1 } } ] }""",
          "scenes/Broken.json:1: object 'Mound', component 'FieldProbe', field 'nothing', FieldProbe has no field 'nothing'" },
        { """{ "objects": [ { "template": "Mound", "set": { "Stone/FieldProbe.count": 1 } } ] }""",
          "scenes/Broken.json:1: object 'Mound', the template instance has no child 'Stone'" },
        { """{ "objects": [ { "template": "Nowhere" } ] }""",
          "scenes/Broken.json:1: there is no template called 'Nowhere' (looked for templates/Nowhere.json)" },
        { """{ "objects": [ { "template": "../scenes/Broken" } ] }""",
          "scenes/Broken.json:1: '../scenes/Broken' is not a template name: template names are letters, digits and underscores, starting with a letter or underscore" },
        { """{ "objects": [ { "template": "Loop" } ] }""",
          "templates/Loop.json:1: template 'Loop' uses itself (Loop -> Loop)" },
        { """{ "objects": [ { "name": "A", "colour": "red" } ] }""",
          "scenes/Broken.json:1: unknown key \"colour\" on a scene object (allowed: name, tag, active, position, rotation, scale, components, children)" },
        { """{ "objects": [ { "tag": "Player" } ] }""",
          "scenes/Broken.json:1: the object has no \"name\"" },
        { "{ \"objects\": [\n  { \"name\": \"A\",, }\n] }",
          "scenes/Broken.json:2: this is not valid JSON" },
        { """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""",
          "scenes/Broken.json:1: object 'A', expected \"position\" as three numbers [x, y, z], found a list" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_file_line_object_component_and_field_and_nothing_of_it_starts(string scene, string expected)
    {
        using TestGame game = Start().LoadText("""{ "objects": [ { "name": "Before", "components": [ { "type": "MomentRecorder" } ] } ] }""", "Before");
        // Drops whatever loading Before has recorded, so that the check for an empty log below
        // speaks only of the failed load.
        game.Run.Registry.GetOrCreate<MomentLog>().Entries.Clear();
        // The name passed here gives the scenes/Broken.json in the expected messages. The text
        // comes straight from the row, and no file of that name is written.
        var error = Assert.Throws<SceneFileException>(() => game.Run.LoadSceneText("Broken", scene));
        // Only the beginning is compared, so a message may go on after the expected part.
        Assert.StartsWith(expected, error.Message);
        Assert.Empty(game.Run.Registry.GetOrCreate<MomentLog>().Entries);
        // A failed load must leave the earlier scene current with its objects in place, not an
        // empty or half-built one.
        Assert.Equal("Before", game.Run.Scene.Name);
        Assert.Equal(["Before"], game.Run.Scene.Objects.Select(o => o.Name));
    }

    [Theory]
    [InlineData("../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("scenes/Sample")]
    [InlineData("Sample.json")]
    [InlineData("")]
    public void A_scene_name_that_is_not_an_identifier_is_refused(string name)
    {
        using TestGame game = TestGame.Start();
        // These names go to LoadScene, which finds scenes by name, so they are refused for their
        // form: a slash, a dot or an extension is enough. The message repeats the refused name in
        // quotes.
        var error = Assert.Throws<SceneFileException>(() => game.Run.LoadScene(name));
        Assert.Contains($"'{name}' is not a scene name", error.Message);
    }

    [Fact]
    public void A_missing_scene_lists_the_scenes_there_are()
    {
        File.WriteAllText(Path.Combine(content, "scenes", "Garden.json"), """{ "objects": [] }""");
        using TestGame game = Start();
        // Gardn is well formed, so it passes the name check and fails only because there is no
        // such file. Garden is the only scene in this test's folder, which makes the whole list
        // predictable.
        var error = Assert.Throws<SceneFileException>(() => game.Run.LoadScene("Gardn"));
        Assert.Equal("scenes/Gardn.json: there is no scene called 'Gardn' (scenes: Garden)", error.Message);
    }
}

/// <summary>Scene-settable properties declared on a base component, one of them counting its setter's calls.</summary>
public abstract class BasePropertyProbe : Component
{
    [SceneField]
    public float Reach { get; set; }

    /// <summary>
    /// The initial "" goes straight to the backing field without running the setter, so TitleSets
    /// starts at 0 and counts only later assignments.
    /// </summary>
    [SceneField]
    public string Title
    {
        get;
        set
        {
            field = value;
            TitleSets++;
        }
    } = "";

    public int TitleSets { get; private set; }
}

/// <summary>
/// Declares one property of its own beside two inherited ones, so a single component covers both
/// places a marked property can come from.
/// </summary>
public sealed class DerivedPropertyProbe : BasePropertyProbe
{
    [SceneField]
    public int Steps { get; set; }
}
