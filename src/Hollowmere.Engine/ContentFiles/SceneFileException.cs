
namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// A scene or template file that cannot be loaded. The message names the file, the line, and where
/// known the object, the component and the field, so a designer can go straight to the mistake.
/// </summary>
public sealed class SceneFileException : ContentFileException
{
    internal SceneFileException(SceneFileLocation location, string problem)
        : base(location.File, location.Line, problem, location.Describe(problem))
    {
        ObjectName = location.ObjectName;
        ComponentName = location.ComponentName;
        FieldName = location.FieldName;
    }

    /// <summary>Path of the scene object, if known.</summary>
    public string? ObjectName { get; }

    /// <summary>Component type name, if known.</summary>
    public string? ComponentName { get; }

    /// <summary>Field name, if known.</summary>
    public string? FieldName { get; }
}

/// <summary>Where in a scene file something was written.</summary>
internal readonly record struct SceneFileLocation(string File, int Line, string? ObjectName = null, string? ComponentName = null, string? FieldName = null)
{
    public SceneFileLocation At(int line) => this with { Line = line };

    public string Describe(string problem)
    {
        var text = new System.Text.StringBuilder();
        text.Append(File);
        if (Line > 0)
        {
            text.Append(':').Append(Line);
        }
        text.Append(": ");
        if (ObjectName is not null)
        {
            text.Append("object '").Append(ObjectName).Append("', ");
        }
        if (ComponentName is not null)
        {
            text.Append("component '").Append(ComponentName).Append("', ");
        }
        if (FieldName is not null)
        {
            text.Append("field '").Append(FieldName).Append("', ");
        }
        return text.Append(problem).ToString();
    }

    public SceneFileException Error(string problem) => new(this, problem);
}
