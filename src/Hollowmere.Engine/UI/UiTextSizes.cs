using System.Collections.Concurrent;
using System.Text.Json;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The font sizes a scene's UI is written with, at the reference screen height: each text-drawing
/// component's <c>fontSize</c> as its file writes it, or its type's default. Read from the checked
/// file, not the built objects, so a host can rasterise the letters before the scene is built; what
/// code sets at run time is not seen, and is rasterised when first drawn.
/// </summary>
internal static class UiTextSizes
{
    private const string FieldName = nameof(UiText.fontSize);

    // The default size of each UI type that draws text, null for the others.
    private static readonly ConcurrentDictionary<Type, float?> Defaults = new();

    public static float[] Of(SceneBlueprint blueprint)
    {
        var sizes = new SortedSet<float>();
        foreach (ObjectPlan plan in blueprint.Objects)
        {
            foreach (ComponentPlan component in plan.Components)
            {
                if (DefaultOf(component.Type) is not float size)
                {
                    continue;
                }
                // A later write (a template's override) wins, as when the scene is built.
                if (component.Written.FindLast(w => w.Field == FieldName) is { Value.Kind: JsonValueKind.Number } written)
                {
                    size = (float)written.Value.Number;
                }
                sizes.Add(size);
            }
        }
        return [.. sizes];
    }

    // The engine's UI types are plain: a fresh one holds the field's default and runs nothing else.
    private static float? DefaultOf(Type type) => Defaults.GetOrAdd(type, static t =>
        (typeof(UiWidget).IsAssignableFrom(t) || t == typeof(UiWorldLabel)) && !t.IsAbstract
        && t.GetField(FieldName) is { } field && field.FieldType == typeof(float)
            ? (float)field.GetValue(Activator.CreateInstance(t))!
            : null);
}
