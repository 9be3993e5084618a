using System.Collections.Concurrent;
using System.Reflection;
using Hollowmere.Engine.Hooks;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>What scene files may set and call on a type: its settable fields and its hook entry points. Built once per type.</summary>
internal sealed class TypeMetadata
{
    private static readonly ConcurrentDictionary<Type, TypeMetadata> Cache = new();

    private TypeMetadata(Type type)
    {
        Type = type;
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        IEnumerable<SettableMember> fields = type.GetFields(instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<NotInSceneAttribute>() is null
                        && (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() is not null))
            .Select(f => new SettableMember(f.Name, f.FieldType, f.SetValue, f.GetCustomAttribute<MinItemsAttribute>()?.Count ?? 0));
        // A property is settable only when it asks to be: most are run-time state readable by others.
        IEnumerable<SettableMember> properties = type.GetProperties(instance)
            .Where(p => p.GetCustomAttribute<SceneFieldAttribute>() is not null && p.SetMethod is not null && p.GetIndexParameters().Length == 0)
            .Select(p => new SettableMember(p.Name, p.PropertyType, p.SetValue, p.GetCustomAttribute<MinItemsAttribute>()?.Count ?? 0));
        Fields = fields.Concat(properties)
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        EntryPoints = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.GetCustomAttribute<HookEntryPointAttribute>(inherit: true) is not null)
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    public Type Type { get; }

    /// <summary>Fields (and marked properties) a scene file may set, by name.</summary>
    public IReadOnlyDictionary<string, SettableMember> Fields { get; }

    /// <summary>Entry points by name; an operation may be overloaded on its argument type. A result is dropped when a hook calls it.</summary>
    public IReadOnlyDictionary<string, MethodInfo[]> EntryPoints { get; }

    public static TypeMetadata Of(Type type) => Cache.GetOrAdd(type, static t => new TypeMetadata(t));
}

/// <summary>A field or marked property a scene file can set.</summary>
internal sealed record SettableMember(string Name, Type Type, Action<object?, object?> Set, int MinItems);
