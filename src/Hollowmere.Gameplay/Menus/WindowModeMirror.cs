using Hollowmere.Engine.Application;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Menus;

/// <summary>
/// Makes the options panel show the window as it is when it opens: the size and mode the window
/// really has, not the controls' scene values or a choice stored on another run or monitor.
/// Wire the panel's opening to <see cref="ShowWindowAsItIs"/> before the settings menu's own
/// opening. It chooses the real mode and size on the controls as a player would, so the settings
/// menu stores them and its next size choice keeps the mode the window has; since the window
/// already is so, nothing moves. A size the list does not hold (a dragged window) is left unchosen.
/// </summary>
public sealed class WindowModeMirror : Component
{
    /// <summary>The settings menu whose toggle and size list show the window.</summary>
    [SceneRequired]
    public SettingsMenuManager? settingsMenu;

    /// <summary>Chooses the window's real mode on the toggle and its real size in the list.</summary>
    [HookEntryPoint]
    public void ShowWindowAsItIs()
    {
        SettingsMenuManager menu = settingsMenu!;
        Display display = Display.Of(Run);
        menu.fullScreenToggle!.SetIsOn(display.IsFullScreen);
        int index = menu.selectedResolutionList.FindIndex(r => r.width == display.WindowWidth && r.height == display.WindowHeight);
        if (index >= 0)
        {
            menu.resDropDown!.SetValue(menu.FirstResolutionOption + index);
        }
    }
}
