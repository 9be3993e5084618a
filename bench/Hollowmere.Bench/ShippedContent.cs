using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;

namespace Hollowmere.Bench;

/// <summary>
/// A seeded run over the repository's content, as the game prepares it, with settings kept out of
/// the player's folder: in a folder of this process's own, empty at the start, so what one run
/// saved (a volume the random player moved) cannot change how the next one plays.
/// </summary>
public static class ShippedContent
{
    private static readonly Lazy<string> SettingsFolder = new(() =>
    {
        string folder = Directory.CreateTempSubdirectory("hollowmere-bench-settings").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

    private static int runs;

    /// <summary>A new run with the game's assets prepared and no scene loaded, with no settings stored yet.</summary>
    public static Run NewRun()
    {
        var run = new Run(new RunOptions
        {
            ContentRoot = ContentLocator.Find(),
            Seed = 1,
            SettingsFolder = Path.Combine(SettingsFolder.Value, "run" + Interlocked.Increment(ref runs)),
            ComponentAssemblies = [GameplayComponents.Assembly],
        });
        GameContent.Prepare(run);
        return run;
    }
}
