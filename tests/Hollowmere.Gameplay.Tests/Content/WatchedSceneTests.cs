/*
 * Plays a scene from a private copy of the content, walks the player away from its spawn point,
 * then touches the scene file so that the SceneWatcher reloads it in the running game. Position
 * and facing noted before the save are compared with those of the player found afterwards.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>A designer saving a shipped scene while it is played: the reloaded scene goes on from where the player stood.</summary>
public sealed class WatchedSceneTests : IDisposable
{
    /// <summary>
    /// The test writes to a scene file, so it works on a temporary copy; xUnit builds a new
    /// instance for each case, which gives each its own folder.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("hollowmere-watched-").FullName;

    public WatchedSceneTests() => ContentCopy.Into(content);

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Theory]
    [InlineData("Meadow")]
    [InlineData("Forest")]
    public void The_player_walks_on_from_where_it_stood_when_the_scene_was_saved(string scene)
    {
        using TestGame game = TestGame.Start(contentRoot: content).Load(scene);
        // The meadow's opening narration holds the player still; heard once, it is skipped, also after the reload.
        Inventory.instance?.AddToCollectedObjectsList("heardopening");
        Vector3 spawn = game.Find("Player").Transform.Position;
        SceneWatcher watcher = game.Run.Registry.GetOrCreate<SceneWatcher>();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.SetKey("Keyboard/W", true);
        game.Advance(1);
        input.SetKey("Keyboard/W", false);
        // Lets the player come to rest before its place is noted.
        game.Advance(0.5);
        Vector3 stood = game.Find("Player").Transform.Position;
        Quaternion facing = game.Find("Player").Transform.Rotation;
        Assert.True(Vector3.Distance(spawn, stood) > 1f, "the player should have walked away from its spawn point");

        string path = Path.Combine(content, "scenes", scene + ".json");
        // A trailing line break changes the file but not the JSON it holds.
        File.AppendAllText(path, Environment.NewLine);
        // Set ahead of the clock so the stamp differs clearly from the earlier one, even where
        // file times are coarse.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        game.Advance(1);

        Assert.Equal(1, watcher.Reloads);
        Assert.Null(watcher.Problem);
        // Looked up again by name, because the reload may have replaced the object.
        Assert.True(Vector3.Distance(stood, game.Find("Player").Transform.Position) < 0.05f, $"{stood} then {game.Find("Player").Transform.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.999
        // allows about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, game.Find("Player").Transform.Rotation)) > 0.999f);
    }
}
