/*
 * Compares the scenes with one another under the link rules and yields each finding as a line of
 * text. One pass over the components gathers which scenes name each passage, which scenes are led
 * to and which ways through lack a receiver. Nothing is yielded until that pass ends, because the
 * last scene may still use a passage or lead somewhere. The private helpers see only values
 * written in the files, so a field left out counts as absent.
 */
using System.Text.Json;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Content;

/// <summary>What the scenes say of one another through the fields that lead somewhere.</summary>
internal sealed class PassageCheck(ContentCheckRules rules, Dictionary<string, SceneBlueprint> scenes, List<string> passages)
{
    /// <summary>
    /// The lines: passages no scene names, or one scene only (unless a way through it is reported
    /// already), scenes nothing leads to, then ways through a passage that the far scene does not
    /// receive. With <paramref name="everySceneWhole"/> false only the last: a broken scene may
    /// hold what the others lack.
    /// </summary>
    public IEnumerable<string> Lines(bool everySceneWhole)
    {
        // The start scene needs no way in, so it counts as reached from the outset.
        var reached = new HashSet<string>(StringComparer.Ordinal) { rules.StartScene };
        // Keys take the form fields use to name a passage: folder "passages" and name "Gate" give
        // "passages/Gate".
        var passageScenes = passages.ToDictionary(p => $"{rules.PassageFolder}/{p}", _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        var problems = new List<string>();
        var reportedPassages = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string scene, SceneBlueprint blueprint) in scenes)
        {
            foreach ((ObjectPlan plan, ComponentPlan component) in Components(blueprint))
            {
                foreach (WrittenValue written in component.Written)
                {
                    // Any field of any component counts as a use, link or not, if its whole text
                    // equals a key. The set keeps a scene that names the passage twice as one
                    // user.
                    if (written.Value.Kind == JsonValueKind.String && passageScenes.TryGetValue(written.Value.Text!, out HashSet<string>? users))
                    {
                        users.Add(scene);
                    }
                }
                foreach (SceneLink link in rules.Links.Where(l => l.Component == component.Type.Name))
                {
                    // A link counts only if its scene field holds text and its flag, where the
                    // rule has one, is written as true; a flag left out switches the link off.
                    if (Text(component, link.SceneField) is not { } target || (link.OnlyWhen is { } flag && Value(component, flag)?.Kind != JsonValueKind.True))
                    {
                        continue;
                    }
                    reached.Add(target.Text!);
                    // A target that is not among the scenes is passed over here, since there is
                    // nothing to look for a receiver in.
                    if (link.PassageField is { } field && Text(component, field) is { } passage && scenes.TryGetValue(target.Text!, out SceneBlueprint? far) && !Receives(far, passage.Text!))
                    {
                        reportedPassages.Add(passage.Text!);
                        problems.Add(Locate(plan, component, field, passage).Describe(
                            $"scene '{target.Text}' has no {rules.Arrival?.Component} on '{passage.Text}' to receive the player it leads there"));
                    }
                }
            }
        }
        foreach ((string passage, HashSet<string> users) in passageScenes.Where(p => everySceneWhole && !reportedPassages.Contains(p.Key)))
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
        // Sorted by name so the lines come in the same order on every run.
        foreach ((string scene, SceneBlueprint blueprint) in scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (everySceneWhole && !reached.Contains(scene) && !blueprint.IsEntry)
            {
                yield return $"scenes/{scene}.json: no passage, door or menu leads to this scene (mark it \"entry\": true if it is opened by name on purpose)";
            }
        }
        foreach (string problem in problems)
        {
            yield return problem;
        }
    }

    /// <summary>
    /// The passage text must match exactly, including case. Without an arrival rule no scene
    /// receives anything.
    /// </summary>
    private bool Receives(SceneBlueprint scene, string passage) =>
        rules.Arrival is { } arrival && Components(scene).Any(c => c.Component.Type.Name == arrival.Component && Text(c.Component, arrival.PassageField)?.Text == passage);

    private static IEnumerable<(ObjectPlan Plan, ComponentPlan Component)> Components(SceneBlueprint scene) =>
        scene.Objects.SelectMany(o => o.Components.Select(c => (o, c)));

    /// <summary>
    /// Where a field is written more than once, the last entry counts; null means it was not
    /// written.
    /// </summary>
    private static JsonTree? Value(ComponentPlan component, string field) => component.Written.LastOrDefault(w => w.Field == field)?.Value;

    private static JsonTree? Text(ComponentPlan component, string field) =>
        Value(component, field) is { Kind: JsonValueKind.String, Text.Length: > 0 } node ? node : null;

    /// <summary>
    /// The field must have been written, or Last throws; callers pass a value got from Text. Taking
    /// the last entry here too keeps the file and the value's line from the same place.
    /// </summary>
    private static SceneFileLocation Locate(ObjectPlan plan, ComponentPlan component, string field, JsonTree value) =>
        new(component.Written.Last(w => w.Field == field).File, value.Line, plan.Path, component.Type.Name, field);
}
