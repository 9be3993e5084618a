using System.Reflection;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Transitions;

namespace Hollowmere.Engine.Content;

/// <summary>
/// Registers in a run every asset file of its content folder: models, transitions, materials and
/// the asset kinds its component assemblies declare, so scene files can name them and the load
/// checks them. What a game makes in code (sounds, pictures) is the game's start-up's to add.
/// </summary>
public static class ContentFolderAssets
{
    /// <summary>Registers the content folder's assets; a run without a content folder gets none.</summary>
    public static void Register(Run run) => Register(run, null);

    /// <summary>As above; with <paramref name="mistakes"/> (a content check) every broken file is noted there and skipped.</summary>
    internal static void Register(Run run, LoadMistakes? mistakes)
    {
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
