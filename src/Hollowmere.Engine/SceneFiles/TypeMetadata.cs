using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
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
        // Not thread-safe, so one per type; the declared "T?" tells which values a member's code expects may be absent.
        var nullability = new NullabilityInfoContext();
        IEnumerable<SettableMember> fields = type.GetFields(instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<NotInSceneAttribute>() is null
                        && (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() is not null))
            .Select(f => new SettableMember(f.Name, f.FieldType, f.SetValue, f.GetCustomAttribute<MinItemsAttribute>()?.Count ?? 0, f.GetCustomAttribute<ValueRangeAttribute>())
            {
                Required = f.GetCustomAttribute<SceneRequiredAttribute>() is not null,
                DeclaredNullable = nullability.Create(f).WriteState == NullabilityState.Nullable,
            });
        // A property is settable only when it asks to be: most are run-time state readable by others.
        IEnumerable<SettableMember> properties = type.GetProperties(instance)
            .Where(p => p.GetCustomAttribute<SceneFieldAttribute>() is not null && p.SetMethod is not null && p.GetIndexParameters().Length == 0)
            .Select(p => new SettableMember(p.Name, p.PropertyType, PropertySetter.For(p), p.GetCustomAttribute<MinItemsAttribute>()?.Count ?? 0, p.GetCustomAttribute<ValueRangeAttribute>())
            {
                RunsCode = !p.SetMethod!.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false),
                Required = p.GetCustomAttribute<SceneRequiredAttribute>() is not null,
                DeclaredNullable = nullability.Create(p).WriteState == NullabilityState.Nullable,
            });
        Fields = fields.Concat(properties)
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        OnePerScene = type.GetCustomAttribute<OnePerSceneAttribute>(inherit: true) is not null;
        Needs = [.. type.GetCustomAttributes<NeedsInSceneAttribute>(inherit: true).Select(need => new SceneNeed(need.Type, NeedCondition(type, need)))];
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

    /// <summary>What a component of the type needs elsewhere in the scene (its <see cref="NeedsInSceneAttribute"/> marks).</summary>
    public IReadOnlyList<SceneNeed> Needs { get; }

    /// <summary>True when a scene file may hold only one component of the type (<see cref="OnePerSceneAttribute"/>).</summary>
    public bool OnePerScene { get; }

    public static TypeMetadata Of(Type type) => Cache.GetOrAdd(type, static t => new TypeMetadata(t));

    private static Func<object, bool>? NeedCondition(Type type, NeedsInSceneAttribute need)
    {
        if (need.When is not { } name)
        {
            return null;
        }
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // A mark naming a member that is not a bool is a programming mistake, found the first time the type is loaded.
        if (type.GetField(name, any) is { FieldType: var fieldType } field && fieldType == typeof(bool))
        {
            return component => (bool)field.GetValue(component)!;
        }
        if (type.GetProperty(name, any) is { PropertyType: var propertyType } property && propertyType == typeof(bool))
        {
            return component => (bool)property.GetValue(component)!;
        }
        throw new InvalidOperationException($"[NeedsInScene(When = \"{name}\")] on {type.Name} names no bool field or property.");
    }
}

/// <summary>A component type the scene must hold, optionally only while a bool member of the needing component is true.</summary>
internal sealed record SceneNeed(Type Type, Func<object, bool>? When);

/// <summary>A field or marked property a scene file can set.</summary>
internal sealed record SettableMember(string Name, Type Type, Action<object?, object?> Set, int MinItems, ValueRangeAttribute? Range)
{
    /// <summary>Marked <see cref="SceneRequiredAttribute"/>: the scene must set it to something.</summary>
    public bool Required { get; init; }

    /// <summary>Declared <c>T?</c>: its code expects it may be absent, so a scene may write null even for a text, list or record.</summary>
    public bool DeclaredNullable { get; init; }

    /// <summary>A property whose setter is written by hand (not a plain <c>{ get; set; }</c>): it may do anything, so it runs on the game's thread.</summary>
    public bool RunsCode { get; init; }
}
