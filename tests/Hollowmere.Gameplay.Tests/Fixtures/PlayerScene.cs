/*
 * Supplies an open field for tests of player movement and pausing, and builds the input
 * notifications that such tests send. Start loads the text and returns the player's controller
 * after one frame. Move, Run and Pause only create notifications; the test passes them to
 * whichever component it is checking.
 */
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Gameplay.Player;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Fixtures;

/// <summary>A flat field with the player, a level main camera looking along −Z, an orbit controller and a pause menu.</summary>
public static class PlayerScene
{
    /// <summary>
    /// Both speeds are also written into the scene text, so a test that works out distances from
    /// them stays in step with the player.
    /// </summary>
    public const float WalkSpeed = 2f;
    public const float RunSpeed = 6f;

    /// <summary>
    /// The argument more is pasted directly after the last object, so unlike in the other scenes it
    /// must bring its own leading comma. Positions and rotations are JSON arrays given as text,
    /// such as "[0, 0, 0]".
    /// </summary>
    public static string Text(string playerPosition = "[0, 0, 0]", string cameraRotation = "[0, 0, 0]", string more = "") => $$"""
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [200, 1, 200] } ] },
            {
              "name": "Camera", "tag": "MainCamera", "position": [0, 2, 6], "rotation": {{cameraRotation}},
              "components": [ { "type": "CameraView" }, { "type": "OrbitInputController" } ]
            },
            {
              "name": "Player", "tag": "Player", "position": {{playerPosition}},
              "components": [
                { "type": "PlayerController", "walkSpeed": {{WalkSpeed}}, "runSpeed": {{RunSpeed}}, "rotateSlerpRate": 0.2, "dashParticles": "Player/Dash" },
                { "type": "CapsuleMover", "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "ModelRenderer", "model": "models/Player" },
                { "type": "Animator", "renderer": "Player" },
                { "type": "AudioSource", "clip": "sounds/footstep" }
              ],
              "children": [ { "name": "Dash", "components": [ { "type": "ParticleEmitter", "playOnStart": false } ] } ]
            },
            { "name": "Touch" },
            { "name": "Options", "active": false },
            { "name": "Menu", "components": [ { "type": "PauseMenu", "optionsMenu": "Options", "TouchButton": "Touch", "audioMixer": "mixers/Main" } ] }
            {{more}}
          ]
        }
        """;

    public static TestGame Start(out PlayerController player, string? text = null)
    {
        TestGame game = TestGame.Start().LoadText(text ?? Text());
        player = game.Get<PlayerController>("Player");
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// A stick or key release is the zero vector: Move(0, 0) is Canceled, while Move(0, 0.5f) is
    /// Performed because one axis is enough.
    /// </summary>
    public static InputNotification Move(float x, float y, InputDeviceKind device = InputDeviceKind.KeyboardMouse) =>
        new("Move", x == 0 && y == 0 ? InputPhase.Canceled : InputPhase.Performed, InputValueKind.Vector2, new Vector2(x, y), device);

    /// <summary>
    /// The value travels in X with Y at 0, and exactly 0 means release.
    /// </summary>
    public static InputNotification Run(float value) =>
        new("Run", value == 0 ? InputPhase.Canceled : InputPhase.Performed, InputValueKind.Float, new Vector2(value, 0), InputDeviceKind.KeyboardMouse);

    /// <summary>
    /// The phase decides the value here, the reverse of Move and Run: Canceled carries 0, and any
    /// other phase carries 1.
    /// </summary>
    public static InputNotification Pause(InputPhase phase = InputPhase.Performed) =>
        new("Pause", phase, InputValueKind.Button, new Vector2(phase == InputPhase.Canceled ? 0 : 1, 0), InputDeviceKind.KeyboardMouse);
}
