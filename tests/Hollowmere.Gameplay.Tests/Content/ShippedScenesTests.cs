using Hollowmere.Engine.ContentFiles;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>Every scene the game ships loads headless, with every type, field, reference and hook resolved, and runs a second without a component throwing.</summary>
public sealed class ShippedScenesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.EnumerateFiles(Path.Combine(ContentLocator.Find(), "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(path));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Shipped_scene_loads_and_runs(string scene)
    {
        using TestGame game = TestGame.Start().Load(scene);
        game.Advance(1);
        Assert.NotEmpty(game.Run.Scene.Objects);
    }
}
