using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Menus;

/// <summary>
/// The look and picture part of the options panel: mouse sensitivity, a turned-round mouse per
/// axis, and brightness. Each change is kept in the settings store, where the camera and the host
/// read it, so it acts at once and at the next start. Wired in the scene like the volumes: the
/// controls' change hooks to the Change operations, the panel's opening to <see cref="ViewOptionsOpened"/>.
/// </summary>
public sealed class ViewSettingsMenu : Component
{
    /// <summary>Mouse sensitivity slider (a multiplier; 1 is the camera's own speed).</summary>
    [SceneRequired]
    public UiSlider? mouseSensitivity;

    /// <summary>On: moving the mouse right turns the view left.</summary>
    [SceneRequired]
    public UiToggle? invertMouseX;

    /// <summary>On: moving the mouse up looks down.</summary>
    [SceneRequired]
    public UiToggle? invertMouseY;

    /// <summary>Brightness slider (1 draws the scenes as they are lit).</summary>
    [SceneRequired]
    public UiSlider? brightness;

    /// <summary>Shows the stored choices (the defaults when none is stored) without storing anything.</summary>
    [HookEntryPoint]
    public void ViewOptionsOpened()
    {
        mouseSensitivity!.SetValueSilently(ViewPreferences.MouseSensitivity(Store));
        invertMouseX!.SetIsOnSilently(ViewPreferences.InvertMouseX(Store));
        invertMouseY!.SetIsOnSilently(ViewPreferences.InvertMouseY(Store));
        brightness!.SetValueSilently(ViewPreferences.Brightness(Store));
    }

    /// <summary>Sensitivity slider to the store.</summary>
    [HookEntryPoint]
    public void ChangeMouseSensitivity() => Store.SetFloat(ViewPreferences.MouseSensitivityKey, mouseSensitivity!.value);

    /// <summary>Horizontal inversion toggle to the store.</summary>
    [HookEntryPoint]
    public void ChangeInvertMouseX() => Store.SetInt(ViewPreferences.InvertMouseXKey, invertMouseX!.isOn ? 1 : 0);

    /// <summary>Vertical inversion toggle to the store.</summary>
    [HookEntryPoint]
    public void ChangeInvertMouseY() => Store.SetInt(ViewPreferences.InvertMouseYKey, invertMouseY!.isOn ? 1 : 0);

    /// <summary>Brightness slider to the store.</summary>
    [HookEntryPoint]
    public void ChangeBrightness() => Store.SetFloat(ViewPreferences.BrightnessKey, brightness!.value);

    private SettingsStore Store => Run.Settings;
}
