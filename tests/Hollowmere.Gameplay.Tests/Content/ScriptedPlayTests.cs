/*
 * Loads the meadow, hands an input script to the InputRouter and steps the game with a chosen
 * frame length, so one script must give the same outcome from 120 frames a second down to 10. The
 * dig test looks at the inventory and the carrot counter at set moments, while the talk test
 * samples every frame, because half-typed text and a raised camera leave no trace once the
 * conversation ends.
 */
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Gameplay.Items;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Content;

/// <summary>The scripted play-throughs the window tests run, played headless through the same bindings, so a script that no longer reaches its goal fails here first.</summary>
public sealed class ScriptedPlayTests
{
    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 24)]
    [InlineData(0.1)]
    public void The_dig_script_picks_up_the_shovel_and_digs_one_carrot_in_the_meadow_at_any_frame_rate(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = frameStep;
        game.Run.Registry.GetOrCreate<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "DigOneCarrot.input")));
        // Waits are in seconds, not frames, and add up: the checks fall 4.5, 8.5 and 14.5 seconds
        // into the script at every frame step.
        game.Advance(4.5);
        Assert.True(Inventory.instance!.HasBeenCollected("heardopening"));
        game.Advance(4);
        Assert.True(Inventory.instance!.HasBeenCollected("shovel"));
        game.Advance(6);
        Assert.Equal(1, Inventory.instance!.carrotsCollected);
        Assert.True(game.Find("CounterGraphic").OwnActive);
        Assert.Equal("1", game.Get<Hollowmere.Engine.UI.UiText>("Count").text);
    }

    [Theory]
    [InlineData(1.0 / 120)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 24)]
    [InlineData(0.1)]
    public void The_talk_script_types_advances_and_ends_a_conversation_with_the_cook_at_any_frame_rate(double frameStep)
    {
        using TestGame game = TestGame.Start().Load("Meadow");
        game.FrameStep = frameStep;
        game.Run.Registry.GetOrCreate<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "TalkToCook.input")));
        var manager = game.Run.Scene.FindFirst<Gameplay.Dialogue.DialogueManager>()!;
        var typewriter = game.Get<Hollowmere.Engine.UI.UiTypewriter>("DialogueText");
        var focus = game.Get<Gameplay.Cameras.FocusCameraObject>("Cook").focusCamera!;
        List<string> sentences = game.Get<Gameplay.Dialogue.DialogueTrigger>("Cook").GetDialogue().sentences;
        var shownInFull = new HashSet<string>();
        bool partlyTyped = false;
        bool cameraRaised = false;
        while (game.Run.Clock.UnscaledTime < 13)
        {
            game.Frames(1);
            if (!manager.dialogueMode || game.Get<Hollowmere.Engine.UI.UiText>("SpeakerName").text != "Odile")
            {
                // Text shown outside a conversation, or spoken by anyone but Odile, must not count
                // as one of the cook's sentences.
                continue;
            }
            partlyTyped |= typewriter.VisibleCount > 0 && typewriter.VisibleCount < typewriter.Text.Length;
            cameraRaised |= focus.priority == 11;
            if (typewriter.VisibleCount == typewriter.Text.Length)
            {
                shownInFull.Add(typewriter.Text);
            }
        }
        Assert.True(partlyTyped, "the cook's sentences should appear letter by letter");
        Assert.True(cameraRaised, "the cook's focus camera should be raised while she speaks");
        // Compared as sets: a sentence skipped before it was fully typed fails, and so does a
        // foreign one, but order and repeats do not matter.
        Assert.Equal(sentences.ToHashSet(), shownInFull);
        Assert.False(manager.dialogueMode);
        // Back from the 11 seen during the talk, so the focus camera was released.
        Assert.Equal(9, focus.priority);
        Assert.False(Inventory.instance!.HasBeenCollected("shovel"));
    }
}
