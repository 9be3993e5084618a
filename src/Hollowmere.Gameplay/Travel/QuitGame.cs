using Hollowmere.Engine.Application;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Transitions;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Travel;

/// <summary>The menus' two ways out: to the desktop, and back to the main menu.</summary>
public sealed class QuitGame : Component
{
    /// <summary>The scene the game starts at and returns to.</summary>
    public const string MainMenuScene = "MainMenu";

    /// <summary>The effect used when returning to the main menu.</summary>
    public TransitionSettings? transition;

    /// <summary>Asks the platform to quit, and removes the carrot counter.</summary>
    [HookEntryPoint]
    public void QuitToDesktop()
    {
        AppServices.Of(Run).Quit();
        Run.Scene.FindWithTag(Tags.CarrotUI)?.Destroy();
    }

    /// <summary>
    /// Starts the transition to the main menu with the time scale back at 1, empties the inventory's
    /// items and removes the carrot counter. The carrot count is reset too: a count kept past five
    /// could never reach five again, so the stew ingredients could never come in the next game.
    /// </summary>
    [HookEntryPoint]
    public void QuitToMainMenu()
    {
        TransitionService.Of(Run).TransitionToScene(MainMenuScene, transition, 0f);
        Run.Clock.TimeScale = 1f;
        SceneObject? carrotUI = Run.Scene.FindWithTag(Tags.CarrotUI);
        // The main menu's own scene has no inventory; there is then nothing to empty.
        Inventory.instance.IfSet()?.ClearInventory();
        Inventory.instance.IfSet()?.ResetCarrotCount();
        carrotUI?.Destroy();
    }
}
