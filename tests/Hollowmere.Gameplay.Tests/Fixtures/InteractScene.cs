/*
 * Supplies a garden scene for testing what the player's interact press does to a single object.
 * Target describes that object as JSON, Text places it among the fixed objects, and Start loads
 * the result and hands back the player's PlayerInteract. CountingInteractable is the default
 * target component, so a test can read from Uses how many presses arrived.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Fixtures;

/// <summary>An interactable that counts its uses.</summary>
public sealed class CountingInteractable : Component, IInteractable
{
    /// <summary>
    /// Interact does not look at this flag, so Uses rises even when it is false. A test that
    /// expects a refusal therefore checks that the caller respected it.
    /// </summary>
    public bool canInteract { get; set; } = true;

    public int Uses { get; private set; }

    public void Interact() => Uses++;
}

/// <summary>
/// The player facing −Z with the inventory, the carrot counter and the prompt, and whatever target
/// the test puts 1.2 m in front of it.
/// </summary>
public static class InteractScene
{
    /// <summary>
    /// Both arguments are raw JSON: held is a comma-separated list of quoted item ids, and target
    /// is one or more objects without a leading comma, which is added here when target is not
    /// empty. The tools and the counter graphic start inactive, so a test can tell when something
    /// switches them on.
    /// </summary>
    public static string Text(string target = "", string held = "") => $$"""
        {
          "objects": [
            { "name": "Inventory", "components": [ { "type": "Inventory", "collectedObjects": [{{held}}] } ] },
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [50, 1, 50] } ] },
            { "name": "Camera", "tag": "MainCamera", "position": [0, 3, 5], "rotation": [-20, 10, 0], "components": [ { "type": "CameraView" } ] },
            {
              "name": "Player", "tag": "Player",
              "components": [
                { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 5, "rotateSlerpRate": 0.2 },
                { "type": "PlayerInteract", "interactPrompt": "Prompt", "interactRayCastPoint": "Player/RayPoint", "interactDistance": 2,
                  "shovel": "Player/Shovel", "knife": "Player/Knife", "axe": "Player/Axe" }
              ],
              "children": [
                { "name": "RayPoint", "position": [0, 0.5, 0] },
                { "name": "Shovel", "active": false }, { "name": "Knife", "active": false }, { "name": "Axe", "active": false }
              ]
            },
            { "name": "Prompt", "active": false },
            { "name": "CarrotCounter", "tag": "CarrotUI", "components": [ { "type": "CarrotCounterUI", "carrotCount": "CarrotCounter/Graphic/Count", "counterGraphic": "CarrotCounter/Graphic" } ],
              "children": [ { "name": "Graphic", "active": false, "children": [ { "name": "Count", "components": [ { "type": "UiText", "text": "0" } ] } ] } ] }
            {{(target.Length > 0 ? "," + target : "")}}
          ]
        }
        """;

    /// <summary>
    /// Makes an object with the given tag and a component that needs no settings. Its 0.5 m sphere
    /// is centred at the height of the player's ray point and begins 0.7 m ahead, inside the
    /// interact distance of 2.
    /// </summary>
    public static string Target(string tag, string component = "CountingInteractable") =>
        $$"""{ "name": "Target", "tag": "{{tag}}", "position": [0, 0, -1.2], "components": [ { "type": "SphereCollider", "radius": 0.5, "center": [0, 0.5, 0] }, { "type": "{{component}}" } ] }""";

    public static TestGame Start(out PlayerInteract interact, string target = "", string held = "")
    {
        TestGame game = TestGame.Start().LoadText(Text(target, held), "Garden");
        // Found before the first frame is stepped, so loading alone must have created the
        // component.
        interact = game.Get<PlayerInteract>("Player");
        game.Frames(1);
        return game;
    }

    public static PlayerController Controller(TestGame game) => game.Get<PlayerController>("Player");
}
