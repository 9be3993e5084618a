using System.Text.Json;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Logging;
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
        GameContent.Prepare(run, mistakes);
        Collect(mistakes, () => InputBindings.LoadOrEmpty(contentRoot, run.Log));
        foreach (string name in Names(contentRoot, "scripts", "*.input"))
        {
            string file = $"scripts/{name}.input";
            Collect(mistakes, () => InputScript.Parse(InputBindings.ReadFile(Path.Combine(contentRoot, file), file), file));
        }
        var scenes = new Dictionary<string, SceneBlueprint>(StringComparer.Ordinal);
        var templatesUsed = new HashSet<string>(StringComparer.Ordinal);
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
        }
        var lines = new List<string>(mistakes.Found.Select(m => m.Message));
        foreach (string template in Names(contentRoot, "templates", "*.json").Where(t => !templatesUsed.Contains($"templates/{t}.json")))
        {
            lines.Add($"templates/{template}.json: no scene uses this template");
        }
        lines.AddRange(new PassageCheck(rules, scenes, Names(contentRoot, rules.PassageFolder, "*.json")).Lines());
        return lines;
    }

    /// <summary>Loads a scene that read cleanly into a fresh run: the checks of a built scene (needs, one-per-scene, a component's own).</summary>
    private static void Build(string contentRoot, ContentCheckRules rules, string scene, LoadMistakes mistakes)
    {
        using Runtime.Run run = NewRun(contentRoot, rules);
        // Every broken asset has been noted once already.
        GameContent.Prepare(run, new LoadMistakes());
        Collect(mistakes, () => run.System<InputRouter>().UseBindings(InputBindings.LoadOrEmpty(contentRoot, run.Log)));
        Collect(mistakes, () => run.LoadScene(scene));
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

    /// <summary>What the scenes say of one another through the fields that lead somewhere.</summary>
    private sealed class PassageCheck(ContentCheckRules rules, Dictionary<string, SceneBlueprint> scenes, List<string> passages)
    {
        public IEnumerable<string> Lines()
        {
            var reached = new HashSet<string>(StringComparer.Ordinal) { rules.StartScene };
            var passageScenes = passages.ToDictionary(p => $"{rules.PassageFolder}/{p}", _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
            var problems = new List<string>();
            foreach ((string scene, SceneBlueprint blueprint) in scenes)
            {
                foreach ((ObjectPlan plan, ComponentPlan component) in Components(blueprint))
                {
                    foreach (WrittenValue written in component.Written)
                    {
                        if (written.Value.Kind == JsonValueKind.String && passageScenes.TryGetValue(written.Value.Text!, out HashSet<string>? users))
                        {
                            users.Add(scene);
                        }
                    }
                    foreach (SceneLink link in rules.Links.Where(l => l.Component == component.Type.Name))
                    {
                        if (Text(component, link.SceneField) is not { } target || (link.OnlyWhen is { } flag && Value(component, flag)?.Kind != JsonValueKind.True))
                        {
                            continue;
                        }
                        reached.Add(target.Text!);
                        if (link.PassageField is { } field && Text(component, field) is { } passage && scenes.TryGetValue(target.Text!, out SceneBlueprint? far) && !Receives(far, passage.Text!))
                        {
                            problems.Add(Locate(plan, component, field, passage).Describe(
                                $"scene '{target.Text}' has no {rules.Arrival?.Component} on '{passage.Text}' to receive the player it leads there"));
                        }
                    }
                }
            }
            foreach ((string passage, HashSet<string> users) in passageScenes)
            {
                if (users.Count == 0)
                {
                    yield return $"{passage}.json: no scene uses this passage";
                }
                else if (users.Count == 1)
                {
                    yield return $"{passage}.json: only scene '{users.First()}' names this passage; nothing on the other side leads through it";
                }
            }
            foreach ((string scene, SceneBlueprint blueprint) in scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
            {
                if (!reached.Contains(scene) && !blueprint.IsEntry)
                {
                    yield return $"scenes/{scene}.json: no passage, door or menu leads to this scene (mark it \"entry\": true if it is opened by name on purpose)";
                }
            }
            foreach (string problem in problems)
            {
                yield return problem;
            }
        }

        private bool Receives(SceneBlueprint scene, string passage) =>
            rules.Arrival is { } arrival && Components(scene).Any(c => c.Component.Type.Name == arrival.Component && Text(c.Component, arrival.PassageField)?.Text == passage);

        private static IEnumerable<(ObjectPlan Plan, ComponentPlan Component)> Components(SceneBlueprint scene) =>
            scene.Objects.SelectMany(o => o.Components.Select(c => (o, c)));

        private static JsonTree? Value(ComponentPlan component, string field) => component.Written.LastOrDefault(w => w.Field == field)?.Value;

        private static JsonTree? Text(ComponentPlan component, string field) =>
            Value(component, field) is { Kind: JsonValueKind.String, Text.Length: > 0 } node ? node : null;

        private static SceneFileLocation Locate(ObjectPlan plan, ComponentPlan component, string field, JsonTree value) =>
            new(component.Written.Last(w => w.Field == field).File, value.Line, plan.Path, component.Type.Name, field);
    }
}
