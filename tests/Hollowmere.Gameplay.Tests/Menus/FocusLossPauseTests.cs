using Hollowmere.Engine.Input;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Tests.Fixtures;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Menus;

/// <summary>
/// The window losing focus pauses the game through the player's own pause handler, as the desktop
/// host reports it each frame (focus, and whether the game is being played, i.e. not paused).
/// </summary>
public sealed class FocusLossPauseTests
{
    // Each step is the window's focus in one frame ('+' focused, '-' not) or 'p' for a pause key
    // press; the answer is the pause state after every step.
    [Theory]
    [InlineData("+ - + +", "f t t t")]       // lost while playing: paused; focus back: still paused
    [InlineData("+ - - - +", "f t t t t")]   // staying unfocused presses once, not every frame
    [InlineData("+ p - +", "f t t t")]       // already paused: losing focus must not toggle it back
    [InlineData("- + - +", "f f t t")]       // starting unfocused has lost nothing; a later loss pauses
    [InlineData("+ - + p + -", "f t t f f t")] // resumed by the player, the next loss pauses again
    public void Losing_focus_while_playing_presses_pause_once_and_nothing_else_does(string steps, string paused)
    {
        using TestGame game = PlayerScene.Start(out PlayerController player);
        game.Find("Player").Add(new InputReceiver { actions = [new ActionHandler { action = "Pause", handler = "OnPauseGame" }] });
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        var focus = new FocusLossPause(input);
        var seen = new List<string>();

        foreach (string step in steps.Split(' '))
        {
            if (step == "p")
            {
                input.SetKey("Keyboard/Escape", true);
                game.Frames(1);
                input.SetKey("Keyboard/Escape", false);
            }
            else
            {
                focus.Update(windowFocused: step == "+", playing: !player.gamePaused);
            }
            game.Frames(1);
            seen.Add(player.gamePaused ? "t" : "f");
        }

        Assert.Equal(paused, string.Join(' ', seen));
        // Paused the way the pause key pauses: into the options panel.
        Assert.Equal(player.gamePaused, game.Find("Options").OwnActive);
    }
}
