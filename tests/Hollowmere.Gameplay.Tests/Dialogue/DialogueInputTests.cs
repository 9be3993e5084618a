using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;
using static Hollowmere.Gameplay.Tests.Fixtures.DialogueScene;

namespace Hollowmere.Gameplay.Tests.Dialogue;

/// <summary>What the interact press does while a dialogue runs, beyond the conversation the manager's tests walk through.</summary>
public sealed class DialogueInputTests
{
    // A well to talk to that has no body, so the ray in front of the player rests on the counting target.
    private const string Well = """
        { "name": "Well", "components": [ { "type": "DialogueTrigger", "dialogue": { "sentences": ["Deep and cold.", "Bring a rope."] } } ] }
        """;

    [Fact]
    public void In_a_scene_without_a_dialogue_manager_every_press_still_reaches_the_world()
    {
        using TestGame game = InteractScene.Start(out PlayerInteract interact, InteractScene.Target("Untagged"));
        Assert.Null(game.Run.Scene.FindFirst<DialogueManager>());
        interact.OnInteract(Press);
        interact.OnInteract(Press);
        Assert.Equal(2, game.Get<CountingInteractable>("Target").Uses);
    }

    [Fact]
    public void With_only_the_required_wiring_a_fast_forward_leaves_the_sentence_unskippable_and_the_press_after_the_block_advances()
    {
        // Nothing shows the arrow here, so nothing but the skip itself can clear the skip flag.
        using TestGame game = DialogueScene.Start(Text(shown: ShownRequiredOnly));
        DialogueManager manager = Manager(game);
        PressInteract(game);
        game.Advance(0.35);
        Assert.True(manager.canSkipDialogue);

        PressInteract(game);
        Assert.Equal("Hello there, friend.", Shown(game));
        Assert.False(manager.isTyping);
        Assert.False(manager.canSkipDialogue);
        Assert.False(game.Find("Arrow").OwnActive);

        game.Advance(0.2);
        PressInteract(game);
        Assert.Equal("Hello there, friend.", Shown(game));
        Assert.False(manager.canSkipDialogue);
        game.Advance(0.15);
        PressInteract(game);
        Assert.StartsWith("M", Shown(game));
    }

    [Fact]
    public void The_presses_that_fast_forward_and_advance_a_sentence_never_use_the_thing_the_ray_rests_on()
    {
        using TestGame game = DialogueScene.Start(Text(more: Well + "," + InteractScene.Target("Untagged")));
        game.Find("Cook").Transform.Position = new System.Numerics.Vector3(6f, 0f, 6f);
        var target = game.Get<CountingInteractable>("Target");
        game.Get<DialogueTrigger>("Well").TriggerDialogue();

        // Too early to skip: this press falls through to the world, and the ray is on the target.
        game.Advance(0.1);
        PressInteract(game);
        Assert.Equal(1, target.Uses);

        game.Advance(0.25);
        PressInteract(game);
        Assert.Equal("Deep and cold.", Shown(game));
        game.Advance(0.35);
        PressInteract(game);
        Assert.StartsWith("B", Shown(game));
        Assert.Equal(1, target.Uses);
    }
}
