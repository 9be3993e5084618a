using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Menus;

/// <summary>
/// Behind the options panel: three volume sliders (decibels, written to the mixer unchanged), a
/// resolution dropdown and a full-screen toggle. Every change is applied at once and kept in the
/// settings store; the stored volumes reach the mixer when the component is created, the stored
/// resolution and full-screen choice only through the panel. Its operations are wired in the
/// scene to the controls' change hooks and to whatever opens and closes the panel.
/// </summary>
public sealed class SettingsMenuManager : Component
{
    /// <summary>Settings-store keys and mixer parameters, exactly as the rest of the game names them.</summary>
    public const string MasterVolumeKey = "MasterVolume", MusicVolumeKey = "MusicVolume", SfxVolumeKey = "SfxVolume",
        SelectedResolutionKey = "SelectedResolution", FullScreenKey = "FullScreen",
        MasterParameter = "masterVol", MusicParameter = "musicVol", SfxParameter = "sfxVol";

    /// <summary>The level every volume gets on the first run, in decibels.</summary>
    public const float FirstRunVolume = -10f;

    /// <summary>Master volume slider.</summary>
    [SceneRequired]
    public UiSlider? masterVol;

    /// <summary>Music volume slider.</summary>
    [SceneRequired]
    public UiSlider? musicVol;

    /// <summary>Sound-effects volume slider.</summary>
    [SceneRequired]
    public UiSlider? sfxVol;

    /// <summary>The control that opens the panel; selected again when it closes.</summary>
    public SceneObject? optionsButton;

    /// <summary>The mixer whose exposed parameters hold the three volumes.</summary>
    public AudioMixer? audioMixer;

    /// <summary>Plays a sample when the effects volume changes.</summary>
    public AudioSource? sfxTestSource;

    /// <summary>Resolution choice.</summary>
    [SceneRequired]
    public UiDropdown? resDropDown;

    /// <summary>Full-screen choice.</summary>
    [SceneRequired]
    public UiToggle? fullScreenToggle;

    /// <summary>The display's resolutions as the platform lists them, read at start.</summary>
    [NotInScene]
    public ScreenResolution[] allResolutions = [];

    /// <summary>Full screen applied with the next resolution change.</summary>
    [NotInScene]
    public bool isFullScreen = true;

    /// <summary>Index into <see cref="selectedResolutionList"/>.</summary>
    [NotInScene]
    public int selectedResolution;

    /// <summary>One resolution per distinct width and height, in dropdown order.</summary>
    [NotInScene]
    public List<ScreenResolution> selectedResolutionList = [];

    // The dropdown may hold options of the scene's own before the resolutions; its value is
    // offset by their number, so value and list index never mix.
    private int firstResolutionOption;

    /// <summary>The dropdown option holding the first resolution (after the scene's own options).</summary>
    public int FirstResolutionOption => firstResolutionOption;

    private SettingsStore Store => Run.Settings;

    /// <summary>Master slider to mixer and store.</summary>
    [HookEntryPoint]
    public void ChangeMasterVolume() => ApplyVolume(masterVol, MasterParameter, MasterVolumeKey);

    /// <summary>Music slider to mixer and store.</summary>
    [HookEntryPoint]
    public void ChangeMusicVolume() => ApplyVolume(musicVol, MusicParameter, MusicVolumeKey);

    /// <summary>Effects slider to mixer and store; starts the sample sound unless it is already playing.</summary>
    [HookEntryPoint]
    public void ChangeSfxVolume()
    {
        float value = sfxVol!.value;
        audioMixer?.SetFloat(SfxParameter, value);
        if (sfxTestSource.IfSet() is { IsPlaying: false } sample)
        {
            sample.Play();
        }
        Store.SetFloat(SfxVolumeKey, value);
    }

    /// <summary>Shows the stored choices on the controls (as if the player had made them) and selects the master slider.</summary>
    [HookEntryPoint]
    public void OptionsMenuOpened()
    {
        masterVol!.SetValue(Store.GetFloat(MasterVolumeKey));
        musicVol!.SetValue(Store.GetFloat(MusicVolumeKey));
        sfxVol!.SetValue(Store.GetFloat(SfxVolumeKey));
        if (Store.HasKey(FullScreenKey))
        {
            fullScreenToggle!.SetIsOn(Store.GetInt(FullScreenKey) == 1);
        }
        // A stored index this display's list does not hold (another monitor, an edited file) is left alone.
        if (Store.HasKey(SelectedResolutionKey) && Store.GetInt(SelectedResolutionKey) is int stored && stored >= 0 && stored < selectedResolutionList.Count)
        {
            resDropDown!.SetValue(stored + firstResolutionOption);
        }
        UiFocus focus = UiSystem.Of(Run).Focus;
        focus.Select(null);
        focus.Select(masterVol);
    }

    /// <summary>Gives the selection back to the control that opened the panel.</summary>
    [HookEntryPoint]
    public void OptionsMenuClosed()
    {
        UiFocus focus = UiSystem.Of(Run).Focus;
        focus.Select(null);
        focus.Select(optionsButton.IfSet()?.Get<UiControl>());
    }

    /// <summary>Applies and stores the dropdown's resolution, full screen when <see cref="isFullScreen"/>.</summary>
    [HookEntryPoint]
    public void ChangeResolution()
    {
        int index = resDropDown!.value - firstResolutionOption;
        if (index < 0 || index >= selectedResolutionList.Count)
        {
            // One of the scene's own options, not a resolution: nothing to apply.
            return;
        }
        selectedResolution = index;
        Store.SetInt(SelectedResolutionKey, selectedResolution);
        ApplyResolution();
    }

    /// <summary>Applies and stores the toggle's full-screen choice, at the resolution chosen in this run (the first one before any choice).</summary>
    [HookEntryPoint]
    public void ChangeFullScreen()
    {
        isFullScreen = fullScreenToggle!.isOn;
        Store.SetInt(FullScreenKey, isFullScreen ? 1 : 0);
        ApplyResolution();
    }

    /// <summary>
    /// The full-screen key (an input handler): flips the window's current mode through the toggle,
    /// exactly as if the player had clicked it, so the choice is stored and shown when the panel opens.
    /// </summary>
    public void OnToggleFullScreen(InputNotification notification)
    {
        if (notification.Phase != InputPhase.Performed)
        {
            return;
        }
        // Silently: a scene wires the toggle's change hook to ChangeFullScreen, which must run once.
        fullScreenToggle!.SetIsOnSilently(!Run.Registry.GetOrCreate<Display>().IsFullScreen);
        ChangeFullScreen();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Store.HasKey(MusicVolumeKey) || !Store.HasKey(SfxVolumeKey) || !Store.HasKey(MasterVolumeKey))
        {
            Store.SetFloat(MusicVolumeKey, FirstRunVolume);
            Store.SetFloat(SfxVolumeKey, FirstRunVolume);
            Store.SetFloat(MasterVolumeKey, FirstRunVolume);
        }
        audioMixer?.SetFloat(MasterParameter, Store.GetFloat(MasterVolumeKey));
        audioMixer?.SetFloat(MusicParameter, Store.GetFloat(MusicVolumeKey));
        audioMixer?.SetFloat(SfxParameter, Store.GetFloat(SfxVolumeKey));
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        allResolutions = [.. Run.Registry.GetOrCreate<Display>().Resolutions];
        var labels = new List<string>();
        foreach (ScreenResolution resolution in allResolutions)
        {
            string label = $"{resolution.width} x {resolution.height}";
            if (labels.Contains(label))
            {
                continue;
            }
            labels.Add(label);
            selectedResolutionList.Add(resolution);
        }
        firstResolutionOption = resDropDown!.options.Count;
        resDropDown.AddOptions(labels);
    }

    private void ApplyVolume(UiSlider? slider, string parameter, string key)
    {
        float value = slider!.value;
        audioMixer?.SetFloat(parameter, value);
        Store.SetFloat(key, value);
    }

    private void ApplyResolution()
    {
        if (selectedResolution < 0 || selectedResolution >= selectedResolutionList.Count)
        {
            return;
        }
        ScreenResolution chosen = selectedResolutionList[selectedResolution];
        Run.Registry.GetOrCreate<Display>().SetResolution(chosen.width, chosen.height, isFullScreen);
    }
}
