using Hollowmere.Engine.Content;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;
using Hollowmere.Gameplay.World;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// What a content check needs of the game's travel: the fields that take the player to a scene
/// (level changers and scene doors through a passage; timers, interactions and the train's ride
/// without one), and the level changer as the place a passage's far side receives the player;
/// with the game's components and the assets its start-up makes in code.
/// </summary>
public static class TravelCheckRules
{
    /// <summary>The rules for checking the game's content.</summary>
    public static ContentCheckRules Rules { get; } = new()
    {
        ComponentAssemblies = [GameplayComponents.Assembly],
        GeneratedAssets = GameContent.RegisterGenerated,
        StartScene = QuitGame.MainMenuScene,
        PassageFolder = LevelConnection.Folder,
        Links =
        [
            new(nameof(LevelChanger), nameof(LevelChanger.targetSceneName), nameof(LevelChanger.connection)),
            new(nameof(Door), nameof(Door.sceneName), nameof(Door.connection), OnlyWhen: nameof(Door.sceneDoor)),
            new(nameof(ChangeSceneTimer), nameof(ChangeSceneTimer.targetSceneName)),
            new(nameof(ChangeSceneOnInteract), nameof(ChangeSceneOnInteract.targetSceneName)),
            new(nameof(LightsOutTrain), nameof(LightsOutTrain.sceneName)),
        ],
        Arrival = (nameof(LevelChanger), nameof(LevelChanger.connection)),
    };
}
