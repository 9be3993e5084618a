using System.Collections.Concurrent;
using System.Reflection;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>The component types a scene file may name, by class name (not namespace).</summary>
public sealed class ComponentCatalog
{
    private static readonly ConcurrentDictionary<string, ComponentCatalog> Cache = new();

    private readonly Dictionary<string, Type> byName;

    private ComponentCatalog(Dictionary<string, Type> byName)
    {
        this.byName = byName;
    }

    /// <summary>Names of every known component type, sorted.</summary>
    public IEnumerable<string> Names => byName.Keys.Order(StringComparer.Ordinal);

    /// <summary>The catalog of the engine's components plus those of <paramref name="assemblies"/>; built once per set.</summary>
    public static ComponentCatalog For(IReadOnlyList<Assembly> assemblies)
    {
        Assembly[] all = [typeof(Component).Assembly, .. assemblies.Where(a => a != typeof(Component).Assembly).Distinct()];
        string key = string.Join("|", all.Select(a => a.FullName));
        return Cache.GetOrAdd(key, _ => Build(all));
    }

    /// <summary>The component type with the class name, or null.</summary>
    public Type? Find(string name) => byName.GetValueOrDefault(name);

    private static ComponentCatalog Build(Assembly[] assemblies)
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            if (byName.TryGetValue(type.Name, out Type? other))
            {
                throw new InvalidOperationException($"Two component types are called {type.Name} ({other.FullName} and {type.FullName}); scene files name components by class name, so rename one.");
            }
            byName[type.Name] = type;
        }
        return new ComponentCatalog(byName);
    }
}
