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
