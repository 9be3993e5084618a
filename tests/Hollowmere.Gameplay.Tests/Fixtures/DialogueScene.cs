/*
 * Builds the small scene the dialogue tests share and gives them the steps to drive it. Text
 * writes the scene as JSON with places for a test's own pieces, Start loads it and steps one
 * frame, and PressInteract, TypeOut and Shown then press, wait and read the screen. HookProbe is
 * wired to the scene's hooks and records the state of the world at each call, so a test can check
 * the order of events afterwards. The helpers find things by object name, so the names in Text and
 * in the helpers must change together.
 */
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Fixtures;

/// <summary>Writes down, for each hook call, what the world looked like at that moment.</summary>
public sealed class HookProbe : Component
{
    /// <summary>
    /// In call order, oldest first; tests compare the whole list or read its last entry.
    /// </summary>
    public List<string> Notes { get; } = [];

    /// <summary>
    /// Called by the hooks in the scene text, with their "arg" as the label. The state is read at
    /// the moment of the call, which is what lets a note tell whether a hook ran before or after
    /// the dialogue took hold of the player.
    /// </summary>
    [HookEntryPoint]
    public void Note(string what)
    {
        SceneObject? player = Run.Scene.FindWithTag(Tags.Player);
        // A missing manager, player or inventory reads as False rather than failing, so a False
        // alone does not prove that the object was there.
        bool talking = Run.Scene.FindFirst<DialogueManager>() is { dialogueMode: true };
        bool held = player?.Get<PlayerController>() is { dialogueMode: true };
        bool gift = Inventory.instance?.HasBeenCollected("gift") == true;
        Notes.Add($"{what} talking={talking} held={held} gift={gift}");
    }

    /// <summary>
    /// The added space makes the whole label match: "quest" does not count a note labelled
    /// "quests". It relies on Note putting a space after the label.
    /// </summary>
    public int Count(string what) => Notes.Count(n => n.StartsWith(what + " ", StringComparison.Ordinal));
}

/// <summary>
/// The player facing −Z, with the inventory, the quest tracker, a follow camera at priority 10,
/// the dialogue box (typing 20 letters a second, no punctuation pause, its finished notification
/// wired to ToggleIsTyping and to the arrow unless a test asks for less, its letters to the voice), a manager with a 2 s
/// speak-again delay, and the cook 1.2 m in front of the player with a focus camera at priority 9.
/// </summary>
public static class DialogueScene
{
    /// <summary>
    /// Goes into the scene text as well as into the tests' waits, so changing it here moves both
    /// together.
    /// </summary>
    public const float SpeakAgainDelay = 2f;

    /// <summary>
    /// Handed straight to PlayerInteract.OnInteract, so no key binding or device has to be set up.
    /// </summary>
    public static readonly InputNotification Press = new("Interact", InputPhase.Performed, InputValueKind.Button, new(1, 0), InputDeviceKind.KeyboardMouse);

    /// <summary>The typewriter's finished notification as the shipped scenes wire it: the required call, and the arrow shown.</summary>
    public const string ShownWithArrow = """
        { "target": "Manager", "component": "DialogueManager", "call": "ToggleIsTyping" },
        { "target": "Manager", "component": "DialogueManager", "call": "ToggleProgressArrow", "arg": true }
        """;

    /// <summary>Only what the manager requires of the typewriter: its finished notification clears the typing flag.</summary>
    public const string ShownRequiredOnly = """{ "target": "Manager", "component": "DialogueManager", "call": "ToggleIsTyping" }""";

    /// <summary>
    /// The arguments are pasted in as raw JSON. sentences and held are the insides of arrays, so
    /// each string brings its own quotes, and an empty argument gives an empty array.
    /// cookComponents and more are lists of objects without a leading comma, which is added only
    /// when they are not empty. The cook's place matters: the ray starts at height 0.5 and meets
    /// the sphere of radius 0.5 centred 1.2 m ahead after 0.7 m, well inside the interact distance
    /// of 2.
    /// </summary>
    public static string Text(string cookComponents = "", string sentences = "\"Hello there, friend.\", \"Mind the well.\"", string held = "", string more = "",
        string shown = ShownWithArrow) => $$"""
        {
          "objects": [
            { "name": "Inventory", "components": [ { "type": "Inventory", "collectedObjects": [{{held}}] } ] },
            { "name": "Quests", "components": [ { "type": "QuestTracker" } ] },
            { "name": "Probe", "components": [ { "type": "HookProbe" } ] },
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [50, 1, 50] } ] },
            { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "CameraView" } ] },
            { "name": "Follow", "position": [0, 3, 5], "components": [ { "type": "VirtualCamera", "priority": 10 } ] },
            { "name": "CookCamera", "position": [0, 1.6, -0.2], "components": [ { "type": "VirtualCamera", "priority": 9 } ] },
            {
              "name": "Player", "tag": "Player",
              "components": [
                { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 5, "rotateSlerpRate": 0.2 },
                { "type": "PlayerInteract", "interactPrompt": "Prompt", "interactRayCastPoint": "Player/RayPoint", "interactDistance": 2 }
              ],
              "children": [ { "name": "RayPoint", "position": [0, 0.5, 0] } ]
            },
            { "name": "Prompt", "active": false },
            {
              "name": "DialogueUI", "active": false,
              "children": [ {
                "name": "Box", "components": [ { "type": "UiImage", "sprite": "sprites/dialogueBox", "anchorMin": [0.1, 0.7], "anchorMax": [0.9, 0.95] } ],
                "children": [
                  { "name": "Portrait", "components": [ { "type": "UiImage", "anchorMin": [0, 0], "anchorMax": [0, 1], "offsetMax": [120, 0] } ] },
                  { "name": "Plate", "components": [ { "type": "UiImage", "anchorMin": [0, 0], "anchorMax": [0, 0], "offsetMin": [130, -30], "offsetMax": [330, 0] } ],
                    "children": [ { "name": "Name", "components": [ { "type": "UiText", "alignment": "Center" } ] } ] },
                  { "name": "Text", "components": [
                      { "type": "UiText", "wrap": true, "anchorMin": [0, 0], "anchorMax": [1, 0], "offsetMin": [140, 16], "offsetMax": [-20, 16] },
                      { "type": "UiTypewriter", "lettersPerSecond": 20, "punctuationPause": 0,
                        "textShownEvent": [ {{shown}} ],
                        "letterShownEvent": [ { "target": "Manager", "component": "DialogueAudio", "call": "PlayDialogueAudio" } ] } ],
                    "children": [ { "name": "Arrow", "active": false, "components": [ { "type": "UiImage", "sprite": "sprites/progressArrow", "anchorMin": [1, 1], "anchorMax": [1, 1], "offsetMin": [-20, 0], "offsetMax": [0, 20] } ] } ] }
                ]
              } ]
            },
            {
              "name": "Manager",
              "components": [
                { "type": "DialogueManager", "dialogueUI": "DialogueUI", "speakAgainDelay": {{SpeakAgainDelay}}, "dialogueBox": "Box", "portraitImage": "Portrait",
                  "nameTag": "Plate", "progressArrow": "Arrow", "dialogueText": "Text", "nameTagText": "Name", "dialogueAudio": "Manager",
                  "TriggerNarration": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "narration" } ] },
                { "type": "DialogueAudio" },
                { "type": "AudioSource" }
              ]
            },
            {
              "name": "Cook", "position": [0, 0, -1.2],
              "components": [
                { "type": "SphereCollider", "radius": 0.5, "center": [0, 0.5, 0] },
                { "type": "FocusCameraObject", "focusCamera": "CookCamera" },
                { "type": "DialogueTrigger",
                  "dialogue": { "characterName": "Odile", "portraitImage": "sprites/portraitCook", "nameTag": "sprites/namePlate", "portraitMat": "#ffeeddff",
                                "minPitch": 0.9, "maxPitch": 1.1, "voiceClip": "sounds/voiceWarm", "sentences": [{{sentences}}] },
                  "dialogueStartedEvent": [ { "target": "Probe", "component": "HookProbe", "call": "Note", "arg": "started" } ] }
                {{(cookComponents.Length > 0 ? "," + cookComponents : "")}}
              ]
            }
            {{(more.Length > 0 ? "," + more : "")}}
          ]
        }
        """;

    /// <summary>
    /// Without a text the default scene is loaded. The caller owns the game and disposes it.
    /// </summary>
    public static TestGame Start(string? text = null)
    {
        TestGame game = TestGame.Start().LoadText(text ?? Text(), "Kitchen");
        // Gives the components their first frame, so that a test begins with the scene already
        // running.
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Looked up afresh from the game passed in, so a test can hold two games at once without
    /// mixing them up.
    /// </summary>
    public static DialogueManager Manager(TestGame game) => game.Get<DialogueManager>("Manager");

    public static PlayerInteract Interact(TestGame game) => game.Get<PlayerInteract>("Player");

    public static HookProbe Probe(TestGame game) => game.Get<HookProbe>("Probe");

    /// <summary>Presses interact and steps one frame, as a key press would arrive.</summary>
    public static void PressInteract(TestGame game)
    {
        Interact(game).OnInteract(Press);
        // A press therefore costs a frame of game time, and the waits between presses come out
        // slightly longer than the Advance calls add up to.
        game.Frames(1);
    }

    /// <summary>Steps until the current sentence is fully typed.</summary>
    public static void TypeOut(TestGame game, int maxFrames = 600)
    {
        // The typing flag is cleared by the typewriter's finished notification, so a scene must
        // wire ToggleIsTyping for this to stop early. With nothing being typed it returns at once;
        // at maxFrames it gives up without failing, and the caller's next check has to notice.
        DialogueManager manager = Manager(game);
        for (int i = 0; i < maxFrames && manager.isTyping; i++)
        {
            game.Frames(1);
        }
    }

    /// <summary>The sentence on screen so far.</summary>
    public static string Shown(TestGame game)
    {
        var typewriter = game.Get<Hollowmere.Engine.UI.UiTypewriter>("Text");
        // The typewriter holds the full sentence and a count of visible letters: with 5 visible,
        // "Hello there, friend." reads "Hello". Right after a press only a few letters are out,
        // which is why tests check the beginning there.
        return typewriter.Text[..typewriter.VisibleCount];
    }
}
