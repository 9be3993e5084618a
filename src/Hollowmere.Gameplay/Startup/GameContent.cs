using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Content;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Startup;

/// <summary>
/// Puts the game's assets into a run before its first scene loads: the generated sounds and pictures,
/// the main mixer, and every asset file of the content folder, so scene files can name them and the
/// load checks them. Every host (the program, the tests, the recorder, the bench) prepares its runs here.
/// </summary>
public static class GameContent
{
    /// <summary>Registers every asset the content folder and the sound generator provide.</summary>
    public static void Prepare(Run run)
    {
        ArgumentNullException.ThrowIfNull(run);
        RegisterGenerated(run.Assets);
        ContentFolderAssets.Register(run);
    }

    /// <summary>The assets the game makes in code rather than reads from files; the content check registers them too.</summary>
    public static void RegisterGenerated(AssetLibrary assets)
    {
        SoundGenerator.RegisterAll(assets);
        MusicGenerator.RegisterAll(assets);
        SpriteGenerator.RegisterAll(assets);
        AudioMixer.RegisterMain(assets);
    }
}
