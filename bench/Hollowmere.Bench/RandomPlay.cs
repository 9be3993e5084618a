using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Player;

namespace Hollowmere.Bench;

/// <summary>
/// A seeded monkey at the controls, headless: every frame it may press or let go of each bound key
/// and pad button, move the sticks, the mouse and the wheel, and, while a menu is up, point, click
/// and navigate in the UI, as the desktop host feeds them. The UI is laid out each frame as the
/// host lays it out for drawing. Every few seconds it is set down in front of something it can use
/// (a mound, a tool, the scarecrow), so prompts, digging and pickups are played too, not only walking.
/// </summary>
public sealed class RandomPlay(Run run, int seed)
{
    private static readonly string[] Buttons =
    [
        "Keyboard/W", "Keyboard/A", "Keyboard/S", "Keyboard/D", "Keyboard/UpArrow", "Keyboard/LeftArrow",
        "Keyboard/LeftShift", "Keyboard/E", "Keyboard/Escape", "Keyboard/Space", "Keyboard/Enter",
        "Gamepad/ButtonSouth", "Gamepad/Start", "Mouse/Left",
    ];

    private static readonly string[] Sticks = ["Gamepad/LeftStick", "Gamepad/RightStick"];

    private const int FramesPerVisit = 300;

    private readonly Random random = new(seed);
    private readonly bool[] down = new bool[Buttons.Length];
    private readonly InputRouter input = run.Registry.GetOrCreate<InputRouter>();
    private readonly UiSystem ui = UiSystem.Of(run);
    private int frame;

    /// <summary>True when the last frame set the player down beside something usable (a jump no walk makes).</summary>
    public bool SetDown { get; private set; }

    /// <summary>
    /// Feeds one frame's random input, steps the run by <paramref name="seconds"/> and lays out the
    /// UI. True when the frame held an event (a button pressed, a click or a step of focus in a
    /// menu, a visit), false for steady play.
    /// </summary>
    public bool Frame(double seconds = 1.0 / 60.0)
    {
        bool happened = false;
        SetDown = ++frame % FramesPerVisit == 0;
        if (SetDown)
        {
            VisitSomethingUsable();
            happened = true;
        }
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Pause and the menu buttons flip less often, so play goes on between menus.
            double chance = Buttons[i] is "Keyboard/Escape" or "Gamepad/Start" ? 0.004 : 0.05;
            if (random.NextDouble() < chance)
            {
                down[i] = !down[i];
                input.SetKey(Buttons[i], down[i]);
                happened |= down[i];
            }
        }
        foreach (string stick in Sticks)
        {
            if (random.NextDouble() < 0.1)
            {
                input.SetStick(stick, new Vector2(Signed(), Signed()));
            }
        }
        if (random.NextDouble() < 0.3)
        {
            input.AddMouseDelta(new Vector2(40f * Signed(), 20f * Signed()));
        }
        if (random.NextDouble() < 0.02)
        {
            input.AddMouseWheel(random.Next(-2, 3));
        }
        if (run.Scene.FindFirst<PlayerController>() is not { gamePaused: false })
        {
            happened |= FeedMenu();
        }
        run.Step(seconds);
        ui.Layout(1280, 720);
        return happened;
    }

    /// <summary>One random pointer or navigation action in the menu; true unless it only moved the pointer or did nothing.</summary>
    private bool FeedMenu()
    {
        var at = new Vector2(random.NextSingle() * 1280f, random.NextSingle() * 720f);
        double roll = random.NextDouble();
        if (roll < 0.05)
        {
            ui.PointerPressed(at);
            return true;
        }
        if (roll < 0.1)
        {
            ui.PointerReleased(at);
            return true;
        }
        if (roll < 0.3)
        {
            ui.PointerMoved(at);
            return false;
        }
        if (roll < 0.35)
        {
            ui.Focus.Navigate((UiDirection)random.Next(4));
            return true;
        }
        if (roll < 0.36)
        {
            ui.Focus.Submit();
            return true;
        }
        return false;
    }

    private void VisitSomethingUsable()
    {
        if (run.Scene.FindFirst<PlayerController>() is not { } player)
        {
            return;
        }
        var usable = new List<Transform>();
        foreach (SceneObject sceneObject in run.Scene.Objects)
        {
            if (sceneObject.IsAlive && sceneObject.ActiveInTree && sceneObject.Get<IInteractable>() is not null)
            {
                usable.Add(sceneObject.Transform);
            }
        }
        if (usable.Count == 0)
        {
            return;
        }
        Vector3 target = usable[random.Next(usable.Count)].Position;
        float angle = random.NextSingle() * 2f * MathF.PI;
        Vector3 standing = target + 1.1f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        player.Transform.Position = new Vector3(standing.X, 0.02f, standing.Z);
        player.Transform.LookAt(new Vector3(target.X, 0.02f, target.Z));
    }

    private float Signed() => 2f * random.NextSingle() - 1f;
}
