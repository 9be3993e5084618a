using Hollowmere.Engine.Application;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Menus;

/// <summary>
/// Makes the options panel show the window as it is when it opens: the size and mode the window
/// really has, not the controls' scene values or a choice stored on another run or monitor.
/// Wire the panel's opening to <see cref="ShowWindowAsItIs"/> before the settings menu's own
/// opening. It puts the real size and mode on the controls and runs the settings menu's change
/// operations for them, as the full-screen key does, so the store holds them and the next size
/// choice keeps the mode the window has; since the window already is so, nothing moves. A size
/// the list does not hold (a dragged window) only gets its mode shown: choosing a listed size
/// there would move the window.
/// </summary>
public sealed class WindowModeMirror : Component
{
    /// <summary>The settings menu whose toggle and size list show the window.</summary>
    [SceneRequired]
    public SettingsMenuManager? settingsMenu;

    /// <summary>
    /// The full-screen key (an input handler, in place of the settings menu's own): the window's
    /// size becomes the settings menu's choice first, so full screen comes at the size the window
    /// has rather than at the first size of the list.
    /// </summary>
    public void OnFullScreenKey(InputNotification notification)
    {
        if (notification.Phase != InputPhase.Performed)
        {
            return;
        }
        ShowWindowAsItIs();
        settingsMenu!.OnToggleFullScreen(notification);
    }

    /// <summary>Puts the window's real size and mode on the controls and in the store.</summary>
    [HookEntryPoint]
    public void ShowWindowAsItIs()
    {
        SettingsMenuManager menu = settingsMenu!;
        Display display = Run.Registry.GetOrCreate<Display>();
        // Read before the operations run: their requests change what the display reports.
        bool fullScreen = display.IsFullScreen;
        int index = menu.selectedResolutionList.FindIndex(r => r.width == display.WindowWidth && r.height == display.WindowHeight);
        if (index < 0)
        {
            menu.fullScreenToggle!.SetIsOnSilently(fullScreen);
            return;
        }
        // Silently, then the operation once: a scene wires the controls' change hooks to the same
        // operations, and an unchanged control would not run them at all.
        menu.resDropDown!.SetValueSilently(menu.FirstResolutionOption + index);
        menu.ChangeResolution();
        menu.fullScreenToggle!.SetIsOnSilently(fullScreen);
        menu.ChangeFullScreen();
    }
}
