using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Picks the wording of a hint for the device the player used last, so a text can say "E" to a
/// keyboard player and "South" to a gamepad player. A text carries its keyboard-and-mouse wording,
/// and optionally a gamepad and a touch wording; a missing one falls back to the keyboard wording.
/// </summary>
public static class DeviceWording
{
    /// <summary>The wording for <paramref name="device"/>.</summary>
    public static string For(InputDeviceKind device, string keyboardMouse, string gamepad, string touch) => device switch
    {
        InputDeviceKind.Gamepad when !string.IsNullOrEmpty(gamepad) => gamepad,
        InputDeviceKind.Touch when !string.IsNullOrEmpty(touch) => touch,
        _ => keyboardMouse,
    };

    /// <summary>The wording for the device last used in <paramref name="run"/> (keyboard and mouse when it has no input yet).</summary>
    public static string ForLastDevice(Run run, string keyboardMouse, string gamepad, string touch) =>
        string.IsNullOrEmpty(gamepad) && string.IsNullOrEmpty(touch)
            ? keyboardMouse
            : For(run.Registry.Get<InputRouter>()?.LastDevice ?? InputDeviceKind.KeyboardMouse, keyboardMouse, gamepad, touch);
}
