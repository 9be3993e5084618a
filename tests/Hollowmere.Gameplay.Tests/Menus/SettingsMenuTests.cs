/*
 * Exercises SettingsMenuManager in a scene where each widget's change hook calls one of its Change
 * methods, which pass the value on to the mixer or the display and to the settings store. Start
 * fills the store and the resolution list, loads the scene, runs a frame and lays out the UI.
 * Tests then set widgets with notification, or with the Silently setters when the manager must not
 * hear of it, and read back the mixer, the store and Display.LastRequest. The last test instead
 * loads named scenes and presses keys through InputRouter.
 */
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Menus;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Menus;

public sealed class SettingsMenuTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double braces insert a value.
    /// The argument is pasted between the brackets of the options list, so it must be valid JSON
    /// items with their own quotes; the default leaves the list empty. The hooks refer to the
    /// Settings object and to the manager's methods by name, so renaming either means changing this
    /// text. The widgets are stacked 40 units apart and 30 high, so they do not overlap.
    /// </summary>
    private static string Panel(string dropdownOptions = "") => $$"""
        { "objects": [
          { "name": "OpenOptions", "components": [ { "type": "UiButton", "label": "Options" } ] },
          { "name": "Sample", "components": [ { "type": "AudioSource", "clip": "sounds/dig" } ] },
          { "name": "Panel", "components": [ { "type": "UiPanel" } ], "children": [
            { "name": "Master", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0, "anchorMax": [1, 0], "offsetMax": [0, 30],
              "changed": [ { "target": "Settings", "component": "SettingsMenuManager", "call": "ChangeMasterVolume" } ] } ] },
            { "name": "Music", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0, "anchorMax": [1, 0], "offsetMin": [0, 40], "offsetMax": [0, 70],
              "changed": [ { "target": "Settings", "component": "SettingsMenuManager", "call": "ChangeMusicVolume" } ] } ] },
            { "name": "Sfx", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0, "anchorMax": [1, 0], "offsetMin": [0, 80], "offsetMax": [0, 110],
              "changed": [ { "target": "Settings", "component": "SettingsMenuManager", "call": "ChangeSfxVolume" } ] } ] },
            { "name": "Sizes", "components": [ { "type": "UiDropdown", "options": [{{dropdownOptions}}], "anchorMax": [1, 0], "offsetMin": [0, 120], "offsetMax": [0, 150],
              "changed": [ { "target": "Settings", "component": "SettingsMenuManager", "call": "ChangeResolution" } ] } ] },
            { "name": "Full", "components": [ { "type": "UiToggle", "anchorMax": [1, 0], "offsetMin": [0, 160], "offsetMax": [0, 190],
              "changed": [ { "target": "Settings", "component": "SettingsMenuManager", "call": "ChangeFullScreen" } ] } ] }
          ] },
          { "name": "Settings", "components": [ { "type": "SettingsMenuManager", "masterVol": "Master", "musicVol": "Music", "sfxVol": "Sfx",
            "optionsButton": "OpenOptions", "audioMixer": "mixers/Main", "sfxTestSource": "Sample", "resDropDown": "Sizes", "fullScreenToggle": "Full" } ] }
        ] }
        """;

    /// <summary>
    /// Four modes but three sizes, as 1920 x 1080 is listed at 60 and at 144. Stored choices count
    /// sizes, not modes: 0 is 1280 x 720, 1 is 1920 x 1080 and 2 is 2560 x 1440.
    /// </summary>
    private static readonly ScreenResolution[] Monitor =
    [
        new(1280, 720, 60), new(1920, 1080, 60), new(1920, 1080, 144), new(2560, 1440, 60),
    ];

    /// <summary>A game whose store already holds <paramref name="stored"/> before the panel's scene loads, on a display listing <see cref="Monitor"/>.</summary>
    private static TestGame Start(Action<Hollowmere.Engine.Settings.SettingsStore>? stored = null, string dropdownOptions = "")
    {
        TestGame game = TestGame.Start();
        stored?.Invoke(game.Run.Settings);
        game.Run.Registry.GetOrCreate<Display>().Resolutions = Monitor;
        game.LoadText(Panel(dropdownOptions));
        // After this frame the manager has filled the dropdown and sent the volumes to the mixer,
        // so tests can check its start without opening the panel.
        game.Frames(1);
        UiSystem.Of(game.Run).Layout(1280, 720);
        return game;
    }

    /// <summary>
    /// Fetches the mixer from the run's assets by the same name the scene gives the manager, so
    /// both work on one object.
    /// </summary>
    private static AudioMixer Mixer(TestGame game) => game.Run.Assets.Find<AudioMixer>(AudioMixer.MainName)!;

    /// <summary>
    /// A single missing key resets all three. In the second case music and effects are stored at
    /// -33 and master is absent, yet all of them end at -10.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MusicVolume SfxVolume")]
    [InlineData("MasterVolume")]
    public void A_store_missing_any_volume_starts_all_three_at_minus_ten(string presentKeys)
    {
        // Splitting an empty string would otherwise give one empty key, and the first case would
        // store -33 under it instead of storing nothing.
        string[] present = presentKeys.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using TestGame game = Start(store =>
        {
            foreach (string key in present)
            {
                store.SetFloat(key, -33f);
            }
        });
        // Pairs each store key with its mixer parameter. Both sides are checked because the
        // defaults are written back to the store as well as applied.
        foreach ((string key, string parameter) in new[] { ("MasterVolume", "masterVol"), ("MusicVolume", "musicVol"), ("SfxVolume", "sfxVol") })
        {
            Assert.Equal(-10f, game.Run.Settings.GetFloat(key));
            Assert.Equal(-10f, Mixer(game).GetFloat(parameter));
        }
    }

    [Fact]
    public void A_full_store_reaches_the_mixer_but_not_the_display()
    {
        using TestGame game = Start(store =>
        {
            store.SetFloat("MasterVolume", -3f);
            store.SetFloat("MusicVolume", -20f);
            store.SetFloat("SfxVolume", -7f);
            store.SetInt("SelectedResolution", 2);
            store.SetInt("FullScreen", 0);
        });
        Assert.Equal((-3f, -20f, -7f), (Mixer(game).GetFloat("masterVol"), Mixer(game).GetFloat("musicVol"), Mixer(game).GetFloat("sfxVol")));
        // Volumes apply at start, but the stored size and mode do not: with index 2 and windowed
        // mode in the store, the display has still been asked for nothing.
        Assert.Null(game.Run.Registry.GetOrCreate<Display>().LastRequest);
    }

    [Fact]
    public void Resolutions_differing_only_in_refresh_rate_give_one_entry_the_first_listed()
    {
        using TestGame game = Start();
        var manager = game.Get<SettingsMenuManager>("Settings");
        Assert.Equal(["1280 x 720", "1920 x 1080", "2560 x 1440"], game.Get<UiDropdown>("Sizes").options);
        // Of the two 1920 x 1080 modes the one at 60 is kept because it is listed first.
        // allResolutions still holds all four.
        Assert.Equal(new ScreenResolution(1920, 1080, 60), manager.selectedResolutionList[1]);
        Assert.Equal(4, manager.allResolutions.Length);
        Assert.Equal(0, game.Get<UiDropdown>("Sizes").value);
    }

    [Fact]
    public void Choosing_a_resolution_applies_and_stores_it_full_screen_until_the_toggle_says_otherwise()
    {
        using TestGame game = Start();
        // Nothing has set a mode yet, and the request comes out full screen.
        game.Get<UiDropdown>("Sizes").SetValue(2);
        Assert.Equal(new DisplayRequest(2560, 1440, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.Equal(2, game.Run.Settings.GetInt("SelectedResolution"));
        game.Get<UiToggle>("Full").SetIsOn(true);
        game.Get<UiToggle>("Full").SetIsOn(false);
        Assert.Equal(new DisplayRequest(2560, 1440, false), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, game.Run.Settings.GetInt("FullScreen", -1));
    }

    [Fact]
    public void Full_screen_before_any_resolution_choice_applies_the_first_entry_not_the_stored_one()
    {
        using TestGame game = Start(store => store.SetInt("SelectedResolution", 2));
        // The stored index 2 is not taken up until the panel opens, so the toggle acts on entry 0
        // and asks for 1280 x 720, not 2560 x 1440.
        game.Get<UiToggle>("Full").SetIsOn(true);
        Assert.Equal(new DisplayRequest(1280, 720, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.Equal(1, game.Run.Settings.GetInt("FullScreen"));
    }

    [Fact]
    public void Opening_with_nothing_stored_leaves_toggle_and_dropdown_and_selects_the_master_slider()
    {
        using TestGame game = Start();
        var manager = game.Get<SettingsMenuManager>("Settings");
        // The silent setters give the widgets states worth preserving without running the change
        // hooks. With notification they would store a choice and ask the display for it, and the
        // test would no longer start from an empty store.
        game.Get<UiToggle>("Full").SetIsOnSilently(true);
        game.Get<UiDropdown>("Sizes").SetValueSilently(1);
        manager.OptionsMenuOpened();
        Assert.True(game.Get<UiToggle>("Full").isOn);
        Assert.Equal(1, game.Get<UiDropdown>("Sizes").value);
        Assert.Null(game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.Equal(-10f, game.Get<UiSlider>("Master").value);
        // Opening gives the focus to the first slider, and closing hands it back to the button
        // that leads to the options.
        Assert.Same(game.Get<UiSlider>("Master"), UiSystem.Of(game.Run).Focus.Selected);
        manager.OptionsMenuClosed();
        Assert.Same(game.Get<UiButton>("OpenOptions"), UiSystem.Of(game.Run).Focus.Selected);
    }

    [Fact]
    public void Opening_shows_the_stored_choices_with_notification_so_they_apply()
    {
        using TestGame game = Start(store =>
        {
            store.SetInt("SelectedResolution", 1);
            store.SetInt("FullScreen", 0);
        });
        // Puts the toggle at odds with the stored 0, so that opening the panel has something to
        // change.
        game.Get<UiToggle>("Full").SetIsOnSilently(true);
        game.Get<SettingsMenuManager>("Settings").OptionsMenuOpened();
        Assert.False(game.Get<UiToggle>("Full").isOn);
        Assert.Equal(1, game.Get<UiDropdown>("Sizes").value);
        // Both stored choices meet in the final request: index 1 gives 1920 x 1080 and the stored
        // 0 gives windowed.
        Assert.Equal(new DisplayRequest(1920, 1080, false), game.Run.Registry.GetOrCreate<Display>().LastRequest);
    }

    [Fact]
    public void A_stored_resolution_this_display_does_not_list_is_left_alone()
    {
        using TestGame game = Start(store => store.SetInt("SelectedResolution", 7));
        game.Get<SettingsMenuManager>("Settings").OptionsMenuOpened();
        Assert.Equal(0, game.Get<UiDropdown>("Sizes").value);
        Assert.Null(game.Run.Registry.GetOrCreate<Display>().LastRequest);
        // The index is neither clamped nor replaced. 7 lies past the three listed sizes, so the
        // dropdown stays at 0 and the store keeps what it had.
        Assert.Equal(7, game.Run.Settings.GetInt("SelectedResolution"));
    }

    [Fact]
    public void Options_the_scene_gave_the_dropdown_before_the_resolutions_do_not_shift_the_choice()
    {
        using TestGame game = Start(store => store.SetInt("SelectedResolution", 1), dropdownOptions: "\"Choose a size\"");
        var sizes = game.Get<UiDropdown>("Sizes");
        // The scene's own entry comes first, so a dropdown position is the resolution index plus
        // one. The stored 1 therefore shows at position 2, and choosing position 3 below stores 2.
        Assert.Equal(["Choose a size", "1280 x 720", "1920 x 1080", "2560 x 1440"], sizes.options);
        game.Get<SettingsMenuManager>("Settings").OptionsMenuOpened();
        Assert.Equal("1920 x 1080", sizes.CaptionText);
        // No mode is stored here, so the request is full screen.
        Assert.Equal(new DisplayRequest(1920, 1080, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        sizes.SetValue(3);
        Assert.Equal(2, game.Run.Settings.GetInt("SelectedResolution"));
        Assert.Equal(new DisplayRequest(2560, 1440, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        // The scene's own entry is no resolution: choosing it changes nothing.
        sizes.SetValue(0);
        Assert.Equal(2, game.Run.Settings.GetInt("SelectedResolution"));
        Assert.Equal(new DisplayRequest(2560, 1440, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
    }

    [Fact]
    public void Volume_changes_reach_mixer_and_store_and_the_sample_is_not_restarted_while_it_plays()
    {
        using TestGame game = Start();
        var sample = game.Get<AudioSource>("Sample");
        game.Get<UiSlider>("Master").SetValue(-25f);
        game.Get<UiSlider>("Music").SetValue(-40f);
        Assert.Equal((-25f, -40f), (Mixer(game).GetFloat("masterVol"), Mixer(game).GetFloat("musicVol")));
        Assert.Equal((-25f, -40f), (game.Run.Settings.GetFloat("MasterVolume"), game.Run.Settings.GetFloat("MusicVolume")));
        // Master and music changes leave the sample silent; the effects slider is the one that
        // plays it.
        Assert.False(sample.IsPlaying);

        game.Get<UiSlider>("Sfx").SetValue(-30f);
        Assert.True(sample.IsPlaying);
        // Lets playback get past 0.1 seconds, so that a restart would show as a drop in Time.
        game.Frames(10);
        float into = sample.Time;
        Assert.True(into > 0.1f);
        game.Get<UiSlider>("Sfx").SetValue(-35f);
        // No frame runs between the two readings, so an equal time is fine; a restart would have
        // put it back near zero.
        Assert.True(sample.Time >= into);
        Assert.Equal(-35f, Mixer(game).GetFloat("sfxVol"));
        Assert.Equal(-35f, game.Run.Settings.GetFloat("SfxVolume"));
    }
    [Theory]
    [InlineData("Meadow")]
    [InlineData("Forest")]
    public void The_full_screen_keys_go_through_the_toggle_so_the_store_and_the_panel_follow(string scene)
    {
        using TestGame game = TestGame.Start();
        // The list has to be in place before the scene loads, as in Start.
        game.Run.Registry.GetOrCreate<Display>().Resolutions = Monitor;
        game.Load(scene).Frames(1);
        InputRouter input = game.Run.Registry.GetOrCreate<InputRouter>();
        var toggle = game.Get<UiToggle>("FullScreenToggle");
        // Holds all the keys down during the same frame, which a chord such as Alt with Enter
        // needs. The extra frame after the release lets the next press of the same key count as a
        // new one.
        void Press(params string[] keys)
        {
            Array.ForEach(keys, key => input.SetKey(key, true));
            game.Frames(1);
            Array.ForEach(keys, key => input.SetKey(key, false));
            game.Frames(1);
        }
        // Activating the panel object is enough to make it show the stored choices: no frame runs
        // before it is switched off again, yet the toggle has followed the store.
        void ReopenPanel()
        {
            game.Find("OptionsPanel").SetActive(true);
            game.Find("OptionsPanel").SetActive(false);
        }

        Press("Keyboard/F11");
        Assert.Equal(new DisplayRequest(1280, 720, true), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.Equal(1, game.Run.Settings.GetInt("FullScreen"));

        Press("Keyboard/LeftAlt", "Keyboard/Enter");
        Assert.Equal(new DisplayRequest(1280, 720, false), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.Equal(0, game.Run.Settings.GetInt("FullScreen"));
        // The scene's toggle starts on; opening the panel must show the stored choice instead.
        toggle.SetIsOnSilently(true);
        ReopenPanel();
        Assert.False(toggle.isOn);

        // The host reports what the window manager granted; the next press flips that.
        game.Run.Registry.GetOrCreate<Display>().IsFullScreen = true;
        // The toggle is off while the display reports full screen. The press goes by the display
        // and asks for windowed mode; flipping the toggle's own state would have asked for full
        // screen.
        Press("Keyboard/F11");
        Assert.Equal(new DisplayRequest(1280, 720, false), game.Run.Registry.GetOrCreate<Display>().LastRequest);
        Assert.False(toggle.isOn);
    }
}
