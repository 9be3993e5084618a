namespace Hollowmere.Engine.Input;

/// <summary>
/// Pauses the game when its window loses focus while it is being played, the way the pause input
/// does: by pressing the pause action through the input router, so the same handler runs. A game
/// already paused (or a menu with no one to steer) is left alone, since a press would toggle it
/// back; gaining focus again never un-pauses, so the player returns to the pause panel.
/// </summary>
public sealed class FocusLossPause
{
    /// <summary>The action the bindings use for pausing.</summary>
    public const string DefaultAction = "Pause";

    private readonly InputRouter input;
    private readonly string action;
    private bool? focused;

    /// <summary>Presses <paramref name="action"/> on <paramref name="input"/> when focus is lost while playing.</summary>
    public FocusLossPause(InputRouter input, string action = DefaultAction)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        ArgumentException.ThrowIfNullOrEmpty(action);
        this.action = action;
    }

    /// <summary>
    /// Called by the host once a frame with the window's focus and whether the game is being
    /// played now (not paused). The first report only records the focus: a window that starts
    /// without focus has lost nothing. Returns true when it pressed the pause action.
    /// </summary>
    public bool Update(bool windowFocused, bool playing)
    {
        bool lost = focused == true && !windowFocused;
        focused = windowFocused;
        if (!lost || !playing)
        {
            return false;
        }
        // From the device in use, so the hints do not change their wording behind the pause panel.
        input.Press(action, input.LastDevice);
        return true;
    }
}
