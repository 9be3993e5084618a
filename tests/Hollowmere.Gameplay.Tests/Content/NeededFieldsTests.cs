/*
 * Builds a one-object scene around each row's component text, loads it and checks the error that
 * stops the load. A row pairs the JSON with the part of the message that must name the component,
 * the field or the missing neighbour.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>
/// A component left without what it works through (a scene to change to, a place to put the player,
/// the music's audio source) is refused at load, naming the field, instead of throwing at play.
/// </summary>
public sealed class NeededFieldsTests
{
    /// <summary>
    /// Fields are left out, set to an empty string or set to null, and each must be refused. Where
    /// a row refers to "Thing", it means the object the component sits on, so that reference
    /// resolves and only the missing field is left to complain about. The Door rows expect no comma
    /// before "must be set", unlike the others.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MusicManager" }""", "component 'MusicManager', the music plays through the AudioSource on its own object")]
    [InlineData("""{ "type": "ChangeSceneTimer", "runOnStart": true }""", "component 'ChangeSceneTimer', field 'targetSceneName', must be set")]
    [InlineData("""{ "type": "ChangeSceneTimer", "targetSceneName": "" }""", "component 'ChangeSceneTimer', field 'targetSceneName', must be set")]
    [InlineData("""{ "type": "ChangeSceneOnInteract", "targetSceneName": "" }""", "field 'targetSceneName', must be set")]
    [InlineData("""{ "type": "LevelChanger", "spawnPoint": "Thing" }""", "field 'targetSceneName', must be set")]
    [InlineData("""{ "type": "TeleportPlayer" }""", "field 'teleportTarget', must be set")]
    [InlineData("""{ "type": "MovePlayerToPoint" }""", "field 'newPlayerPosition', must be set")]
    [InlineData("""{ "type": "ChangePositionOnInteract" }""", "field 'transportLocation', must be set")]
    [InlineData("""{ "type": "MoveObjectToTarget", "target": null }""", "field 'target', must be set")]
    [InlineData("""{ "type": "MoveObjectOverTime" }""", "field 'objectToMove', must be set")]
    [InlineData("""{ "type": "FocusCameraObject" }""", "field 'focusCamera', must be set")]
    [InlineData("""{ "type": "LightsOutTrain", "clips": ["sounds/lightsOut"] }""", "field 'sceneName', must be set")]
    [InlineData("""{ "type": "Door", "positionDoor": true, "sceneDoor": true, "sceneName": "Meadow" }""", "component 'Door', field 'newPlayerPosition' must be set")]
    [InlineData("""{ "type": "Door", "sceneDoor": true }""", "component 'Door', field 'sceneName' must be set")]
    [InlineData("""{ "type": "VirtualCamera" }, { "type": "FocusCameraObject", "focusCamera": "Thing" }, { "type": "Door" }""", "component 'Door', field 'playerStandPoint' must be set")]
    [InlineData("""{ "type": "Tumor" }""", "component 'Tumor', the player strikes a growth through the TriggerEventOnInteract on its own object")]
    public void A_component_without_what_it_works_through_is_refused_naming_it(string component, string named)
    {
        using TestGame game = TestGame.Start();
        // With two dollar signs only the double braces are filled in; single ones are plain JSON.
        // The text goes inside the array's brackets, so a row may hold several components, as the
        // VirtualCamera one does.
        var error = Assert.Throws<SceneFileException>(() => game.LoadText($$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }"""));
        Assert.StartsWith("scenes/TestScene.json:1: object 'Thing', component ", error.Message);
        // Some rows leave the component's name out, so this looks for a part of the message; the
        // full message is printed on failure.
        Assert.True(error.Message.Contains(named, StringComparison.Ordinal), error.Message);
    }
}
