/*
 * Drives the pause menu, the controller hint, the frame rate request and the link opener through
 * one JSON scene, MenuScene, loaded into a fresh TestGame. The scene joins components by object
 * name, so a test fetches a component by the name of its object, acts on it, and reads back slider
 * values, object activity, the log or the services of the run. Menu calls show their effect at
 * once, while the hint and the frame rate are checked after frames have run. RecordingLauncher
 * takes the place of the run's launcher and keeps the addresses it is given.
 */
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Menus;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Menus;

public sealed class MenuTests
{
    /// <summary>
    /// Options and Hint start inactive and Touch starts active, so a test that finds them the other
    /// way round knows a component changed them. The names here are also the keys the tests use
    /// with Get and Find.
    /// </summary>
    private const string MenuScene = """
        {
          "objects": [
            { "name": "Touch" },
            { "name": "Options", "active": false, "children": [
              { "name": "Master", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0 } ] },
              { "name": "Music", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0 } ] },
              { "name": "Sfx", "components": [ { "type": "UiSlider", "minValue": -80, "maxValue": 0 } ] }
            ] },
            { "name": "Menu", "components": [ {
              "type": "PauseMenu", "optionsMenu": "Options", "TouchButton": "Touch", "audioMixer": "mixers/Main",
              "masterSlide": "Master", "musicSlide": "Music", "sfxSlide": "Sfx"
            } ] },
            { "name": "Hint", "active": false },
            { "name": "Tutorial", "components": [ { "type": "TutorialDisplay", "controllerUI": "Hint" } ] },
            { "name": "Rate", "components": [ { "type": "TargetFrameRate" } ] },
            { "name": "Link", "components": [ { "type": "OpenURL", "websiteUrl": "https://example.org/hollowmere" } ] },
            { "name": "BadLink", "components": [ { "type": "OpenURL", "websiteUrl": "file:///etc/passwd" } ] }
          ]
        }
        """;

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> Opened { get; } = [];

        public void Launch(string address) => Opened.Add(address);
    }

    [Fact]
    public void Showing_the_options_reads_the_live_mixer_each_time_and_notifies_the_sliders()
    {
        using TestGame game = TestGame.Start().LoadText(MenuScene);
        // This is the same mixer the scene names as "mixers/Main"; values set on it reach the
        // sliders when the menu is shown.
        var mixer = game.Run.Assets.Find<AudioMixer>(AudioMixer.MainName)!;
        var menu = game.Get<PauseMenu>("Menu");
        var notified = new List<float>();
        game.Get<UiSlider>("Music").valueChanged += notified.Add;
        mixer.SetFloat("masterVol", -10);
        mixer.SetFloat("musicVol", -20);
        mixer.SetFloat("sfxVol", -30);

        menu.ShowOptionsMenu();
        Assert.Equal((-10f, -20f, -30f), (game.Get<UiSlider>("Master").value, game.Get<UiSlider>("Music").value, game.Get<UiSlider>("Sfx").value));
        Assert.True(game.Find("Options").OwnActive);
        Assert.False(game.Find("Touch").OwnActive);

        // The panel is already open here. The second call must read the mixer again, giving -5
        // instead of -20, and notified then holds one entry per showing.
        mixer.SetFloat("musicVol", -5);
        menu.ShowOptionsMenu();
        Assert.Equal(-5f, game.Get<UiSlider>("Music").value);
        Assert.Equal([-20f, -5f], notified);
    }

    [Fact]
    public void Hiding_without_showing_still_restores_the_touch_controls_and_hides_the_panel()
    {
        using TestGame game = TestGame.Start().LoadText(MenuScene);
        // Sets up the look of an open panel by hand, without ShowOptionsMenu, so hiding cannot
        // lean on anything that showing would have remembered.
        game.Find("Touch").SetActive(false);
        game.Find("Options").SetActive(true);
        game.Get<PauseMenu>("Menu").HideOptionsMenu();
        Assert.True(game.Find("Touch").OwnActive);
        Assert.False(game.Find("Options").OwnActive);
    }

    [Fact]
    public void A_mixer_without_the_exposed_volumes_reads_zero()
    {
        using TestGame game = TestGame.Start().LoadText(MenuScene);
        // The mixer has to be among the assets before the scene that names it loads. It has no
        // exposed masterVol parameter.
        game.Run.Assets.Add(new AudioMixer("mixers/Bare"));
        game.LoadText(MenuScene.Replace("mixers/Main", "mixers/Bare"), "Bare");
        // Moves the slider off zero first; the 0 asserted below must then come from the menu's
        // read of the mixer.
        game.Get<UiSlider>("Master").SetValue(-40);
        game.Get<PauseMenu>("Menu").ShowOptionsMenu();
        Assert.Equal(0f, game.Get<UiSlider>("Master").value);
    }

    [Fact]
    public void A_gamepad_plugged_in_and_out_logs_each_change_once_and_the_hint_follows_it_every_frame()
    {
        using TestGame game = TestGame.Start().LoadText(MenuScene);
        var input = game.Run.Registry.GetOrCreate<InputRouter>();
        // These frames without a pad must log nothing, because the log check at the end expects
        // the connection as its first entry.
        game.Frames(3);
        input.SetJoysticks(["Pad"]);
        game.Frames(3);
        Assert.True(game.Find("Hint").OwnActive);
        // Switched off by hand with the pad still connected. One frame brings it back, which shows
        // that the hint is set from the current state and not just when that state changes.
        game.Find("Hint").SetActive(false);
        game.Frames(1);
        Assert.True(game.Find("Hint").OwnActive);
        input.SetJoysticks([]);
        game.Frames(3);
        Assert.False(game.Find("Hint").OwnActive);
        Assert.Equal(["Controller connected!", "Controller disconnected!"], game.Log.Where(l => l.StartsWith("Controller", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_frame_rate_is_asked_for_at_start_and_only_web_addresses_are_opened()
    {
        using TestGame game = TestGame.Start().LoadText(MenuScene);
        var launcher = new RecordingLauncher();
        // Must be replaced before the OpenUrl calls, or the addresses would not land in Opened.
        AppServices.Of(game.Run).Launcher = launcher;
        game.Frames(1);
        Assert.Equal(120, AppServices.Of(game.Run).TargetFrameRate);
        game.Get<OpenURL>("Link").OpenUrl();
        game.Get<OpenURL>("BadLink").OpenUrl();
        // The file address is missing from the list and turns up in a log line starting with
        // "Refused" instead.
        Assert.Equal(["https://example.org/hollowmere"], launcher.Opened);
        Assert.Contains(game.Log, l => l.Contains("file:///etc/passwd", StringComparison.Ordinal) && l.StartsWith("Refused", StringComparison.Ordinal));
    }
}
