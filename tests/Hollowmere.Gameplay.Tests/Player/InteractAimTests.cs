/*
 * Tests how the player's aim finds a thing nearby, shows the prompt and lets a key press use it.
 * Scene builds a player at the origin and takes the target as JSON from Thing, while Start turns a
 * distance and an angle into the target's position. The tests run frames so the prompt can follow
 * the aim, press E through InputRouter, and read the target's Uses. The order of the player's
 * components matters, and one test loads a scene with the aim in the wrong place to see it
 * rejected.
 */
using System.Numerics;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class InteractAimTests
{
    /// <summary>The player at the origin facing −Z, aimed with a reach of 1.5 m and 50 degrees, and one counting target.</summary>
    private static string Scene(string target) => $$"""
        {
          "objects": [
            { "name": "Inventory", "components": [ { "type": "Inventory" } ] },
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [50, 1, 50] } ] },
            { "name": "Camera", "tag": "MainCamera", "position": [0, 3, 5], "rotation": [-20, 0, 0], "components": [ { "type": "CameraView" } ] },
            { "name": "Player", "tag": "Player",
              "components": [
                { "type": "CapsuleMover", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] },
                { "type": "PlayerController", "walkSpeed": 2, "runSpeed": 5, "rotateSlerpRate": 0.3 },
                { "type": "InteractAim", "reach": 1.5, "angle": 50 },
                { "type": "PlayerInteract", "interactPrompt": "Player/Prompt", "interactRayCastPoint": "Player/RayPoint", "interactDistance": 2.3,
                  "shovel": "Player/Shovel" },
                { "type": "PromptLabel" },
                { "type": "InputReceiver", "actions": [ { "action": "Move", "handler": "OnMove" }, { "action": "Interact", "handler": "OnInteract", "phases": ["Performed"] } ] }
              ],
              "children": [
                { "name": "RayPoint", "position": [0, 0.5, -0.2], "rotation": [-8, 0, 0] },
                { "name": "Prompt", "active": false, "components": [ { "type": "UiWorldLabel", "text": "E: use" } ] },
                { "name": "Shovel", "active": false }
              ] },
            {{target}}
          ]
        }
        """;

    /// <summary>
    /// The target stands on the ground whatever height at has, since Y is written as 0. The shape
    /// is a whole collider object in JSON, pasted in ahead of the counting component.
    /// </summary>
    private static string Thing(string shape, Vector3 at) =>
        $$"""{ "name": "Thing", "position": [{{at.X}}, 0, {{at.Z}}], "components": [ {{shape}}, { "type": "CountingInteractable" } ] }""";

    /// <summary>
    /// The top of this sphere is just 0.6 m above the ground, which makes it the low target.
    /// </summary>
    private const string Mound = """{ "type": "SphereCollider", "radius": 0.5, "center": [0, 0.1, 0] }""";
    private const string Person = """{ "type": "CapsuleCollider", "radius": 0.4, "height": 1.9, "center": [0, 0.95, 0] }""";
    private const string Door = """{ "type": "BoxCollider", "size": [1, 2.1, 0.1], "center": [0, 1.05, 0] }""";

    /// <summary>Where things stand round the player: touching, 1.5 m away, 45 degrees aside; low, tall and wide.</summary>
    public static TheoryData<string, float, float> Reached => new()
    {
        { Mound, 0.9f, 0f },
        { Mound, 2.3f, 0f },
        { Person, 0.77f, 45f },
        { Person, 2.2f, -45f },
        { Door, 0.42f, 0f },
        { Door, 1.8f, 30f },
    };

    /// <summary>
    /// The distances in Reached run from the player's centre to the thing's position, so the bodies
    /// are closer than the numbers suggest. A person at 2.2 m has a radius of 0.4 and the player
    /// one of 0.35, which leaves a gap of 1.45 m, just inside the reach of 1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reached))]
    public void A_thing_in_reach_and_within_the_angle_gets_the_prompt_and_the_next_press_uses_it(string shape, float distance, float degrees)
    {
        using TestGame game = Start(shape, distance, degrees);
        game.Frames(2);
        Assert.True(game.Find("Prompt").OwnActive);
        Press(game);
        Assert.Equal(1, game.Get<CountingInteractable>("Thing").Uses);
    }

    /// <summary>
    /// The first case fails on distance: 3.2 m less the two radii leaves 2.45 m. The others are
    /// close enough, with a gap of 0.45 m, and fail on the angle, as 65 and 180 degrees both exceed
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 0f)]
    [InlineData(1.2f, 65f)]
    [InlineData(1.2f, 180f)]
    public void A_thing_out_of_reach_or_beside_the_player_gets_no_prompt_and_the_ray_rests(float distance, float degrees)
    {
        using TestGame game = Start(Person, distance, degrees);
        game.Frames(2);
        Assert.False(game.Find("Prompt").OwnActive);
        // The ray point still has the local position the scene gave it, so without a target the
        // aim leaves it at rest.
        Assert.Equal(new Vector3(0f, 0.5f, -0.2f), game.Find("RayPoint").Transform.LocalPosition);
        Press(game);
        Assert.Equal(0, game.Get<CountingInteractable>("Thing").Uses);
    }

    [Fact]
    public void Walking_past_a_thing_every_press_made_while_its_prompt_shows_uses_it()
    {
        // The thing lies ahead and to the left; the player walks straight on past it.
        using TestGame game = TestGame.Start().LoadText(Scene(Thing(Person, new Vector3(-1.1f, 0f, -2.5f))), "Garden");
        var input = game.Run.Registry.GetOrCreate<InputRouter>();
        var thing = game.Get<CountingInteractable>("Thing");
        input.SetStick("Gamepad/LeftStick", new Vector2(0f, 1f));
        int pressesWithPrompt = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            game.Frames(1);
            // The prompt seen after one frame must hold for a press handled in the next, although
            // the player has walked on in between. The key is released without a frame of its own;
            // the frame at the top of the loop sees the release, so the following press is a new
            // one.
            if (game.Find("Prompt").OwnActive)
            {
                pressesWithPrompt++;
                int before = thing.Uses;
                input.SetKey("Keyboard/E", true);
                game.Frames(1);
                input.SetKey("Keyboard/E", false);
                Assert.Equal(before + 1, thing.Uses);
            }
        }
        // Without this the test would also pass if the prompt never appeared, because the check
        // inside the loop would not run.
        Assert.True(pressesWithPrompt > 5);
    }

    [Fact]
    public void The_aim_must_sit_between_the_controller_and_the_interaction_on_the_player()
    {
        // Takes the aim out of its place and puts it back behind PromptLabel, and so behind
        // PlayerInteract. Replace leaves the text as it is when nothing matches, so these strings
        // must stay identical to the component lines in Scene.
        string swapped = Scene(Thing(Mound, new Vector3(0f, 0f, -1f)))
            .Replace("""{ "type": "InteractAim", "reach": 1.5, "angle": 50 },""", "")
            .Replace("""{ "type": "PromptLabel" },""", """{ "type": "PromptLabel" }, { "type": "InteractAim" },""");
        using TestGame game = TestGame.Start();
        var error = Assert.Throws<SceneFileException>(() => game.LoadText(swapped, "Garden"));
        Assert.Contains("PlayerInteract after it", error.Message);
    }

    private static TestGame Start(string shape, float distance, float degrees)
    {
        // The player faces −Z, so 0 degrees is straight ahead, positive angles lie to the left
        // towards −X, and 180 is directly behind. For example, 0.77 m at 45 degrees gives about
        // (-0.54, 0, -0.54).
        float radians = degrees * MathF.PI / 180f;
        var at = new Vector3(-MathF.Sin(radians) * distance, 0f, -MathF.Cos(radians) * distance);
        return TestGame.Start().LoadText(Scene(Thing(shape, at)), "Garden");
    }

    /// <summary>A press of E between two frames, as the keyboard gives it.</summary>
    private static void Press(TestGame game)
    {
        // One frame runs with the key down, so the press is handled, and one with it up, so the
        // release is seen before the caller checks the result.
        var input = game.Run.Registry.GetOrCreate<InputRouter>();
        input.SetKey("Keyboard/E", true);
        game.Frames(1);
        input.SetKey("Keyboard/E", false);
        game.Frames(1);
    }
}
