using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Content;

/// <summary>
/// Reads a whole content folder as the game would, without a window, and lists every mistake at
/// once, one located line each, in the order: assets (models with their animations, transitions,
/// materials, passages), bindings, input scripts, scenes (with their templates). A reader goes on
/// after a mistake with the next file, and a scene with the next object. A scene read without a
/// mistake is also built, in a run of its own, for the checks only a built scene allows. Then
/// what no load can see: a template or a passage no scene uses, a scene nothing leads to, a way
/// through a passage whose far scene does not receive it, a passage named in one scene only.
/// </summary>
public static class ContentCheck
{
    /// <summary>The lines of the check of <paramref name="contentRoot"/>: none when the content is sound.</summary>
    public static IReadOnlyList<string> Run(string contentRoot, ContentCheckRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var mistakes = new LoadMistakes();
        using Runtime.Run run = NewRun(contentRoot, rules);
        Prepare(run, rules, mistakes);
        Collect(mistakes, () => InputBindings.LoadOrEmpty(contentRoot, run.Log));
        foreach (string name in Names(contentRoot, "scripts", "*.input"))
        {
            string file = $"scripts/{name}.input";
            Collect(mistakes, () => InputScript.Parse(InputBindings.ReadFile(Path.Combine(contentRoot, file), file), file));
        }
        var scenes = new Dictionary<string, SceneBlueprint>(StringComparer.Ordinal);
        var templatesUsed = new HashSet<string>(StringComparer.Ordinal);
        bool everySceneWhole = true;
        foreach (string scene in Names(contentRoot, "scenes", "*.json"))
        {
            (int Found, int FollowOns) before = (mistakes.Found.Count, mistakes.FollowOns);
            try
            {
                scenes[scene] = run.CheckScene(scene, mistakes);
            }
            catch (ContentFileException mistake)
            {
                mistakes.Add(mistake);
            }
            templatesUsed.UnionWith(run.FilesOfLastRead.Skip(1));
            if ((mistakes.Found.Count, mistakes.FollowOns) == before)
            {
                Build(contentRoot, rules, scene, mistakes);
            }
            else
            {
                everySceneWhole = false;
            }
        }
        var lines = new List<string>(mistakes.Found.Select(m => m.Message));
        // What a broken scene would have used or led to is unknown; calling it unused would only follow from its mistake.
        if (everySceneWhole)
        {
            foreach (string template in Names(contentRoot, "templates", "*.json").Where(t => !templatesUsed.Contains($"templates/{t}.json")))
            {
                lines.Add($"templates/{template}.json: no scene uses this template");
            }
        }
        lines.AddRange(new PassageCheck(rules, scenes, Names(contentRoot, rules.PassageFolder, "*.json")).Lines(everySceneWhole));
        return lines;
    }

    /// <summary>Loads a scene that read cleanly into a fresh run: the checks of a built scene (needs, one-per-scene, a component's own).</summary>
    private static void Build(string contentRoot, ContentCheckRules rules, string scene, LoadMistakes mistakes)
    {
        using Runtime.Run run = NewRun(contentRoot, rules);
        // Every broken asset has been noted once already.
        Prepare(run, rules, new LoadMistakes());
        Collect(mistakes, () => run.Registry.GetOrCreate<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(contentRoot, run.Log)));
        Collect(mistakes, () => run.LoadScene(scene));
    }

    /// <summary>The assets the game's own start-up gives a run, in the same order.</summary>
    private static void Prepare(Runtime.Run run, ContentCheckRules rules, LoadMistakes mistakes)
    {
        rules.GeneratedAssets(run.Assets);
        ContentFolderAssets.Register(run, mistakes);
    }

    private static Runtime.Run NewRun(string contentRoot, ContentCheckRules rules) => new(new RunOptions
    {
        ContentRoot = contentRoot,
        Seed = 1,
        // Never written (nothing is played), and the player's own are not read.
        SettingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-check", Guid.NewGuid().ToString("N")),
        ComponentAssemblies = rules.ComponentAssemblies,
    });

    private static void Collect(LoadMistakes mistakes, Action read)
    {
        try
        {
            read();
        }
        catch (ContentFileException mistake)
        {
            mistakes.Add(mistake);
        }
    }

    private static List<string> Names(string contentRoot, string folder, string pattern)
    {
        string path = Path.Combine(contentRoot, folder);
        return Directory.Exists(path)
            ? [.. Directory.EnumerateFiles(path, pattern).Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)]
            : [];
    }
}
