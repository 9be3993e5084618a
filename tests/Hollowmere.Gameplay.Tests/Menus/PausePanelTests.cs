/*
 * Checks the options panel of the PauseScreen template against a display whose size, mode and
 * resolution list are set by hand. Open prepares the run in a fixed order: stored settings,
 * display state, template, a frame, the options menu, another frame. The tests then work the
 * dropdown, toggles and sliders by object name and read the result from Display.LastRequest, the
 * settings store or the widgets themselves. The full-screen key test builds its own run, since it
 * needs the panel loaded but not shown.
 */
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Menus;
using Hollowmere.Testing;

namespace Hollowmere.Gameplay.Tests.Menus;

/// <summary>The shipped pause panel (the template every playable scene uses), opened as the player's pause opens it.</summary>
public sealed class PausePanelTests
{
    /// <summary>
    /// Tests choose sizes by position in this list: 0 is 640 x 480, 1 is 1280 x 720, 2 is 1920 x
    /// 1080 and 3 is 2560 x 1440. Reordering it changes what SetValue(2) and a stored index of 2
    /// mean.
    /// </summary>
    private static readonly ScreenResolution[] Monitor =
    [
        new(640, 480, 60), new(1280, 720, 60), new(1920, 1080, 60), new(2560, 1440, 60),
    ];

    /// <summary>
    /// The stored settings and the display state go in before the template loads, so the panel
    /// meets them as a real start would. The caller owns the returned game and disposes it.
    /// </summary>
    private static TestGame Open(int width, int height, bool fullScreen, Action<SettingsStore>? stored = null)
    {
        TestGame game = TestGame.Start();
        stored?.Invoke(game.Run.Settings);
        Display display = game.Run.Registry.GetOrCreate<Display>();
        display.Resolutions = Monitor;
        display.WindowWidth = width;
        display.WindowHeight = height;
        display.IsFullScreen = fullScreen;
        game.LoadText("""{ "objects": [ { "template": "PauseScreen" } ] }""");
        game.Frames(1);
        game.Get<PauseMenu>("Menus").ShowOptionsMenu();
        game.Frames(1);
        return game;
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(2560, 1440, true)]
    [InlineData(640, 480, false)]
    public void Opening_shows_the_window_as_it_is_whatever_an_earlier_run_stored(int width, int height, bool fullScreen)
    {
        using TestGame game = Open(width, height, fullScreen, store =>
        {
            // Both stored values contradict the window: index 2 is 1920 x 1080, a size that no
            // case opens with, and the stored mode is the opposite of the real one. A panel that
            // trusted the store would fail on either.
            store.SetInt(SettingsMenuManager.SelectedResolutionKey, 2);
            store.SetInt(SettingsMenuManager.FullScreenKey, fullScreen ? 0 : 1);
        });

        Assert.Equal($"{width} x {height}", game.Get<UiDropdown>("ResolutionDropdown").CaptionText);
        Assert.Equal(fullScreen, game.Get<UiToggle>("FullScreenToggle").isOn);
        // Opening also corrects the store, from 0 to 1 for a full-screen window and from 1 to 0
        // for a windowed one.
        Assert.Equal(fullScreen ? 1 : 0, game.Run.Settings.GetInt(SettingsMenuManager.FullScreenKey));
        // Whatever the panel asked of the display on the way is the window as it already is.
        DisplayRequest? asked = game.Run.Registry.GetOrCreate<Display>().LastRequest;
        Assert.True(asked is null || asked == new DisplayRequest(width, height, fullScreen), $"asked for {asked}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_size_chosen_after_opening_keeps_the_window_s_mode(bool fullScreen)
    {
        using TestGame game = Open(1280, 720, fullScreen);

        // Index 2 asks for 1920 x 1080. The mode is never touched by the test, so it must come
        // from the window; running both modes rules out a fixed value.
        game.Get<UiDropdown>("ResolutionDropdown").SetValue(2);

        Assert.Equal(new DisplayRequest(1920, 1080, fullScreen), game.Run.Registry.GetOrCreate<Display>().LastRequest);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_full_screen_key_flips_the_mode_at_the_window_s_own_size(bool fullScreen)
    {
        using TestGame game = TestGame.Start();
        // Built without Open because ShowOptionsMenu must not run: the key has to work when the
        // options have not been shown.
        Display display = game.Run.Registry.GetOrCreate<Display>();
        display.Resolutions = Monitor;
        (display.WindowWidth, display.WindowHeight, display.IsFullScreen) = (1920, 1080, fullScreen);
        game.LoadText("""{ "objects": [ { "template": "PauseScreen" } ] }""");
        game.Frames(1);

        // Calls the handler directly with a performed button press, so no key binding takes part
        // in this test.
        game.Get<WindowModeMirror>("Menus").OnFullScreenKey(new InputNotification("ToggleFullScreen", InputPhase.Performed, InputValueKind.Button, System.Numerics.Vector2.UnitX, InputDeviceKind.KeyboardMouse));

        // Starting windowed, the request is 1920 x 1080 with full screen on and the toggle ends
        // on; starting full screen, both go off. The size is the window's, as no size was chosen
        // in the dropdown.
        Assert.Equal(new DisplayRequest(1920, 1080, !fullScreen), display.LastRequest);
        Assert.Equal(!fullScreen, game.Get<UiToggle>("FullScreenToggle").isOn);
    }

    [Fact]
    public void A_dragged_window_size_the_list_lacks_leaves_the_size_choice_alone()
    {
        using TestGame game = Open(1000, 650, fullScreen: false);

        // 1000 x 650 matches no listed size, so the dropdown stays on its first entry instead of
        // moving to a near one.
        Assert.Equal("640 x 480", game.Get<UiDropdown>("ResolutionDropdown").CaptionText);
        Assert.False(game.Get<UiToggle>("FullScreenToggle").isOn);
    }

    [Fact]
    public void The_look_choices_are_stored_shown_again_at_the_next_opening_and_read_back_by_a_new_run()
    {
        using TestGame game = Open(1280, 720, fullScreen: false);
        // Nothing is stored yet, so the sliders show the defaults. The last argument compares to
        // three decimal places, as these are floats.
        Assert.Equal(ViewPreferences.DefaultBrightness, game.Get<UiSlider>("BrightnessSlider").value, 3);
        Assert.Equal(ViewPreferences.DefaultMouseSensitivity, game.Get<UiSlider>("MouseSpeedSlider").value, 3);

        game.Get<UiSlider>("BrightnessSlider").SetValue(1.8f);
        game.Get<UiSlider>("MouseSpeedSlider").SetValue(2.5f);
        game.Get<UiToggle>("InvertXToggle").SetIsOn(true);
        // On and then off again, so the last change has to win over the first.
        game.Get<UiToggle>("InvertYToggle").SetIsOn(true);
        game.Get<UiToggle>("InvertYToggle").SetIsOn(false);
        var menu = game.Get<PauseMenu>("Menus");
        menu.HideOptionsMenu();
        // The silent setter moves the slider without telling the panel, so the store keeps 1.8.
        // Seeing 1.8 after reopening proves that it was read back and not just left in the widget.
        game.Get<UiSlider>("BrightnessSlider").SetValueSilently(1f);
        menu.ShowOptionsMenu();
        game.Frames(1);

        Assert.Equal(1.8f, game.Get<UiSlider>("BrightnessSlider").value, 3);
        Assert.Equal(2.5f, game.Get<UiSlider>("MouseSpeedSlider").value, 3);
        Assert.True(game.Get<UiToggle>("InvertXToggle").isOn);
        Assert.False(game.Get<UiToggle>("InvertYToggle").isOn);

        // The second store shares nothing with the first but the settings folder, so the values
        // have to be written out before it is created.
        game.Run.Settings.Flush();
        var next = new SettingsStore(game.SettingsFolder, new Hollowmere.Engine.Logging.GameLog());
        Assert.Equal(1.8f, ViewPreferences.Brightness(next), 3);
        Assert.Equal(2.5f, ViewPreferences.MouseSensitivity(next), 3);
        Assert.True(ViewPreferences.InvertMouseX(next));
        Assert.False(ViewPreferences.InvertMouseY(next));
    }
}
