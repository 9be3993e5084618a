using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Menus;

/// <summary>Shows and hides the in-game options panel, hiding the touch controls meanwhile and matching the volume sliders to the live mixer.</summary>
public sealed class PauseMenu : Component
{
    /// <summary>The options panel shown while paused.</summary>
    public SceneObject? optionsMenu;

    /// <summary>Master volume slider.</summary>
    public UiSlider? masterSlide;

    /// <summary>Music volume slider.</summary>
    public UiSlider? musicSlide;

    /// <summary>Sound-effects volume slider.</summary>
    public UiSlider? sfxSlide;

    /// <summary>The mixer whose exposed volumes the sliders show.</summary>
    public AudioMixer? audioMixer;

    /// <summary>The on-screen touch controls, hidden while the panel shows.</summary>
    public SceneObject? TouchButton;

    /// <summary>Hides the touch controls, shows the panel, and sets the sliders from the mixer (as a user's move would).</summary>
    public void ShowOptionsMenu()
    {
        TouchButton.IfSet()?.SetActive(false);
        optionsMenu.IfSet()?.SetActive(true);
        float master = audioMixer?.GetFloat("masterVol") ?? 0f;
        float music = audioMixer?.GetFloat("musicVol") ?? 0f;
        float sfx = audioMixer?.GetFloat("sfxVol") ?? 0f;
        masterSlide.IfSet()?.SetValue(master);
        musicSlide.IfSet()?.SetValue(music);
        sfxSlide.IfSet()?.SetValue(sfx);
    }

    /// <summary>Shows the touch controls and hides the panel.</summary>
    public void HideOptionsMenu()
    {
        TouchButton.IfSet()?.SetActive(true);
        optionsMenu.IfSet()?.SetActive(false);
    }
}
