using Hollowmere.Gameplay.Guidance;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Guidance;

/// <summary>The message line: one message at a time, each given its full time.</summary>
public sealed class MessageLineTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Messages", "components": [ { "type": "MessageLine", "line": "Messages/Text", "showSeconds": 3 } ],
            "children": [ { "name": "Text", "components": [ { "type": "UiText" } ] } ] }
        ] }
        """;

    [Fact]
    public void A_new_message_replaces_the_old_and_keeps_its_full_time_although_the_old_ones_time_runs_out()
    {
        using TestGame game = TestGame.Start().LoadText(Scene).Frames(1);
        var line = game.Get<MessageLine>("Messages");
        Assert.Equal("", line.Current);
        Assert.False(game.Find("Text").OwnActive);

        line.Show("You take the shovel.");
        game.Advance(2);
        Assert.Equal("You take the shovel.", line.Current);

        line.Show("Only a stone.");
        // The first message's three seconds end here; the second's do not.
        game.Advance(1.5);
        Assert.Equal("Only a stone.", line.Current);

        game.Advance(1.6);
        Assert.Equal("", line.Current);
        Assert.False(game.Find("Text").OwnActive);
    }
}
