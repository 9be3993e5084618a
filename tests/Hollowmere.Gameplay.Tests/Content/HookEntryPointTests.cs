/*
 * Builds a scene text from a table of component, call and argument, loads it, and counts the hooks
 * that arrive. One object, Everything, carries each component named in the table and also serves
 * as the target for their references; a second, Caller, holds the whole table as its disableEvent
 * list. To cover a new operation, add a row to the table, and add an entry to the needed
 * dictionary if its component has required fields.
 */
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>Every operation that designers chain through event hooks can be wired from a scene file, with its arguments.</summary>
public sealed class HookEntryPointTests
{
    /// <summary>
    /// The third value of a row is raw JSON: null leaves the argument out, a string carries its own
    /// escaped quotes, and two arguments are written as an array such as [1.5, 0.8]. The fragments
    /// in the dictionary begin with a comma because they are pasted directly after the type.
    /// </summary>
    [Fact]
    public void The_door_travel_motion_and_music_operations_are_wirable_from_a_scene()
    {
        (string Component, string Call, string? Arg)[] calls =
        [
            ("Door", "UnlockDoor", null), ("Door", "LockDoor", null), ("Door", "CloseDoor", null), ("Door", "OpenDoor", null),
            ("CountEvent", "IncreaseCount", null), ("TimedEvent", "TriggerEventOnDelay", null),
            ("MoveObjectOverTime", "MoveObject", null), ("MoveObjectToTarget", "MoveToTarget", null), ("MaterialSwap", "SwapMaterial", null),
            ("ChangeAnimation", "ChangeAnimationState", "\"Walk\""), ("ChangeAnimation", "ReturnToIdle", "2"),
            ("FogTrigger", "TurnOnFog", null), ("FogTrigger", "TurnOffFog", null),
            ("ChangeSceneTimer", "TransitionToSceneOnDelay", null), ("ChangeSceneTimer", "ChangeBGMForNextScene", "\"music/train\""),
            ("ChangeSceneTimer", "SetMusicManagerVolume", "0.5"), ("ChangeSceneTimer", "PlayMusicManager", null),
            ("QuitGame", "QuitToDesktop", null), ("QuitGame", "QuitToMainMenu", null),
            ("TeleportPlayer", "Teleport", null), ("MovePlayerToPoint", "MovePlayerToPosition", null), ("PlayTransitionEffect", "PlayTransition", null),
            ("LightsOutTrain", "FadeOut", null), ("LightsOutTrain", "FadeIn", null), ("LightsOutTrain", "DelayTransitionToScene", null),
            ("MusicManagerController", "ChangeMusicTrack", "\"music/menu\""), ("MusicManagerController", "StopMusic", null),
            ("MusicManagerController", "FadeMusicOut", "1.5"), ("MusicManagerController", "FadeMusicin", "[1.5, 0.8]"),
            ("MusicManagerController", "PlayMusic", null), ("MusicManagerController", "SetMusicVolume", "0.3"), ("MusicManagerController", "SetMusicPitch", "0.9"),
            ("MusicManager", "FadeMusicOut", "1"), ("MusicManager", "FadeMusicin", "[1, 1]"), ("MusicManager", "StopMusic", null), ("MusicManager", "PlayMusic", null),
            ("FocusCameraObject", "ActivateCamera", null), ("FocusCameraObject", "DeactivateCamera", null),
        ];
        // What a component cannot load without.
        var needed = new Dictionary<string, string>
        {
            ["LightsOutTrain"] = """, "clips": ["sounds/lightsOut"], "sceneName": "Train" """,
            ["MoveObjectOverTime"] = """, "objectToMove": "Everything" """,
            ["MoveObjectToTarget"] = """, "target": "Everything" """,
            ["ChangeSceneTimer"] = """, "targetSceneName": "Meadow" """,
            ["TeleportPlayer"] = """, "teleportTarget": "Everything" """,
            ["MovePlayerToPoint"] = """, "newPlayerPosition": "Everything" """,
            ["FocusCameraObject"] = """, "focusCamera": "Everything" """,
            ["Door"] = """, "playerStandPoint": "Everything" """,
        };
        // Distinct puts a component on the object once however many rows name it: the four Door
        // rows give one { "type": "Door", "playerStandPoint": "Everything" }. A component without
        // a dictionary entry, such as CountEvent, gets its type alone.
        string[] components = [.. calls.Select(c => c.Component).Distinct().Select(c => $$"""{ "type": "{{c}}"{{needed.GetValueOrDefault(c, "")}} }""")];
        // One entry for each row, duplicates kept. The ChangeAnimation row for ReturnToIdle
        // becomes { "target": "Everything", "component": "ChangeAnimation", "call":
        // "ReturnToIdle", "arg": 2 }, while UnlockDoor has no arg at all.
        string hook = string.Join(",\n", calls.Select(c => $$"""{ "target": "Everything", "component": "{{c.Component}}", "call": "{{c.Call}}"{{(c.Arg is null ? "" : $", \"arg\": {c.Arg}")}} }"""));

        using TestGame game = TestGame.Start().LoadText($$"""
            { "objects": [
              { "name": "Everything", "components": [ { "type": "AudioSource" }, { "type": "VirtualCamera" }, {{string.Join(", ", components)}} ] },
              { "name": "Caller", "components": [ { "type": "OnEnableEvent", "disableEvent": [ {{hook}} ] } ] }
            ] }
            """);

        // The expected count comes from the table, so new rows need no change here. It shows that
        // the entries were loaded, not what the operations do when they run.
        Assert.Equal(calls.Length, game.Get<Hollowmere.Gameplay.World.OnEnableEvent>("Caller").disableEvent.Count);
    }
}
