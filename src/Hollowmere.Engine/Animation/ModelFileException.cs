using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Engine.Animation;

/// <summary>A model or animation file that cannot be read; the message starts with the file and line.</summary>
public sealed class ModelFileException : ContentFileException
{
    internal ModelFileException(string file, int line, string problem)
        : base(file, line, problem, line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
    }
}
