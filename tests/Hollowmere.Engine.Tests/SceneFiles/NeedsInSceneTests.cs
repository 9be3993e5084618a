/*
 * Checks how the scene loader treats components marked with [NeedsInScene], using small types that
 * carry the mark directly, by inheritance or under a condition. Scene wraps component JSON in a
 * scene with one object called Needy, and each test loads that text into a TestGame. One test
 * expects the load to fail with an exact message, the other runs three loads on one game, where
 * the order matters.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.SceneFiles;

public sealed class Provider : Component
{
    /// <summary>
    /// Surviving later loads is what lets a scene without a Provider of its own still meet the
    /// mark.
    /// </summary>
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}

[NeedsInScene(typeof(Provider))]
public class NeedyBase : Component;

/// <summary>
/// Carries no mark itself, so its failing case proves that the check also sees marks on base types.
/// </summary>
public sealed class NeedyChild : NeedyBase;

[NeedsInScene(typeof(Provider), When = nameof(Wants))]
public sealed class Conditional : Component
{
    [SceneField]
    public bool Wants { get; set; }
}

/// <summary>The loader's check of [NeedsInScene] marks, whatever component carries them.</summary>
public sealed class NeedsInSceneTests
{
    private static string Scene(string components) => $$"""{ "objects": [ { "name": "Needy", "components": [ {{components}} ] } ] }""";

    [Theory]
    [InlineData("""{ "type": "NeedyBase" }""", "NeedyBase")]
    [InlineData("""{ "type": "NeedyChild" }""", "NeedyChild")]
    [InlineData("""{ "type": "Conditional", "Wants": true }""", "Conditional")]
    public void A_mark_without_its_component_anywhere_stops_the_load_naming_both(string component, string type)
    {
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<SceneFileException>(() => game.LoadText(Scene(component)));
        Assert.Equal($"scenes/TestScene.json:1: object 'Needy', component '{type}', needs a Provider somewhere in the scene (or on an object kept from an earlier scene), and there is none", error.Message);
    }

    [Fact]
    public void A_mark_is_met_in_the_same_scene_by_a_kept_object_or_by_a_false_condition()
    {
        using TestGame game = TestGame.Start();
        game.LoadText(Scene("""{ "type": "Conditional", "Wants": false }"""));
        game.LoadText(Scene("""{ "type": "NeedyChild" }, { "type": "Provider" }"""));
        // This text names no Provider. The one kept from the load just before meets the mark, so
        // the two loads can't be swapped.
        game.LoadText(Scene("""{ "type": "NeedyBase" }"""), "Later");
        Assert.Equal("Later", game.Run.Scene.Name);
    }
}
