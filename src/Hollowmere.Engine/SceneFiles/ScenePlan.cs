using System.Numerics;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>Makes one field's value for one build; references are looked up in the objects just created.</summary>
internal delegate object? ValuePlan(BuildContext context);

/// <summary>The objects being built, by plan index.</summary>
internal sealed class BuildContext(Run run, SceneObject[] objects)
{
    public Run Run { get; } = run;

    public SceneObject[] Objects { get; } = objects;
}

/// <summary>One scene object as the file describes it, checked and ready to build.</summary>
internal sealed class ObjectPlan(string name, SceneFileLocation location)
{
    public string Name { get; set; } = name;

    public string Path { get; set; } = name;

    public SceneFileLocation Location { get; set; } = location;

    public string Tag { get; set; } = SceneObject.Untagged;

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Index of the parent plan, or -1 for a root.</summary>
    public int Parent { get; set; } = -1;

    /// <summary>Index of the template instance this object came from (-1: written in the scene itself).</summary>
    public int Scope { get; set; } = -1;

    public List<ComponentPlan> Components { get; } = [];
}

/// <summary>One component of an object plan.</summary>
internal sealed class ComponentPlan(Type type, SceneFileLocation location)
{
    public Type Type { get; } = type;

    public SceneFileLocation Location { get; } = location;

    /// <summary>The component's own switch as written (default on).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Field values as written, before checking; later writes (template overrides) replace earlier ones.</summary>
    public List<WrittenValue> Written { get; } = [];

    public List<(SettableMember Field, ValuePlan Value)> Fields { get; } = [];
}

/// <summary>A field value as written in a file, with the scope its references resolve in.</summary>
internal sealed record WrittenValue(string Field, JsonTree Value, string File, int Scope);
