using System.Reflection;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Transitions;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Content;

/// <summary>
/// Puts the game's assets into a run before its first scene loads: the generated sounds and pictures,
/// the main mixer, and every model, transition and material in the content folder, so scene files can name them and the load checks
/// them.
/// </summary>
public static class GameContent
{
    /// <summary>Registers every asset the content folder and the sound generator provide.</summary>
    public static void Prepare(Run run) => Prepare(run, null);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) every broken file is noted there and skipped.</summary>
    internal static void Prepare(Run run, LoadMistakes? mistakes)
    {
        SoundGenerator.RegisterAll(run.Assets);
        MusicGenerator.RegisterAll(run.Assets);
        SpriteGenerator.RegisterAll(run.Assets);
        AudioMixer.RegisterMain(run.Assets);
        if (run.Options.ContentRoot is { } contentRoot)
        {
            ModelFiles.RegisterAll(run.Assets, contentRoot, mistakes);
            TransitionSettings.RegisterAll(run.Assets, contentRoot, mistakes);
            Material.RegisterAll(run.Assets, contentRoot, mistakes);
            RegisterComponentAssets(run, contentRoot, mistakes);
        }
    }

    /// <summary>Registers the asset kinds the component assemblies mark with <see cref="AssetFolderAttribute"/>.</summary>
    private static void RegisterComponentAssets(Run run, string contentRoot, LoadMistakes? mistakes)
    {
        foreach (Assembly assembly in run.Options.ComponentAssemblies.Distinct())
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.GetCustomAttribute<AssetFolderAttribute>() is not { } folder || !typeof(Asset).IsAssignableFrom(type))
                {
                    continue;
                }
                MethodInfo read = type.GetMethod("Read", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(AssetFileReader)])
                    ?? throw new InvalidOperationException($"{type.Name} is marked [AssetFolder] but has no public static Read(string, AssetFileReader).");
                // A delegate, not a reflective call: that would wrap the reader's located error in
                // another exception, which the launcher would then report as a fault of the game.
                AssetFiles.RegisterFolder(run.Assets, contentRoot, folder.Folder, read.CreateDelegate<Func<string, AssetFileReader, Asset>>(), mistakes);
            }
        }
    }
}
