namespace Hollowmere.Engine.SceneFiles;

/// <summary>Lets a scene file set a non-public field (public fields are settable without it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>Keeps a public field out of scene files: it is run-time state, not a designer value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInSceneAttribute : Attribute;
