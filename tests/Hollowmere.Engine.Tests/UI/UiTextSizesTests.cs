using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

public sealed class UiTextSizesTests
{
    public static TheoryData<string> ShippedScenes =>
        [.. Directory.GetFiles(Path.Combine(ContentLocator.Find(), "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];

    // What the host rasterises ahead must be what the built scene draws with: every type that
    // draws text, the values its file and templates write, and the defaults of those that write none.
    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void The_sizes_read_from_a_scene_file_are_those_its_built_text_components_hold(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);

        var built = new SortedSet<float>();
        foreach (SceneObject sceneObject in game.Run.Scene.Objects)
        {
            foreach (Component component in sceneObject.Components)
            {
                if (FontSizeOf(component) is float size)
                {
                    built.Add(size);
                }
            }
        }
        Assert.Equal(built, game.Run.TextSizes);
    }

    [Fact]
    public void The_sizes_of_a_scene_read_ahead_are_handed_over_once_and_match_the_scene_loaded()
    {
        using TestGame game = TestGame.Start().Load("MainMenu");
        Assert.Null(game.Run.TakeTextSizesAhead());

        game.Run.ReadSceneAhead("Meadow");
        // The load waits for the reading thread, so the sizes are there by then.
        game.Run.LoadScene("Meadow");
        Assert.Equal(game.Run.TextSizes, game.Run.TakeTextSizesAhead());
        Assert.Null(game.Run.TakeTextSizesAhead());
    }

    private static float? FontSizeOf(Component component) => component switch
    {
        UiText text => text.fontSize,
        UiButton button => button.fontSize,
        UiToggle toggle => toggle.fontSize,
        UiDropdown dropdown => dropdown.fontSize,
        UiTouchButton touch => touch.fontSize,
        UiWorldLabel label => label.fontSize,
        _ => null,
    };
}
