using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Content;

/// <summary>
/// Puts the game's assets into a run before its first scene loads: the generated sounds and pictures, the main
/// mixer and every model in the content folder, so scene files can name them and the load checks
/// them.
/// </summary>
public static class GameContent
{
    /// <summary>Registers every asset the content folder and the sound generator provide.</summary>
    public static void Prepare(Run run)
    {
        SoundGenerator.RegisterAll(run.Assets);
        SpriteGenerator.RegisterAll(run.Assets);
        AudioMixer.RegisterMain(run.Assets);
        if (run.Options.ContentRoot is { } contentRoot)
        {
            ModelFiles.RegisterAll(run.Assets, contentRoot);
        }
    }
}
