using Hollowmere.Engine.Content;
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
        game.Run.System<InputRouter>().Play(InputScript.Load(Path.Combine(ContentLocator.Find(), "scripts", "DigOneCarrot.input")));
        game.Advance(4);
        Assert.True(Inventory.instance!.HasBeenCollected("shovel"));
        game.Advance(6);
        Assert.Equal(1, Inventory.instance!.carrotsCollected);
        Assert.True(game.Find("CounterGraphic").OwnActive);
        Assert.Equal("1", game.Get<Hollowmere.Engine.UI.UiText>("Count").text);
    }
}
