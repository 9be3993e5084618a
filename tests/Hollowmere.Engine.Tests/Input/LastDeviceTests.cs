using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Which device the player used last, and whether the machine has a touch screen, as the input router learns them.</summary>
public sealed class LastDeviceTests
{
    // Each step is one report from the host (or one direct delivery) and the device the router
    // should then name as used last; the steps run in order on one router.
    public static TheoryData<string[]> Sequences() => new()
    {
        // Releases, a resting stick and a stick inside its dead zone are no use of that device.
        new[] { "key Gamepad/ButtonSouth down: Gamepad", "key Gamepad/ButtonSouth up: Gamepad", "key Keyboard/W down: KeyboardMouse",
                "stick 0.05: KeyboardMouse", "stick 0.8: Gamepad", "key Keyboard/W up: Gamepad", "stick 0: Gamepad" },
        // Mouse movement and the wheel are the keyboard-and-mouse device; a trigger is the gamepad.
        new[] { "trigger 0.3: Gamepad", "mouse: KeyboardMouse", "trigger 0: KeyboardMouse", "trigger 1: Gamepad", "wheel: KeyboardMouse" },
        // Plugging a gamepad in counts as picking it up; pulling one out changes nothing.
        new[] { "pads 1: Gamepad", "key Keyboard/E down: KeyboardMouse", "pads 1: KeyboardMouse", "pads 2: Gamepad",
                "key Keyboard/E up: Gamepad", "mouse: KeyboardMouse", "pads 0: KeyboardMouse" },
        // A touch makes touch the device; a delivered notification names its own device unless it is a release.
        new[] { "touch 1: Touch", "touch 0: Touch", "deliver Gamepad Performed: Gamepad", "deliver KeyboardMouse Canceled: Gamepad",
                "deliver Touch Started: Touch", "key Keyboard/Space down: KeyboardMouse" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_last_device_follows_use_and_ignores_rest_and_noise(string[] steps)
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        Assert.Equal(InputDeviceKind.KeyboardMouse, input.LastDevice);

        foreach (string step in steps)
        {
            string[] parts = step.Split(": ");
            Apply(input, parts[0].Split(' '));
            // Through a frame too, so that reading the changes into notifications does not alter it.
            game.Frames(1);
            Assert.True(Enum.Parse<InputDeviceKind>(parts[1]) == input.LastDevice, $"after '{parts[0]}' the last device is {input.LastDevice}");
        }
    }

    [Fact]
    public void Touch_is_present_from_the_first_touch_point_on_and_never_before()
    {
        using var game = TestGame.Start();
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();

        input.SetTouchPoints(0);
        input.Deliver("Interact", InputPhase.Performed, 1f, InputDeviceKind.Touch);
        Assert.False(input.TouchPresent);

        input.SetTouchPoints(2);
        input.SetTouchPoints(0);
        input.SetKey("Keyboard/E", true);
        Assert.True(input.TouchPresent);
        Assert.Equal(0, input.TouchPoints);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetTouchPoints(-1));
    }

    private static void Apply(InputRouter input, string[] words)
    {
        switch (words[0])
        {
            case "key":
                input.SetKey(words[1], words[2] == "down");
                break;
            case "stick":
                input.SetStick("Gamepad/LeftStick", new Vector2(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), 0f));
                break;
            case "trigger":
                input.SetAxis("Gamepad/RightTrigger", float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "mouse":
                input.AddMouseDelta(new Vector2(2f, -1f));
                break;
            case "wheel":
                input.AddMouseWheel(1f);
                break;
            case "pads":
                input.SetJoysticks([.. Enumerable.Range(1, int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)).Select(i => $"Pad {i}")]);
                break;
            case "touch":
                input.SetTouchPoints(int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "deliver":
                input.Deliver("Interact", Enum.Parse<InputPhase>(words[2]), words[2] == "Canceled" ? 0f : 1f, Enum.Parse<InputDeviceKind>(words[1]));
                break;
            default:
                throw new ArgumentException($"unknown step '{words[0]}'");
        }
    }
}
