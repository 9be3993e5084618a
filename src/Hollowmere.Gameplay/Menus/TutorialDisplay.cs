using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Menus;

/// <summary>Shows the gamepad hint while a gamepad is connected and logs each connection change once.</summary>
public sealed class TutorialDisplay : Component
{
    /// <summary>The gamepad hint.</summary>
    public SceneObject? controllerUI;

    private bool _controllerConnected;

    /// <summary>Whether a gamepad was present at the last check.</summary>
    public bool ControllerConnected => _controllerConnected;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        bool connected = Run.Registry.GetOrCreate<InputRouter>().ConnectedJoysticks.Count > 0;
        if (connected && !_controllerConnected)
        {
            Run.Log.Write("Controller connected!");
            _controllerConnected = true;
        }
        else if (!connected && _controllerConnected)
        {
            Run.Log.Write("Controller disconnected!");
            _controllerConnected = false;
        }
        controllerUI.IfSet()?.SetActive(connected);
    }
}
