namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// Lets a scene file set a non-public field, or a property with a (possibly private) setter: the
/// way to give a designer value to something others may only read. Public fields need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>Keeps a public field out of scene files: it is run-time state, not a designer value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInSceneAttribute : Attribute;

/// <summary>A list or array field that must hold at least this many items; a scene that gives fewer (or none) does not load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinItemsAttribute(int count) : Attribute
{
    /// <summary>The least number of items.</summary>
    public int Count { get; } = count;
}

/// <summary>
/// A reference field (an object, a component, an asset) or a text (a scene name) the component
/// cannot work without: a scene that leaves it unset, writes null, or writes "" for the text,
/// does not load.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRequiredAttribute : Attribute;

/// <summary>
/// The closed range a number field's scene value must lie in (sizes, radii, counts, limits,
/// durations); a value outside it stops the load with the field's file and line.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The least value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The greatest value allowed.</summary>
    public double Max { get; } = max;
}

/// <summary>
/// A component that cannot work unless the scene (or an object kept from an earlier one) holds a
/// component of <paramref name="type"/>: a scene without one stops at load, naming the object, this
/// component and what is missing. Marks are inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsInSceneAttribute(Type type) : Attribute
{
    /// <summary>The component type the scene must hold.</summary>
    public Type Type { get; } = type;

    /// <summary>
    /// Optional: the name of a bool field or property of the marked component; the need holds only
    /// when its loaded value is true (an interaction that asks for an item only when told to).
    /// </summary>
    public string? When { get; init; }
}

/// <summary>
/// A component of which one scene file may hold only one (a root the run keeps): a second one in the
/// same scene would remove itself when created and take its object's children with it, so the load
/// stops instead, naming both objects.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OnePerSceneAttribute : Attribute;
