using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;

namespace Hollowmere.Bench;

/// <summary>A seeded run over the repository's content, as the game prepares it, with settings kept out of the player's folder.</summary>
public static class ShippedContent
{
    /// <summary>A new run with the game's assets prepared and no scene loaded.</summary>
    public static Run NewRun()
    {
        var run = new Run(new RunOptions
        {
            ContentRoot = ContentLocator.Find(),
            Seed = 1,
            SettingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-bench-settings"),
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        GameContent.Prepare(run);
        return run;
    }
}
