namespace Hollowmere.Engine.Settings;

/// <summary>
/// The player's look and picture preferences, kept in the settings store beside the volumes: how
/// fast and which way the mouse turns the view, and how bright the world is drawn. The camera and
/// the host read them every time they use them, so a change on the pause panel acts at once and a
/// stored one at the next start. Values outside the ranges (an edited file) are held to them.
/// </summary>
public static class ViewPreferences
{
    /// <summary>Settings-store keys: a float multiplier, two integers (1 inverts that axis) and a float brightness.</summary>
    public const string MouseSensitivityKey = "MouseSensitivity", InvertMouseXKey = "InvertMouseX", InvertMouseYKey = "InvertMouseY",
        BrightnessKey = "Brightness";

    /// <summary>Mouse sensitivity: a multiplier of the camera's own degrees per pixel.</summary>
    public const float MinMouseSensitivity = 0.1f, MaxMouseSensitivity = 3f, DefaultMouseSensitivity = 1f;

    /// <summary>
    /// Brightness: the power the drawn colours are lifted by (1 draws them as the scene sets them).
    /// The default lifts the darks a little, so the darkest places stay dark yet readable on an
    /// ordinary screen.
    /// </summary>
    public const float MinBrightness = 0.5f, MaxBrightness = 2f, DefaultBrightness = 1f;

    /// <summary>The stored mouse sensitivity, or the default.</summary>
    public static float MouseSensitivity(SettingsStore store) =>
        Held(store.GetFloat(MouseSensitivityKey, DefaultMouseSensitivity), MinMouseSensitivity, MaxMouseSensitivity, DefaultMouseSensitivity);

    /// <summary>True when the player asked for the horizontal mouse direction turned round.</summary>
    public static bool InvertMouseX(SettingsStore store) => store.GetInt(InvertMouseXKey) == 1;

    /// <summary>True when the player asked for the vertical mouse direction turned round.</summary>
    public static bool InvertMouseY(SettingsStore store) => store.GetInt(InvertMouseYKey) == 1;

    /// <summary>The stored brightness, or the default.</summary>
    public static float Brightness(SettingsStore store) =>
        Held(store.GetFloat(BrightnessKey, DefaultBrightness), MinBrightness, MaxBrightness, DefaultBrightness);

    private static float Held(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
