/*
 * Builds a temporary content root on disk from which a test game can load scenes by name. The
 * constructor fills the folder, Start points a TestGame at it, and Dispose removes it, so an
 * instance has to stay undisposed while a game may still load from it.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Fixtures;

/// <summary>
/// A content folder of its own for scene-change tests: the scenes the test writes, the connections
/// "connections/AB" and "connections/Other", and the game's transitions. Deleted on dispose.
/// </summary>
public sealed class TravelContent : IDisposable
{
    public const string Player = """
        { "name": "Player", "tag": "Player", "position": [0, 0, 0],
          "components": [
            { "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },
            { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 5, "rotateSlerpRate": 0.2 } ] }
        """;

    /// <summary>
    /// A box 1 high centred at y -0.5 has its top at y 0, where the player's capsule ends: 0.9 -
    /// 1.8 / 2 = 0.
    /// </summary>
    public const string Ground = """{ "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [100, 1, 100] } ] }""";

    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-travel").FullName;

    public TravelContent(params (string Name, string Text)[] scenes)
    {
        string real = ContentLocator.Find();
        foreach (string sub in new[] { "scenes", "connections", "transitions", "input" })
        {
            Directory.CreateDirectory(Path.Combine(folder, sub));
        }
        // Taken from the real content, so the tests run with the game's own transitions; files in
        // subfolders are not copied.
        foreach (string file in Directory.GetFiles(Path.Combine(real, "transitions")))
        {
            File.Copy(file, Path.Combine(folder, "transitions", Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(real, "input", "bindings.json"), Path.Combine(folder, "input", "bindings.json"));
        File.WriteAllText(Path.Combine(folder, "connections", "AB.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "connections", "Other.json"), "{}");
        foreach ((string name, string text) in scenes)
        {
            // The name becomes the file name, so of two scenes with the same name only the later
            // text remains.
            File.WriteAllText(Path.Combine(folder, "scenes", name + ".json"), text);
        }
    }

    /// <summary>A scene file of the objects given, with the player and the ground first.</summary>
    public static string Scene(params string[] objects) => $$"""{ "objects": [ {{Player}}, {{Ground}}{{string.Concat(objects.Select(o => ", " + o))}} ] }""";

    public TestGame Start(string sceneName) => TestGame.Start(contentRoot: folder).Load(sceneName);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
