/*
 * Drives a UiTypewriter through a TestGame and checks which letters are visible, when its two
 * scene-wired events run, and how the text area measures itself. Scene builds the JSON, Start
 * loads it with paced disappearing off, and the tests then call ShowText and step frames or time.
 * TypewriterListener is the target the events name, so its counters show how often they ran.
 */
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>Counts the typewriter's notifications.</summary>
public sealed class TypewriterListener : Component
{
    public int Letters { get; private set; }

    public int Finished { get; private set; }

    /// <summary>
    /// The scene names this method as a string in its call field, so renaming it breaks the wiring
    /// without a compile error.
    /// </summary>
    [HookEntryPoint]
    public void Letter() => Letters++;

    [HookEntryPoint]
    public void Done() => Finished++;
}

public sealed class TypewriterTests
{
    // Ten letters a second, a half-second pause after punctuation, 2 s between each text and the box: a 300-pixel column.
    private static string Scene(string settings = "") => $$"""
        { "objects": [
            { "name": "Listener", "components": [ { "type": "TypewriterListener" } ] },
            { "name": "Text", "components": [
                { "type": "UiText", "wrap": true, "fontSize": 20, "anchorMin": [0, 0], "anchorMax": [0, 0], "offsetMax": [300, 10] },
                { "type": "UiTypewriter", "lettersPerSecond": 10, "punctuationPause": 0.5, {{settings}}
                  "textShownEvent": [ { "target": "Listener", "component": "TypewriterListener", "call": "Done" } ],
                  "letterShownEvent": [ { "target": "Listener", "component": "TypewriterListener", "call": "Letter" } ] } ],
              "children": [ { "name": "End", "components": [ { "type": "UiImage", "anchorMin": [1, 1], "anchorMax": [1, 1], "offsetMax": [10, 10] } ] } ] }
        ] }
        """;

    /// <summary>
    /// With paced disappearing off, a new text replaces the old one at once. The setting carries
    /// its own trailing comma because Scene pastes it in front of another JSON property.
    /// </summary>
    private static (UiTypewriter Typewriter, TypewriterListener Listener) Start(TestGame game)
    {
        game.LoadText(Scene("\"paceDisappearing\": false,")).Frames(1);
        return (game.Get<UiTypewriter>("Text"), game.Get<TypewriterListener>("Listener"));
    }

    [Fact]
    public void Letters_appear_at_the_scene_rate_with_a_pause_after_punctuation_blipping_for_each_that_is_not_a_space()
    {
        using TestGame game = TestGame.Start();
        // Two frames of 0.05 s make the 0.1 s a letter takes at ten a second, so an ordinary
        // letter fills two entries of seen. The comma holds for 0.6 s, which gives the twelve 3s.
        game.FrameStep = 0.05;
        (UiTypewriter typewriter, TypewriterListener listener) = Start(game);
        typewriter.ShowText("Hi, you");
        var seen = new List<int>();
        for (int i = 0; i < 28; i++)
        {
            game.Frames(1);
            seen.Add(typewriter.VisibleCount);
        }
        // "H" at once, "i" 0.1 s later, "," 0.1 s after that, then 0.1 + 0.5 s before " ".
        Assert.Equal([1, 1, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 7, 7, 7, 7], seen);
        Assert.Equal("Hi, you", game.Get<UiText>("Text").text);
        Assert.Equal(7, game.Get<UiText>("Text").maxVisibleCharacters);
        // Seven characters less the one space; the comma does blip.
        Assert.Equal(6, listener.Letters);
        Assert.Equal(1, listener.Finished);
        Assert.False(typewriter.IsTyping);
    }

    [Fact]
    public void A_skip_reveals_the_rest_and_notifies_once_without_blips_and_the_empty_text_clears_without_notifying()
    {
        using TestGame game = TestGame.Start();
        (UiTypewriter typewriter, TypewriterListener listener) = Start(game);
        typewriter.ShowText("A long sentence.");
        game.Frames(2);
        typewriter.SkipTypewriter();
        // The second skip finds nothing left to reveal, so it must not notify again. The one
        // letter counted below is the "A" shown before the skip.
        typewriter.SkipTypewriter();
        game.Advance(3);
        Assert.Equal(16, typewriter.VisibleCount);
        Assert.Equal(1, listener.Finished);
        Assert.Equal(1, listener.Letters);

        typewriter.ShowText("");
        game.Advance(1);
        Assert.Equal(0, typewriter.VisibleCount);
        Assert.Equal("", game.Get<UiText>("Text").text);
        Assert.Equal(1, listener.Finished);
        Assert.DoesNotContain(UiSystem.Of(game.Run).Layout(1280, 720), i => i.Kind == UiDrawKind.Text);
    }

    [Fact]
    public void Typing_counts_scaled_time_so_a_time_scale_of_zero_freezes_it()
    {
        using TestGame game = TestGame.Start();
        (UiTypewriter typewriter, _) = Start(game);
        typewriter.ShowText("Frozen");
        game.Frames(1);
        game.Run.Clock.TimeScale = 0f;
        game.Advance(2);
        Assert.Equal(1, typewriter.VisibleCount);
        game.Run.Clock.TimeScale = 1f;
        // Five letters remain at 0.1 s each, so one second is ample. Had the two frozen seconds
        // counted, all six would have been visible above.
        game.Advance(1);
        Assert.Equal(6, typewriter.VisibleCount);
    }

    [Fact]
    public void With_paced_disappearing_the_old_text_goes_letter_by_letter_before_the_new_one_types()
    {
        using TestGame game = TestGame.Start();
        game.LoadText(Scene()).Frames(1);
        var typewriter = game.Get<UiTypewriter>("Text");
        typewriter.ShowText("Old");
        game.Advance(0.5);
        typewriter.ShowText("New");
        var texts = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            game.Frames(1);
            // While the old text goes, Text still holds it and only VisibleCount falls; the new
            // text takes its place once the count is zero. Recording only changes turns the 40
            // frames into a short sequence.
            string shown = typewriter.Text[..typewriter.VisibleCount];
            if (texts.Count == 0 || texts[^1] != shown)
            {
                texts.Add(shown);
            }
        }
        Assert.Equal(["Ol", "O", "", "N", "Ne", "New"], texts);
    }

    [Fact]
    public void The_text_area_sizes_itself_to_the_wrapped_text_and_draws_only_the_revealed_part()
    {
        using TestGame game = TestGame.Start();
        (UiTypewriter typewriter, _) = Start(game);
        var text = game.Get<UiText>("Text");
        UiSystem ui = UiSystem.Of(game.Run);
        typewriter.ShowText("one two three four five six seven eight nine ten eleven twelve");
        game.Frames(2);

        ui.Layout(1280, 720);
        Assert.Equal(10f, text.ScreenRect.Height);
        text.autoSize = true;
        // At 11 px a letter, 27 fit in a line, so the breaks fall after "six" and "eleven". The
        // height comes from the whole text although only one letter is revealed. End is anchored
        // to the bottom-right corner and moves down with it.
        IReadOnlyList<UiDrawItem> items = ui.Layout(1280, 720);
        // 63 letters at 11 px each break into three lines 24 px apart in a 300 px column.
        Assert.Equal(new UiRect(0, 0, 300, 20 + 2 * 24), text.ScreenRect);
        Assert.Equal(new UiRect(300, 68, 10, 10), game.Get<UiImage>("End").ScreenRect);
        UiDrawItem drawn = Assert.Single(items, i => i.Kind == UiDrawKind.Text);
        Assert.Equal(1, drawn.VisibleCharacters);
        Assert.Equal(typewriter.Text, drawn.Text);
    }
}
