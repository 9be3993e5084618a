/*
 * Checks what pausing does to the game clock: OnPauseGame stops scaled time while the pause panel
 * is up, and a second call puts back the scale found before. The scale belongs to the run and not
 * to the scene, so leaving a paused scene has to release it as well.
 */
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Player;

public sealed class PauseClockTests
{
    [Fact]
    public void The_pause_panel_holds_scaled_time_still_and_resuming_gives_back_the_scale_it_found()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        // Half speed instead of the normal 1, so that a resume which simply sets 1 would be
        // caught.
        game.Run.Clock.TimeScale = 0.5f;
        player.OnPauseGame(PlayerScene.Pause());
        Assert.Equal(0f, game.Run.Clock.TimeScale);
        double before = game.Run.Clock.Time;
        game.Advance(1.0);
        Assert.Equal(before, game.Run.Clock.Time);
        player.OnPauseGame(PlayerScene.Pause());
        Assert.Equal(0.5f, game.Run.Clock.TimeScale);
    }

    /// <summary>
    /// The scene text is rewritten so that a TargetFrameRate stands where the menu was, without the
    /// menu's own fields. The player still counts as paused, but time keeps running, so it is the
    /// menu that holds the clock.
    /// </summary>
    [Fact]
    public void Without_a_pause_menu_the_pause_input_leaves_the_clock_alone()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player, PlayerScene.Text().Replace("\"type\": \"PauseMenu\"", "\"type\": \"TargetFrameRate\"")
            .Replace(", \"optionsMenu\": \"Options\", \"TouchButton\": \"Touch\", \"audioMixer\": \"mixers/Main\"", ""));
        player.OnPauseGame(PlayerScene.Pause());
        Assert.True(player.gamePaused);
        Assert.Equal(1f, game.Run.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_the_scene_while_paused_does_not_leave_the_next_scene_frozen()
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        player.OnPauseGame(PlayerScene.Pause());
        // The scene changes with no second pause press, so the scale can be restored only by the
        // old scene's going away.
        game.LoadText("""{ "objects": [ { "name": "Empty" } ] }""", "Next");
        Assert.Equal(1f, game.Run.Clock.TimeScale);
    }
}
